using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

// A clear burst: idle (ready, hidden) or playing. Its emitters play each time it is switched on.
public class S_TileClearEffect : Component
{
    // Made with the object, before play: a first use in the middle of a match makes nothing.
    public S_TileClearEffect()
    {
        hideLater = new TickRoutine(Hide);
    }

    public bool isReady = true;
    public ColorType colorType;

    // Made once per burst: a pooled burst plays many times a match.
    readonly TickRoutine hideLater;

    public void SetTileClearEffectState(bool active)
    {
        isReady = !active;
        GameObject.SetActive(active);
    }

    /// <summary>A routine that hides the burst, idle for the next use, after <paramref name="seconds"/>.</summary>
    public TickRoutine HideAfter(float seconds) => hideLater.Restart(seconds);

    bool Hide()
    {
        if (!IsDestroyed) SetTileClearEffectState(false);
        return false;
    }
}
