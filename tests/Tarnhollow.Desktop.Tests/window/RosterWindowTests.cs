using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;
using static Tarnhollow.Desktop.Tests.Window.Pixels;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>The roster screen in a real window: heroes placed and one taken out again, then Escape.</summary>
[Collection(SharedDisplay.Name)]
public sealed class RosterWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    readonly string folder = Directory.CreateTempSubdirectory("tarnhollow-roster-").FullName;

    // Kept next to the test assembly after the run, so the picture can be looked at.
    static readonly string KeptShot = Path.Combine(AppContext.BaseDirectory, "roster-shot.png");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void Placed_heroes_show_their_names_one_is_taken_out_and_escape_asks_before_leaving_instead_of_quitting()
    {
        Display.Require();
        var shot = Path.Combine(folder, "roster.png");

        // The run's preferences start empty: no saved roster comes back.
        using var game = GameProcess.Start(["--practice", "--seconds", "14", "--screenshot", shot]);
        var window = game.FindWindow(Timeout);
        game.WaitForOutput(PVPManager.RosterReady, Timeout);
        for (var slot = 0; slot < 3; slot++) GameProcess.DragDesign(window, RosterTemplates.CardCentre(slot), RosterTemplates.SlotCentre(slot));
        // The first hero is dragged out of its slot, onto the empty middle of the screen.
        GameProcess.DragDesign(window, RosterTemplates.SlotCentre(0), new Vector2(DesignResolution.Width / 2f, 700f));
        var (code, text) = GameProcess.XdoTool("key", "--window", window.ToString(System.Globalization.CultureInfo.InvariantCulture), "Escape");
        Assert.True(code == 0, $"xdotool could not press Escape: {text}");
        game.WaitForExit(Timeout);

        // The run ended by its length with its picture: Escape did not quit.
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
        Assert.True(File.Exists(shot), $"no picture at the end of the run: the game quit early\n{game.Output}");
        var png = PngImage.Load(shot);
        File.Copy(shot, KeptShot, overwrite: true);

        // Slot 0 is empty again (its plain frame and its question mark); slots 1 and 2 are framed in their heroes'
        // colours, with a name under each. The popup's veil dims all of it alike, so colours are compared by kind.
        var emptyFrame = At(png, RosterTemplates.SlotCentre(0) - new Vector2(RosterTemplates.SlotSize / 2f - 3f, 0f));
        Assert.True(Saturation(emptyFrame) < 40, $"slot 0 still shows a hero's frame: {emptyFrame}");
        Assert.True(Brightest(png, RosterTemplates.SlotCentre(0), 14) > 150, "slot 0 shows no question mark");
        for (var slot = 1; slot < 3; slot++)
        {
            var frame = At(png, RosterTemplates.SlotCentre(slot) - new Vector2(RosterTemplates.SlotSize / 2f - 3f, 0f));
            Assert.True(Saturation(frame) > 100, $"slot {slot} is not framed in a hero's colour: {frame}");
            var name = RosterTemplates.SlotCentre(slot) + new Vector2(0f, RosterTemplates.SlotSize / 2f + 16f);
            Assert.True(Brightest(png, name, 10) > 150, $"no name under slot {slot}");
        }
        Assert.True(Brightest(png, RosterTemplates.SlotCentre(0) + new Vector2(0f, RosterTemplates.SlotSize / 2f + 16f), 10) < 90,
            "slot 0 still has a name under it");

        // The leave question: the popup's gold frame around its panel in the middle of the screen.
        var edge = At(png, new Vector2(DesignResolution.Width / 2f - 288f, DesignResolution.Height / 2f));
        Assert.True(Distance(Palette.Gold, edge) < 60, $"no popup asking before leaving: {edge}");
    }

    static int Brightest(PngImage png, Vector2 centre, int half)
    {
        var brightest = 0;
        for (var y = (int)centre.Y - half; y <= (int)centre.Y + half; y++)
            for (var x = (int)centre.X - 40; x <= (int)centre.X + 40; x++)
            {
                var (r, g, b) = png[x, y];
                brightest = Math.Max(brightest, Math.Max(r, Math.Max(g, b)));
            }
        return brightest;
    }
}
