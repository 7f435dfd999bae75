/*
 * Plays one swap in the board sandbox with a real mouse drag and compares the final screenshot
 * with the board the game logs. The opening rows in the output are parsed to choose a swap, the
 * drag is sent to the window, and the game then runs to its own end and saves the picture. Cells
 * are checked twice: loosely by their centre pixel, then each against the logged model through
 * BoardCells. CellOnScreen gives both the ends of the drag and the places read in the picture.
 */
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>The board sandbox in a real window, played with a real drag.</summary>
[Collection(SharedDisplay.Name)]
public sealed class BoardWindowTests : IDisposable
{
    /// <summary>
    /// The limit applies to each wait on its own, not to the whole test.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    static readonly ColorType[] Colours = [ColorType.BLUE, ColorType.GREEN, ColorType.PURPLE, ColorType.RED, ColorType.YELLOW];

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder, deleted in Dispose.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tarnhollow-board-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void After_a_drag_that_clears_the_board_shows_every_tile_it_holds_in_all_five_colours()
    {
        Display.Require();
        var shot = Path.Combine(folder, "board.png");
        using var game = GameProcess.Start(["--scene", BoardSandboxScene.Name, "--seed", "5", "--screenshot", shot, "--seconds", "9"]);
        var window = game.FindWindow(Timeout);
        game.WaitForOutput(BoardSandboxScene.Ready, Timeout);

        // The swap that lines up the most tiles on the board the game reports.
        var opening = Rows(game.Output, BoardSandboxScene.Ready + " ");
        // Indexed [x, y], while the logged rows are read [y][x].
        var colours = new ColorType?[7, 6];
        for (var y = 0; y < 6; y++)
            for (var x = 0; x < 7; x++)
                colours[x, y] = Colours.Cast<ColorType?>().FirstOrDefault(c => SettledBoard.Letter(c!.Value) == opening[y][x]);
        var swap = MostTilesSwapSearch.Best(colours, new SeededRandom(1));
        Assert.True(swap != null, $"no swap makes a line on {string.Join('/', opening)}");
        GameProcess.DragDesign(window, BoardSandboxScene.CellOnScreen(swap.Value.X1, swap.Value.Y1), BoardSandboxScene.CellOnScreen(swap.Value.X2, swap.Value.Y2));
        game.WaitForOutput(BoardSandboxScene.Swapped + "1", Timeout);
        // The picture is read only after the process has ended with exit code 0.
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
        // Up to six cells may go unrecognised, since a single centre pixel can fall on shading far
        // from the tile's hue.
        Assert.True(recognised >= 36, $"only {recognised} of 42 cells show a tile colour");
        Assert.Equal(Colours.Length, seen.Count);

        // The swap cleared tiles and the board settled before the picture: every tile its model holds is drawn in its
        // cell, in its colour, the refilled ones too.
        var output = game.Output;
        var settled = output.IndexOf(BoardSandboxScene.Settled, StringComparison.Ordinal);
        Assert.True(settled >= 0, $"the board never settled after the swap:\n{output}");
        // Both messages are in the same output, so their positions tell which came first; a
        // picture taken earlier could show tiles still moving.
        Assert.True(settled < output.IndexOf("Screenshot saved", StringComparison.Ordinal), "the picture was taken before the board settled");
        // The rest of the settled line is the number of cleared tiles, a space, then the rows from
        // the top joined by '/'.
        var line = output[(settled + BoardSandboxScene.Settled.Length)..].Split('\n')[0].Trim().Split(' ');
        Assert.True(int.Parse(line[0]) > 0, "the swap cleared no tile");
        var rows = line[1].Split('/');
        // Mismatches are gathered rather than failing at the first, so the message lists every
        // wrong cell with its model letter and what was read.
        var missing = new List<string>();
        for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++)
                if (!BoardCells.Shows(png, BoardSandboxScene.CellOnScreen(x, y), rows[y][x], veil: 0f))
                    missing.Add($"({x}, {y}): '{rows[y][x]}' in the model, '{BoardCells.Read(png, BoardSandboxScene.CellOnScreen(x, y), 0f)}' drawn");
        Assert.True(missing.Count == 0, $"{missing.Count} cells do not show their tile after the clear: {string.Join("; ", missing)}");
    }

    // The board's rows as the game logged them after the prefix.
    static string[] Rows(string output, string prefix)
    {
        // Takes the first line with the prefix, up to its newline, and insists on 6 rows of 7
        // letters, so the caller can index it without checks.
        var at = output.IndexOf(prefix, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no '{prefix}' line:\n{output}");
        var rows = output[(at + prefix.Length)..].Split('\n')[0].Trim().Split('/');
        Assert.True(rows.Length == 6 && rows.All(r => r.Length == 7), $"not a board: {string.Join('/', rows)}");
        return rows;
    }

    // The tile colour a pixel is closest to, if it is close to any (the pictures shade their hue, so the match is loose).
    static ColorType? Classify((byte r, byte g, byte b) p)
    {
        ColorType? best = null;
        // Distance in RGB on the 0 to 255 scale, to which the hues are multiplied up. It starts as
        // the limit and shrinks with each closer colour, so a pixel 110 or more from every hue
        // gives null.
        var bestDistance = 110.0;
        foreach (var colour in Colours)
        {
            var hue = GemArt.Hue(colour);
            var d = Math.Sqrt(Math.Pow(p.r - hue.R * 255, 2) + Math.Pow(p.g - hue.G * 255, 2) + Math.Pow(p.b - hue.B * 255, 2));
            if (d >= bestDistance) continue;
            best = colour;
            bestDistance = d;
        }
        return best;
    }
}
