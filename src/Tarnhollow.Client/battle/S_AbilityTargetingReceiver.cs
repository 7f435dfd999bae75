using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>One lane drop zone over an opposing commander: entering it picks the lane for the next cast.</summary>
public sealed class S_AbilityTargetingReceiver : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const float ShadeAlpha = 0.2f;
    public const float ShadeFadeSeconds = 0.2f;

    public Image? shade;
    public Image? subShade;
    public int lane;
    public C_AbilityPanelController? panel;

    public void OnPointerEnter(PointerEvent e)
    {
        if ((panel ?? C_AbilityPanelController.instance) is { } p) p.highlightedLane = lane;
        Fade(shade, ShadeAlpha);
        Fade(subShade, ShadeAlpha);
    }

    // The lane stays picked after the pointer leaves; only the shading goes.
    public void OnPointerExit(PointerEvent e)
    {
        Fade(shade, 0f);
        Fade(subShade, 0f);
    }

    static void Fade(Image? picture, float alpha)
    {
        if (picture == null) return;
        picture.GameObject.KillTweens();
        picture.FadeTo(alpha, ShadeFadeSeconds);
    }
}
