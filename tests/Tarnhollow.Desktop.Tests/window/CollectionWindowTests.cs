using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Scenes;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>The hero collection in a real window, opened and used with the mouse as a player would.</summary>
[Collection(SharedDisplay.Name)]
public sealed class CollectionWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    readonly string folder = Directory.CreateTempSubdirectory("tarnhollow-collection-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // Opens the collection from the menu, runs what else is asked, and waits for the picture taken at the run's end.
    PngImage Run(string name, Action<GameProcess, long>? then = null)
    {
        var shot = Path.Combine(folder, name);
        using var game = GameProcess.Start(["--scene", MainMenuScene.Name, "--seconds", "7", "--screenshot", shot]);
        var window = game.FindWindow(Timeout);
        game.WaitForOutput("First frame of", Timeout);
        GameProcess.ClickDesign(window, MainMenuScene.HeroesButton);
        game.WaitForOutput("Hero collection shown with 7 cards", Timeout);
        then?.Invoke(game, window);
        game.WaitForExit(Timeout);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
        return PngImage.Load(shot);
    }

    [SkippableFact]
    public void The_grid_shows_the_first_heroes_in_their_colours_on_their_cards()
    {
        Display.Require();

        var png = Run("grid.png");

        // Maren blue, Oswin green, Vesperine purple, Brannoc red: the portraits' fields beside their emblems.
        var expected = new Func<(byte r, byte g, byte b), bool>[]
        {
            p => p.b > p.r + 60 && p.b > p.g + 40,
            p => p.g > p.r + 50 && p.g > p.b + 40,
            p => p.r > p.g + 50 && p.b > p.g + 50,
            p => p.r > p.g + 60 && p.r > p.b + 60,
        };
        for (var i = 0; i < expected.Length; i++)
        {
            var field = CollectionTemplates.CellCentre(i) + new Vector2(-95, -40);
            var pixel = png[(int)field.X, (int)field.Y];
            Assert.True(expected[i](pixel), $"card {i}: {pixel} at {field}");
            var frame = CollectionTemplates.CellCentre(i) + new Vector2(-130, 160);
            Assert.True(Near(png[(int)frame.X, (int)frame.Y], Palette.SlateLight), $"card {i} has no frame at {frame}: {png[(int)frame.X, (int)frame.Y]}");
        }
        Assert.True(png.DistinctColours() > 200, "the grid looks flat");
    }

    [SkippableFact]
    public void A_held_drag_turns_the_large_card_in_perspective_also_when_the_pointer_moves_to_absolute_places()
    {
        Display.Require();

        var flat = Run("card-flat.png", (game, window) =>
        {
            GameProcess.ClickDesign(window, CollectionTemplates.CellCentre(0));
            game.WaitForOutput("Card of Maren Tidewright shown large", Timeout);
        });
        var turned = Run("card-turned.png", (game, window) =>
        {
            GameProcess.ClickDesign(window, CollectionTemplates.CellCentre(0));
            game.WaitForOutput("Card of Maren Tidewright shown large", Timeout);
            // Moved to places in the window while held, the pointer is seen on every frame, not only at the release.
            GameProcess.DragDesign(window, new Vector2(260, 620), new Vector2(460, 620), absolute: true);
        });

        var centre = CollectionTemplates.ViewerCardCentre;
        var size = CollectionTemplates.ViewerCardSize;
        int left = (int)(centre.X - size.X * 0.35f), right = (int)(centre.X + size.X * 0.35f);
        var (flatLeft, flatRight) = (RimHeight(flat, left), RimHeight(flat, right));
        var (nearSide, farSide) = (RimHeight(turned, left), RimHeight(turned, right));

        // Unturned, the card stands at its size, both sides alike.
        Assert.InRange(flatLeft, size.Y - 16, size.Y + 4);
        Assert.InRange(flatRight - flatLeft, -3, 3);
        // Turned about its upright with the right side away: the near side is taller than the card, the far one shorter.
        Assert.True(nearSide > flatLeft + 10 && farSide < flatRight - 10, $"left side {nearSide}, right side {farSide}, flat {flatLeft}");
        // The card is narrower on the screen once turned.
        Assert.True(RimWidth(turned, (int)centre.Y) < RimWidth(flat, (int)centre.Y) - 10);
    }

    [SkippableFact]
    public void The_wheel_scrolls_the_grid_and_escape_closes_the_viewer_but_not_the_collection()
    {
        Display.Require();

        var png = Run("scrolled.png", (game, window) =>
        {
            var over = GameProcess.WindowPoint(window, CollectionTemplates.GridCentre);
            var (code, text) = GameProcess.XdoTool("mousemove", "--window", window.ToString(), Px(over.X), Px(over.Y),
                "click", "5", "sleep", "0.1", "click", "5", "sleep", "0.3");
            Assert.True(code == 0, text);
            // Two notches are 120 pixels: the fifth card's top has come up to where the third card was.
            GameProcess.ClickDesign(window, new Vector2(200, 1000));
            game.WaitForOutput("Card of Solenne Brightvow shown large", Timeout);
            Thread.Sleep(300);
            GameProcess.XdoTool("key", "--window", window.ToString(), "Escape");
        });

        // The game did not quit (its picture was taken at the end of the run), and the collection is still open,
        // scrolled, with no veil of the viewer over it.
        var field = CollectionTemplates.CellCentre(2) + new Vector2(-95, -40 - 120);
        var pixel = png[(int)field.X, (int)field.Y];
        Assert.True(pixel.r > pixel.g + 50 && pixel.b > pixel.g + 50, $"no purple portrait of the third card at {field}: {pixel}");
    }

    static string Px(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    static bool IsRim((byte r, byte g, byte b) p) => p.r > 140 && p.g > 95 && p.b < 110 && p.r > p.b + 60;

    // From the card's top rim to its bottom rim down one column.
    static int RimHeight(PngImage png, int x)
    {
        int top = -1, bottom = -1;
        for (var y = 250; y < 1000; y++)
        {
            if (!IsRim(png[x, y])) continue;
            if (top < 0) top = y;
            bottom = y;
        }
        Assert.True(top >= 0, $"no card rim in column {x}");
        return bottom - top + 1;
    }

    static int RimWidth(PngImage png, int y)
    {
        int first = -1, last = -1;
        for (var x = 80; x < 640; x++)
        {
            if (!IsRim(png[x, y])) continue;
            if (first < 0) first = x;
            last = x;
        }
        Assert.True(first >= 0, $"no card rim in row {y}");
        return last - first + 1;
    }

    static bool Near((byte r, byte g, byte b) pixel, Tarnhollow.Engine.Colour expected) =>
        Math.Abs(pixel.r - expected.R * 255) < 20 && Math.Abs(pixel.g - expected.G * 255) < 20 && Math.Abs(pixel.b - expected.B * 255) < 20;
}
