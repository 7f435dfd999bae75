using System.Numerics;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>The first-match coach on a canvas of its own, above the roster and the battle, below the end screen and popups.</summary>
public static class CoachTemplates
{
    public const int CoachSortingOrder = 300;

    public static MatchCoach AddCoach(World world)
    {
        var root = UiKit.Canvas(world, "CoachCanvas", CoachSortingOrder);
        var coach = root.AddComponent<MatchCoach>();
        // Neither the band nor its line takes the pointer: a hint is never in the way.
        var band = UiKit.Panel(root, "CoachHint", new Vector2(DesignResolution.Width / 2f, 412f), new Vector2(DesignResolution.Width - 40f, 58f),
            new Colour(0.06f, 0.09f, 0.13f, 0.88f), Shape.RoundedRectangle);
        band.RaycastTarget = false;
        var line = UiKit.Label(band.GameObject, "Line", "", Vector2.Zero, new Vector2(DesignResolution.Width - 70f, 54f), 21f, Palette.Gold, bold: true);
        coach.band = band.GameObject;
        coach.line = line;
        return coach;
    }
}
