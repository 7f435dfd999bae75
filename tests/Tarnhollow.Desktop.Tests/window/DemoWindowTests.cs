using Tarnhollow.Client.Content;
using Tarnhollow.Client.Scenes;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>The demo scene in a real window: what it shows, and that its popup buttons answer a real click.</summary>
[Collection(SharedDisplay.Name)]
public sealed class DemoWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    readonly string folder = Directory.CreateTempSubdirectory("tarnhollow-demo-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void The_screenshot_shows_now_loading_under_a_popup()
    {
        Display.Require();
        var shot = Path.Combine(folder, "demo.png");

        using var game = GameProcess.Run(["--scene", DemoScene.Name, "--screenshot", shot, "--seconds", "2"], Timeout);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
        var png = PngImage.Load(shot);

        // The newer popup: its face colour, and the OK button's green at its documented place.
        Assert.True(Near(png[150, 760], Palette.Slate), $"no popup face at (150, 760): {png[150, 760]}");
        Assert.True(Near(png[(int)DemoScene.OkButton.X - 90, (int)DemoScene.OkButton.Y - 25], Palette.Confirm), "no OK button");

        // "Now Loading": light letters on the dark veil in the middle of the screen, between the two popups,
        // left-aligned from x = 190 on, so that with its three dots it stands centred.
        var lit = 0;
        for (var x = 190; x < 470; x++)
            for (var y = 620; y < 660; y++)
                if (Brightness(png[x, y]) > 90) lit++;
        Assert.True(lit > 400, $"only {lit} light pixels where \"Now Loading\" is written");
        Assert.True(Brightness(png[695, 640]) < 40, "the veil is not over the screen beside the text");
    }

    [SkippableFact]
    public void A_click_on_a_popup_button_runs_its_callback()
    {
        Display.Require();
        using var game = GameProcess.Start(["--scene", DemoScene.Name, "--seconds", "30"]);
        var window = game.FindWindow(Timeout);
        game.WaitForOutput(DemoScene.PopupsShown, Timeout);

        GameProcess.ClickDesign(window, DemoScene.OkButton);
        game.WaitForOutput("demo: OK pressed", Timeout);
        GameProcess.ClickDesign(window, DemoScene.YesButton);
        game.WaitForOutput("demo: Yes: still loading", Timeout);

        Assert.DoesNotContain("demo: No", game.Output);
    }

    static bool Near((byte r, byte g, byte b) pixel, Tarnhollow.Engine.Colour expected) =>
        Math.Abs(pixel.r - expected.R * 255) < 24 && Math.Abs(pixel.g - expected.G * 255) < 24 && Math.Abs(pixel.b - expected.B * 255) < 24;

    static int Brightness((byte r, byte g, byte b) p) => (p.r + p.g + p.b) / 3;
}
