using System.Globalization;
using Tarnhollow.Client.Scenes;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>A click whose press and release fall inside one frame (a quick click, a touchpad's tap) still clicks.</summary>
[Collection(SharedDisplay.Name)]
public sealed class QuickClickWindowTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void A_press_and_release_within_one_frame_press_the_button_under_them()
    {
        Display.Require();
        // The server the login would use is never asked: the button only switches the panel.
        using var game = GameProcess.Start(["--scene", LoginScene.Name, "--seconds", "30"]);
        var window = game.FindWindow(Timeout);
        game.WaitForOutput($"First frame of '{LoginScene.Name}' drawn", Timeout);
        // Input sent while the window is still being mapped is lost.
        Thread.Sleep(1000);
        var at = GameProcess.WindowPoint(window, LoginScene.SwitchToRegisterButton);
        GameProcess.XdoTool("mousemove", "--window", window.ToString(CultureInfo.InvariantCulture),
            ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(300);
        // xdotool's click sends the press and the release back to back, well inside one frame.
        var (code, text) = GameProcess.XdoTool("click", "1");
        Assert.True(code == 0, $"xdotool could not click: {text}");
        game.WaitForOutput("Login screen: the registration panel", TimeSpan.FromSeconds(5));
    }
}
