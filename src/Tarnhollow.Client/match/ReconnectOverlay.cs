using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>
/// A band over the board that says a side is away and for how long its seat is kept ("Opponent reconnecting… N"
/// on the other side's screen, "Reconnecting… N" on the dropped side's own). Below the end screen, so a result
/// that comes meanwhile shows over it.
/// </summary>
public sealed class ReconnectOverlay : Component
{
    public const int SortingOrder = EndScreenTemplates.EndScreenSortingOrder - 10;
    public const string OpponentText = "Opponent reconnecting… ";

    Text label = null!;
    string? shownText;
    int shownCount;

    /// <summary>The text shown, or null while hidden.</summary>
    public string? Shown => GameObject.ActiveSelf ? label.Value : null;

    /// <param name="keepAcrossScenes">Kept while a resume loads the scenes that rebuild the match.</param>
    public static ReconnectOverlay Create(World world, bool keepAcrossScenes)
    {
        var root = UiKit.Canvas(world, "ReconnectOverlay", SortingOrder);
        if (keepAcrossScenes) world.Scene.DontDestroyOnLoad(root);
        UiKit.Panel(root, "Veil", new Vector2(DesignResolution.Width / 2f, DesignResolution.Height / 2f),
            new Vector2(DesignResolution.Width, DesignResolution.Height), Palette.Night.WithAlpha(0.45f));
        UiKit.Panel(root, "Band", new Vector2(DesignResolution.Width / 2f, DesignResolution.Height / 2f),
            new Vector2(DesignResolution.Width, 150f), Palette.Slate.WithAlpha(0.92f));
        var overlay = root.AddComponent<ReconnectOverlay>();
        overlay.label = UiKit.Label(root, "Text", "", new Vector2(DesignResolution.Width / 2f, DesignResolution.Height / 2f),
            new Vector2(DesignResolution.Width - 60f, 120f), 44f, Palette.Parchment, bold: true);
        root.SetActive(false);
        return overlay;
    }

    /// <summary>Shows <paramref name="text"/> followed by <paramref name="count"/> and <paramref name="suffix"/>.</summary>
    public void Show(string text, int count, string suffix = "")
    {
        // Asked every frame while it shows: the label is written again only when its words change.
        if (!GameObject.ActiveSelf || count != shownCount || !ReferenceEquals(text, shownText))
        {
            label.Value = text + count + suffix;
            (shownText, shownCount) = (text, count);
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
