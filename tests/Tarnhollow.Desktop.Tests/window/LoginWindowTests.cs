/*
 * Runs the game as a separate process against a backend started for each test, and judges it by
 * its printed output, its screenshots and the preferences file it leaves behind. Both tests follow
 * one path: sign in once through the window, let the game exit, then start it again with the same
 * environment and expect a sign-in with no input. The temporary config folder carries the state
 * from one start to the next, so it must outlive all the runs of a test. The helpers at the end
 * click, find programs and compare screenshot pixels with palette colours.
 */
using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Scenes;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>
/// The login screen in a real window against real backends: its first picture, a registration and a password login
/// typed as a player would, the menu after it, and a restart that signs in by itself.
/// </summary>
[Collection(SharedDisplay.Name)]
public sealed class LoginWindowTests
{
    /// <summary>
    /// Given to each wait or run separately, so a test with several of them can last longer than
    /// this in all.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [SkippableFact]
    public async Task A_player_registers_logs_in_reaches_the_menu_and_is_signed_in_again_at_the_next_start()
    {
        Display.Require();
        await using var server = await BackendProcessServer.StartAsync();
        var config = Directory.CreateTempSubdirectory("tarnhollow-login-config-").FullName;
        // Copies the server's variables and points the config folder at a temporary one. All three
        // runs below share it, so preferences written by one are there for the next.
        var environment = new Dictionary<string, string?>(server.Environment) { ["XDG_CONFIG_HOME"] = config };
        // Eight hexadecimal digits of a fresh Guid make an 11-character name, so a repeated run
        // does not try to register a name already taken.
        var name = "win" + Guid.NewGuid().ToString("N")[..8];
        var shots = Directory.CreateTempSubdirectory("tarnhollow-login-shots-").FullName;
        try
        {
            var loginShot = Path.Combine(shots, "login.png");
            // Nobody has signed in with this config folder yet, so this start has to stop at the
            // login screen. The using ends the process before the next one opens the same
            // preferences.
            using (var first = GameProcess.Run(["--screenshot", loginShot], Timeout, environment))
                Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}\n{first.Errors}");
            AssertLoginScreen(PngImage.Load(loginShot));

            var menuShot = Path.Combine(shots, "menu.png");
            using (var game = GameProcess.Start(["--screenshot", menuShot, "--seconds", "20"], environment))
            {
                // The order matters: the window must exist and the login scene must have been
                // drawn before anything is typed, or the input has nothing to land on.
                var window = game.FindWindow(Timeout);
                game.WaitForOutput($"First frame of '{LoginScene.Name}' drawn", Timeout);
                // Input sent while the window is still being mapped is lost.
                Thread.Sleep(1000);
                game.Register(window, name, "window-pass-1", Timeout);
                game.WaitForExit(Timeout);
                Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
                Assert.DoesNotContain("window-pass-1", game.Output + game.Errors);
            }
            AssertMenu(PngImage.Load(menuShot));
            // Read only after the game has exited, so the file is in its final state. It has to
            // hold the name but not the password.
            var preferences = File.ReadAllText(Path.Combine(config, "Tarnhollow", "preferences.json"));
            Assert.Contains(name, preferences);
            Assert.DoesNotContain("window-pass-1", preferences);

            var againShot = Path.Combine(shots, "again.png");
            // No input is sent in this run, so the sign-in it reports can only rest on what the
            // earlier run left behind.
            using (var again = GameProcess.Run(["--screenshot", againShot, "--seconds", "6"], Timeout, environment))
            {
                Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}\n{again.Output}\n{again.Errors}");
                Assert.Contains("Signed in as " + name, again.Output);
            }
            AssertMenu(PngImage.Load(againShot));
        }
        finally
        {
            Directory.Delete(config, recursive: true);
            // The config folder goes in every case, but setting KEEP_SHOTS keeps the pictures for
            // a look after a failure.
            if (Environment.GetEnvironmentVariable("KEEP_SHOTS") == null) Directory.Delete(shots, recursive: true);
        }
    }

    // Stands in for the desktop's browser: follows the sign-in page with the default test account, keeping its
    // cookies between opens as a browser does, and delivers the redirect to the game's loopback listener.
    const string StandInBrowser = """
        #!/bin/bash
        u="$1"; jar="$(dirname "$0")/cookies"; root=$(echo "$u" | sed -E 's#^(https?://[^/]+).*#\1#')
        page=$(curl -s -c "$jar" -b "$jar" -L "$u")
        ret=$(echo "$page" | grep -o 'name="returnUrl" value="[^"]*"' | sed 's/.*value="//;s/"$//;s/&amp;/\&/g')
        if [ -n "$ret" ]; then
          u=$(curl -s -c "$jar" -b "$jar" -o /dev/null -w '%{redirect_url}' --data-urlencode "returnUrl=$ret" \
            --data-urlencode username=tester --data-urlencode password=tester-password "$root/connect/signin")
        fi
        curl -s -c "$jar" -b "$jar" -L "$u" > /dev/null
        echo "stand-in browser: $u" >> "$(dirname "$0")/opened"
        """;

    /// <summary>
    /// Each row pairs the button to click with the loginType number that must then stand in the
    /// preferences. Skip.If throws, and a plain Theory would report that as a failure.
    /// </summary>
    [SkippableTheory]
    [InlineData("FACEBOOK", 1)]
    [InlineData("GOOGLE", 2)]
    public async Task A_social_sign_in_goes_through_the_system_browser_and_the_next_start_repeats_it(string button, int loginType)
    {
        Display.Require();
        Skip.If(OperatingSystem.IsWindows() || Which("curl") is null, "the stand-in browser is a shell script that needs curl");
        await using var server = await BackendProcessServer.StartAsync();
        var config = Directory.CreateTempSubdirectory("tarnhollow-social-config-").FullName;
        var bin = Directory.CreateTempSubdirectory("tarnhollow-social-browser-").FullName;
        var opener = Path.Combine(bin, "xdg-open");
        // A carriage return after the script's first line would become part of the interpreter's
        // name, and the script would not start.
        File.WriteAllText(opener, StandInBrowser.Replace("\r", ""));
        // Without the execute bit the script cannot be launched as a program. SetUnixFileMode
        // throws on Windows, hence the condition.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var environment = new Dictionary<string, string?>(server.Environment)
        {
            ["XDG_CONFIG_HOME"] = config,
            ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
        };
        var shot = Path.Combine(bin, "menu.png");
        try
        {
            using (var game = GameProcess.Start(["--screenshot", shot, "--seconds", "8"], environment))
            {
                var window = game.FindWindow(Timeout);
                game.WaitForOutput($"First frame of '{LoginScene.Name}' drawn", Timeout);
                Thread.Sleep(1000);
                ClickUntil(game, window, button == "FACEBOOK" ? LoginScene.FacebookButton : LoginScene.GoogleButton, "stand-in browser", bin);
                game.WaitForOutput("Signed in as Tess Tester", Timeout);
                game.WaitForExit(Timeout);
                Assert.DoesNotContain("tester-password", game.Output + game.Errors);
            }
            AssertMenu(PngImage.Load(shot));
            Assert.Contains($"\"loginType\": {loginType}", File.ReadAllText(Path.Combine(config, "Tarnhollow", "preferences.json")));

            // Disposed when the try block is left, which is before the finally block deletes the
            // folders the process uses.
            using var again = GameProcess.Run(["--seconds", "6"], Timeout, environment);
            Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}\n{again.Output}\n{again.Errors}");
            Assert.Contains("Signed in as Tess Tester", again.Output);
        }
        finally
        {
            Directory.Delete(config, recursive: true);
            Directory.Delete(bin, recursive: true);
        }
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder has the file. It tests only
    /// that the file exists, not that it can be executed.
    /// </summary>
    static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);

    // Clicks until the stand-in browser has been opened (its log file appears).
    static void ClickUntil(GameProcess game, long window, Vector2 at, string what, string bin)
    {
        // The script writes this file in its last line, so its presence means the script has run
        // to its end. Twenty attempts half a second apart give it about ten seconds; the check
        // before each click stops the clicking once the file is there.
        for (var attempt = 0; attempt < 20 && !File.Exists(Path.Combine(bin, "opened")); attempt++)
        {
            GameProcess.ClickDesign(window, at);
            Thread.Sleep(500);
        }
        Assert.True(File.Exists(Path.Combine(bin, "opened")), $"the {what} was never opened\n{game.Output}");
    }

    // The gold title, the green LOG IN button and the dark name field on the slate backdrop.
    static void AssertLoginScreen(PngImage png)
    {
        // Design positions index the picture directly, which holds only while a screenshot has one
        // pixel for each design unit.
        Assert.True(Near(png[(int)LoginScene.LoginButton.X - 150, (int)LoginScene.LoginButton.Y], Palette.Confirm), "no green LOG IN button");
        Assert.True(Near(png[(int)LoginScene.UsernameField.X + 200, (int)LoginScene.UsernameField.Y], Palette.Night), "no name field");
        Assert.True(Near(png[(int)LoginScene.FacebookButton.X - 60, (int)LoginScene.FacebookButton.Y], Palette.Neutral), "no FACEBOOK button");
        Assert.True(png.DistinctColours() > 20, "the login screen is nearly blank");
    }

    // The menu's green PRACTICE button where the login screen has none.
    static void AssertMenu(PngImage png)
    {
        Assert.True(Near(png[(int)MainMenuScene.PracticeButton.X - 200, (int)MainMenuScene.PracticeButton.Y], Palette.Confirm), "no PRACTICE button: not the menu");
        // The green button alone could be matched by chance, so the dark name field must be gone
        // from its place as well.
        Assert.False(Near(png[(int)LoginScene.UsernameField.X + 200, (int)LoginScene.UsernameField.Y], Palette.Night), "the name field is still shown");
    }

    /// <summary>
    /// Palette channels run from 0 to 1 and are scaled to 255. Each channel must lie less than 24
    /// away: an expected 0.5 is 127.5, so 104 to 151 pass.
    /// </summary>
    static bool Near((byte r, byte g, byte b) pixel, Tarnhollow.Engine.Colour expected) =>
        Math.Abs(pixel.r - expected.R * 255) < 24 && Math.Abs(pixel.g - expected.G * 255) < 24 && Math.Abs(pixel.b - expected.B * 255) < 24;
}
