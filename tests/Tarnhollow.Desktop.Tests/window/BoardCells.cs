using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;
using static Tarnhollow.Desktop.Tests.Window.Pixels;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>
/// Reads a board's cells from a picture by the gems' own hues, darkened as the board's overlay darkens them when it
/// is shown. Tiles are written as the game writes its model: B G P R Y a plain tile, lower case a bomb, '*' a
/// rainbow, '.' an empty cell. Pixels under something the game says it drew in front of the board (a damage number's
/// rectangle) are not looked at: a cell is judged by the rest of its centre.
/// </summary>
static class BoardCells
{
    static readonly ColorType[] Colours = [ColorType.BLUE, ColorType.GREEN, ColorType.PURPLE, ColorType.RED, ColorType.YELLOW];
    const string Letters = "BGPRY";

    // A gem's hue is shaded, lit and rimmed: a pixel counts for the nearest hue when it is this close to it.
    const double Near = 90;

    // The square looked at around a cell's centre: 9 by 9 pixels, 2 apart.
    static IEnumerable<Vector2> Square(Vector2 centre)
    {
        for (var y = -8; y <= 8; y += 2)
            for (var x = -8; x <= 8; x += 2)
                yield return centre + new Vector2(x, y);
    }

    static bool Covered(Vector2 at, IReadOnlyList<Cover>? covers) => covers != null && covers.Any(c => c.Holds(at));

    /// <summary>A rectangle of the design screen something is drawn over the board in.</summary>
    public readonly record struct Cover(float Left, float Top, float Right, float Bottom)
    {
        public bool Holds(Vector2 p) => p.X >= Left && p.X <= Right && p.Y >= Top && p.Y <= Bottom;
    }

    /// <summary>
    /// How many pixels of a small square around the cell's centre come nearest to each tile colour, of how many
    /// looked at (those under no cover).
    /// </summary>
    public static (int[] votes, int looked) Votes(PngImage png, Vector2 centre, float veil, IReadOnlyList<Cover>? covers = null)
    {
        var light = 1f - veil;
        var votes = new int[Colours.Length];
        var looked = 0;
        foreach (var at in Square(centre))
        {
            if (Covered(at, covers)) continue;
            looked++;
            var pixel = At(png, at);
            var best = -1;
            var bestDistance = Near * light;
            for (var i = 0; i < Colours.Length; i++)
            {
                var hue = GemArt.Hue(Colours[i]);
                var d = Distance(new Colour(hue.R * light, hue.G * light, hue.B * light), pixel);
                if (d >= bestDistance) continue;
                best = i;
                bestDistance = d;
            }
            if (best >= 0) votes[best]++;
        }
        return (votes, looked);
    }

    /// <summary>
    /// Whether so much of the cell's centre is covered that what is left can't tell its tile (a quarter must show).
    /// </summary>
    public static bool Hidden(Vector2 centre, IReadOnlyList<Cover> covers) =>
        Square(centre).Count(at => !Covered(at, covers)) * 4 < Square(centre).Count();

    /// <summary>What the cell shows, as a letter: a colour most of its centre shows, '*' for several, '.' for none.</summary>
    public static char Read(PngImage png, Vector2 centre, float veil, IReadOnlyList<Cover>? covers = null)
    {
        var (votes, looked) = Votes(png, centre, veil, covers);
        for (var i = 0; i < votes.Length; i++)
            if (votes[i] * 2 > looked) return Letters[i];
        return votes.Count(v => v > 0) >= 3 ? '*' : '.';
    }

    /// <summary>Whether the cell shows the tile the letter names, in its colour.</summary>
    public static bool Shows(PngImage png, Vector2 centre, char tile, float veil, IReadOnlyList<Cover>? covers = null)
    {
        var (votes, looked) = Votes(png, centre, veil, covers);
        var colour = Letters.IndexOf(char.ToUpperInvariant(tile));
        return tile switch
        {
            '.' => votes.All(v => v * 2 <= looked),
            // The rainbow's facets take every hue.
            '*' => votes.Count(v => v > 0) >= 3,
            // A bomb is dark but for a band of its colour across its middle.
            _ when char.IsLower(tile) => colour >= 0 && votes[colour] * 4 >= looked,
            _ => colour >= 0 && votes[colour] * 2 > looked,
        };
    }
}
