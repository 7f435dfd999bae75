/*
 * Plays one drag on the board sandbox in a separate game process, then judges the board from the
 * screenshot that run leaves behind. The test waits for the scene's own output lines before and
 * after the drag, so input and checks follow the game's progress. Classify turns the pixel at each
 * cell's centre into a tile colour or null, and the test counts the cells recognised and the
 * colours seen.
 */
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Scenes;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>The board sandbox in a real window, played with a real drag.</summary>
public sealed class BoardWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    static readonly ColorType[] Colours = [ColorType.BLUE, ColorType.GREEN, ColorType.PURPLE, ColorType.RED, ColorType.YELLOW];

    readonly string folder = Directory.CreateTempSubdirectory("tarnhollow-board-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void After_a_drag_the_board_shows_tiles_of_all_five_colours()
    {
        Display.Require();
        var shot = Path.Combine(folder, "board.png");
        using var game = GameProcess.Start(["--scene", BoardSandboxScene.Name, "--seed", "5", "--screenshot", shot, "--seconds", "9"]);
        var window = game.FindWindow(Timeout);
        game.WaitForOutput(BoardSandboxScene.Ready, Timeout);

        // The cells are neighbours in one row, columns 2 and 3, so the drag asks for a single
        // swap.
        GameProcess.DragDesign(window, BoardSandboxScene.CellOnScreen(2, 3), BoardSandboxScene.CellOnScreen(3, 3));
        game.WaitForOutput(BoardSandboxScene.Swapped + "1", Timeout);
        // The picture is read only after the process has ended, when it is no longer being
        // written.
        game.WaitForExit(Timeout);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
        var png = PngImage.Load(shot);
        var seen = new HashSet<ColorType>();
        var recognised = 0;
        for (var x = 0; x < 7; x++)
        {
            for (var y = 0; y < 6; y++)
            {
                var centre = BoardSandboxScene.CellOnScreen(x, y);
                if (Classify(png[(int)centre.X, (int)centre.Y]) is not { } colour) continue;
                seen.Add(colour);
                recognised++;
            }
        }
        // The board is 7 by 6, so up to six cells may show no tile colour at their centre.
        Assert.True(recognised >= 36, $"only {recognised} of 42 cells show a tile colour");
        // Classify returns only members of Colours, so five distinct results mean that all of them
        // were seen.
        Assert.Equal(Colours.Length, seen.Count);
    }

    // The tile colour a pixel is closest to, if it is close to any (the pictures shade their hue, so the match is loose).
    static ColorType? Classify((byte r, byte g, byte b) p)
    {
        ColorType? best = null;
        // Starting at the limit instead of infinity makes a pixel 110 or more from every hue come
        // out as null. Distances run from 0 to about 441, black to white.
        var bestDistance = 110.0;
        foreach (var colour in Colours)
        {
            // Hue channels are scaled by 255 to match the byte channels of the pixel.
            var hue = GemArt.Hue(colour);
            var d = Math.Sqrt(Math.Pow(p.r - hue.R * 255, 2) + Math.Pow(p.g - hue.G * 255, 2) + Math.Pow(p.b - hue.B * 255, 2));
            if (d >= bestDistance) continue;
            best = colour;
            bestDistance = d;
        }
        return best;
    }
}
