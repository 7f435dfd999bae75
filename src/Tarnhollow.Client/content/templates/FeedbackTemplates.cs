using System.Numerics;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>
/// The feedback banner on a canvas of its own: a dark band across the middle of the screen and two lines of text
/// that wait off the right edge and slide in over it.
/// </summary>
public static class FeedbackTemplates
{
    public const int FeedbackSortingOrder = 300;

    // The lines move in units of this many design pixels, so their slide reads the same as the battle's banners.
    public const float PixelsPerUnit = 72f;

    // Where the lines wait, in those units; they slide to the match controller's x = -3, the middle of the screen.
    public const float WaitingX = 10f;
    public const float StripOffsetX = 3f;

    /// <summary>Builds the banner and hands its parts to <paramref name="pvp"/>, recording where the lines wait.</summary>
    public static GameObject AddFeedbackBanner(World world, PVPManager pvp, float centreY = 560f)
    {
        var root = UiKit.Canvas(world, "FeedbackBanner", FeedbackSortingOrder);
        root.SetActive(false);

        var backdrop = UiKit.Panel(root, "BlackScreenBG", new Vector2(DesignResolution.Width / 2f, centreY), new Vector2(DesignResolution.Width, 230),
            Colour.Black.WithAlpha(0f));
        backdrop.RaycastTarget = false;
        backdrop.GameObject.SetActive(false);

        var strip = UiKit.Group(root, "Lines", new Vector2(DesignResolution.Width / 2f + StripOffsetX * PixelsPerUnit, centreY));
        strip.LocalScale = new Vector3(PixelsPerUnit, PixelsPerUnit, 1f);
        var upper = UiKit.Label(strip, "UpperText", "", new Vector2(WaitingX, -0.55f), new Vector2(9.4f, 1f), 0.72f, Colour.White, bold: true);
        var lower = UiKit.Label(strip, "LowerText", "", new Vector2(WaitingX, 0.5f), new Vector2(9.4f, 0.9f), 0.56f, Palette.Parchment);
        upper.Wrap = lower.Wrap = false;

        pvp.blackScreenBG = backdrop;
        pvp.upperText = upper;
        pvp.lowerText = lower;
        pvp.initialUpperTextX = upper.GameObject.LocalPosition.X;
        pvp.initialLowerTextX = lower.GameObject.LocalPosition.X;

        root.SetActive(true);
        return root;
    }
}
