/*
 * Counts the holds on two loading indicators, so that overlapping requests share one and it goes
 * away with the last hold. Each increment needs one matching decrement on the same indicator. The
 * S_ methods forward to the current manager for callers without a reference to it.
 */
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

// The holds on the full-screen loading panel and on the small indicator.
public sealed partial class WWWManager
{
    public void IncrementLoadingScreen()
    {
        doLoadingScreenCount++;
        // Activates only a panel that is not loading yet; a second hold just raises the count.
        if (LoadJingle.instance is { doLoading: false } panel) panel.ActivateLoading();
    }

    public void DecrementLoadingScreen()
    {
        doLoadingScreenCount--;
        if (doLoadingScreenCount <= 0) LoadJingle.instance?.DeactivateLoading();
    }

    public void IncrementMiniLoading()
    {
        doMiniLoadingCount++;
        // The hold is counted even when the indicator is missing or destroyed; only the display is
        // skipped.
        if (miniLoadingScreen is { IsDestroyed: false, ActiveSelf: false }) miniLoadingScreen.SetActive(true);
    }

    public void DecrementMiniLoading()
    {
        doMiniLoadingCount--;
        if (miniLoadingScreen is { IsDestroyed: false, ActiveSelf: true } && doMiniLoadingCount <= 0)
        {
            miniLoadingScreen.SetActive(false);
            doMiniLoadingCount = 0;
        }
    }

    /// <summary>
    /// Without a manager this warns and takes no hold, while the other static forwards do nothing
    /// silently.
    /// </summary>
    public static void S_IncrementLoadingScreen()
    {
        if (instance is { } manager) manager.IncrementLoadingScreen();
        else World.Current?.Log.Warning("No instance of SQLManager!");
    }

    public static void S_DecrementLoadingScreen() => instance?.DecrementLoadingScreen();

    public static void S_IncrementMiniLoading() => instance?.IncrementMiniLoading();

    public static void S_DecrementMiniLoading() => instance?.DecrementMiniLoading();

}
