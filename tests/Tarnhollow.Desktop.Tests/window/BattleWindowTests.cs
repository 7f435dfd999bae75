using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using static Tarnhollow.Desktop.Tests.Window.Pixels;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>The battle sandbox in a real window: a skill dragged from the ability panel onto a lane.</summary>
[Collection(SharedDisplay.Name)]
public sealed class BattleWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    static readonly string[] Args = ["--scene", BattleSandboxScene.Name, "--seed", "3", "--seconds", "8", "--screenshot"];

    readonly string folder = Directory.CreateTempSubdirectory("tarnhollow-battle-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void A_skill_dragged_onto_a_lane_marks_the_opponents_while_the_panel_shows()
    {
        Display.Require();
        var untouched = Path.Combine(folder, "untouched.png");
        var cast = Path.Combine(folder, "cast.png");

        using (var quiet = GameProcess.Run([.. Args, untouched], Timeout))
            Assert.True(quiet.ExitCode == 0, $"exit {quiet.ExitCode}\n{quiet.Output}\n{quiet.Errors}");

        using var game = GameProcess.Start([.. Args, cast]);
        var window = game.FindWindow(Timeout);
        game.WaitForOutput(BattleSandboxScene.Ready, Timeout);
        // The second hero's main skill (a poison shot) from its button onto the middle lane.
        var button = new Vector2(AbilityPanelTemplates.ColumnX(1), AbilityPanelTemplates.DockY - 45f + AbilityPanelTemplates.MainButtonY);
        var lane = new Vector2(AbilityPanelTemplates.ColumnX(2), AbilityPanelTemplates.LaneZoneY);
        GameProcess.DragDesign(window, button, lane);
        game.WaitForOutput(BattleSandboxScene.MainSkill, Timeout);
        game.WaitForExit(Timeout);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");

        var before = PngImage.Load(untouched);
        var after = PngImage.Load(cast);
        // The panel is up in both: a button of a hero that did not cast looks the same, castable; the caster's is spent.
        // (Looked at near the top of the buttons, above their labels.)
        var other = new Vector2(AbilityPanelTemplates.ColumnX(3), button.Y - 54);
        Assert.Equal(before[(int)other.X, (int)other.Y], after[(int)other.X, (int)other.Y]);
        Assert.True(Distance(AbilityPanelTemplates.MainReadyColour, after[(int)other.X, (int)other.Y]) < 60, "the ability panel is not shown");
        Assert.NotEqual(before[(int)button.X, (int)button.Y - 54], after[(int)button.X, (int)button.Y - 54]);
        // The opponents' row changed: the shot landed (health, shake) and its poison mark is on.
        var changed = 0;
        for (var y = 120; y < 440; y += 2)
            for (var x = 0; x < 720; x += 2)
                if (Distance(before[x, y], after[x, y]) > 60) changed++;
        Assert.True(changed > 40, $"only {changed} pixels of the opponents' row changed");
    }
}
