/*
 * Runs the built game as a child process under various command lines and judges it from outside,
 * by its exit code, its two output streams and the files it leaves. GameProcess.Run starts it,
 * waits for its end and collects the output that the assertions read. Tests that open a window
 * call Display.Require first, so they are skipped without a display, while the headless and
 * refused command lines run anywhere. The last test instead drives HeadlessRun inside the test
 * process, with worlds and scenes it builds itself.
 */
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Tests.Window;

[Collection(SharedDisplay.Name)]
public sealed class GameRunTests : IDisposable
{
    /// <summary>
    /// Limits one whole run of the game: past it, GameProcess kills the process and fails the test
    /// with the output so far.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tarnhollow-run-").FullName;

    string TempFile(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Runs after the test method has disposed its game, so the process is gone before its files
    /// are deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void Screenshot_of_the_demo_is_the_whole_window_and_shows_the_scene()
    {
        Display.Require();
        var shot = TempFile("demo.png");

        using var game = GameProcess.Run(["--scene", "demo", "--screenshot", shot, "--seconds", "2"], Timeout);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
        var png = PngImage.Load(shot);
        // The window opens at the design size on a screen tall enough for it (Xvfb here is 800 x 1400).
        Assert.Equal((720, 1280), (png.Width, png.Height));
        // A blank or single-coloured picture of the right size would pass the check above; the
        // colour count rules that out.
        Assert.True(png.DistinctColours() >= 64, $"only {png.DistinctColours()} colours: the scene was not drawn");
    }

    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--frames 0", "--frames needs a whole number")]
    [InlineData("--seconds soon", "--seconds needs a number")]
    [InlineData("--seconds 1 --frames 60", "can't be used together")]
    [InlineData("--headless --screenshot shot.png", "needs a window")]
    public void A_bad_command_line_exits_2_with_the_usage(string args, string message)
    {
        // The whole command line travels as one string, so no argument in the data may hold a
        // space: "--frames 0" becomes the two arguments "--frames" and "0".
        using var game = GameProcess.Run(args.Split(' '), Timeout);

        Assert.Equal(CommandLine.UsageExitCode, game.ExitCode);
        Assert.Contains(message, game.Errors);
        Assert.Contains("Usage:", game.Errors);
        Assert.Contains("--screenshot PATH", game.Errors);
    }

    [Fact]
    public void An_unknown_scene_exits_2_naming_it()
    {
        using var game = GameProcess.Run(["--headless", "--scene", "nowhere"], Timeout);

        Assert.Equal(CommandLine.UsageExitCode, game.ExitCode);
        Assert.Contains("no scene called 'nowhere'", game.Errors);
    }

    [SkippableFact]
    public void The_shots_folder_is_made_before_the_first_match()
    {
        Display.Require();
        // Three levels are missing, so making only the last folder would not be enough.
        var shots = TempFile(Path.Combine("not", "yet", "there"));

        // The first picture, of the filled roster, comes seconds later than this run lasts.
        using var game = GameProcess.Run(["--practice", "--autoplay", "--shots", shots, "--seconds", "1"], Timeout);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
        Assert.True(Directory.Exists(shots), $"{shots} was not made");
        // An empty folder shows it was made up front and not along with a first picture.
        Assert.Empty(Directory.GetFileSystemEntries(shots));
    }

    [Fact]
    public void A_shots_folder_that_cannot_be_made_exits_2_before_anything_is_played()
    {
        // A folder can't be made beneath a regular file, whatever rights the user has, so the
        // failure is certain.
        var notAFolder = TempFile("a-file");
        File.WriteAllText(notAFolder, "");

        using var game = GameProcess.Run(["--practice", "--autoplay", "--shots", Path.Combine(notAFolder, "shots")], Timeout);

        Assert.Equal(CommandLine.UsageExitCode, game.ExitCode);
        Assert.Contains("the folder for --shots can't be made", game.Errors);
        // The refusal has to come before the game logs its start.
        Assert.DoesNotContain("Tarnhollow starting", game.Output);
    }

    [Theory]
    [InlineData("--headless --frames 30", "30 frames")]
    [InlineData("--headless --seconds 1.5", "90 frames")]
    [InlineData("--headless", "600 frames")]
    public void A_headless_run_steps_its_frames_and_exits_0(string args, string ran)
    {
        // The cases show how length is counted: 1.5 seconds at 60 frames a second are 90 frames,
        // --frames is taken as given, and with neither the run lasts 600 frames.
        using var game = GameProcess.Run(args.Split(' '), Timeout);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
        Assert.Contains($"Headless run of '{ClientBoot.FirstScene}': {ran}", game.Output);
    }

    [SkippableFact]
    public void With_no_usable_font_text_is_drawn_with_the_built_in_one()
    {
        Display.Require();
        // The file exists but holds plain text, so loading fails on its content; with the system
        // fonts switched off too, only the built-in font is left.
        var notAFont = TempFile("not-a-font.ttf");
        File.WriteAllText(notAFont, "these bytes are not a font");
        var shot = TempFile("pixel-font.png");

        using var game = GameProcess.Run(["--scene", "demo", "--screenshot", shot, "--frames", "30"], Timeout,
            new Dictionary<string, string?> { ["TARNHOLLOW_FONT"] = notAFont, ["TARNHOLLOW_NO_SYSTEM_FONTS"] = "1" });

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
        Assert.Contains("is not a TrueType font", game.Output);
        Assert.Contains("built-in pixel font", game.Output);
        Assert.True(PngImage.Load(shot).DistinctColours() >= 32, "the scene was not drawn");
    }

    [SkippableTheory]
    [InlineData("null", 0)]
    [InlineData("no-such-driver", 1)]
    public void Without_a_sound_device_the_game_warns_once_and_runs_silent(string driver, int warnings)
    {
        Display.Require();

        // GameProcess applies these variables after its own defaults, so the driver named here
        // wins over the "null" it would set.
        using var game = GameProcess.Run(["--scene", "demo", "--frames", "30"], Timeout,
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = driver });

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
        // Counting the matching warnings, and not just looking for one, also catches a warning
        // that is repeated.
        var silent = game.Output.Split('\n').Count(line => line.StartsWith("[WRN]", StringComparison.Ordinal) && line.Contains("runs silent"));
        Assert.Equal(warnings, silent);
    }

    [Fact]
    public void A_headless_autoplayed_practice_prints_one_line_per_match_and_nothing_else()
    {
        using var game = GameProcess.Run(["--practice", "--autoplay", "--headless", "--seed", "6", "--matches", "2"], Timeout);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A log line on standard output would raise this count, so it also proves that nothing
        // else was printed there.
        Assert.Equal(2, lines.Length);
        // A matching line is "You won! 12 turns, match time 3:05, damage dealt: you 900, Enemy AI
        // 450". The carriage return is trimmed because $ would not match before it.
        Assert.All(lines, line => Assert.Matches(
            @"^You (won|lost)! \d+ turns, match time \d+:\d\d, damage dealt: you \d+, Enemy AI \d+$", line.TrimEnd('\r')));
        Assert.DoesNotContain("[ERR]", game.Errors);
    }

    [Fact]
    public void An_error_in_the_log_of_a_headless_autoplay_run_makes_it_exit_1()
    {
        using var world = new World(random: new SeededRandom(1));
        ClientBoot.Register(world);
        var player = AutoPlayer.Begin(world, 1);
        // The scene logs its error while it loads, which happens in the opening callback handed to
        // HeadlessRun.Run below.
        world.Scene.Register("faulty", w => w.Log.Error("something broke"));
        var options = new LaunchOptions { Headless = true, Autoplay = true, Frames = 30 };

        // Not a match in sight: the run stops after its frames, and the error of the opening decides the exit code.
        Assert.Equal(1, HeadlessRun.Run(world, options, player, () => world.Scene.Load("faulty")));

        // The counterpart with the same options and no error gives 0, so the 1 above comes from
        // the logged error and not from a run without matches.
        using var quiet = new World(random: new SeededRandom(1));
        quiet.Scene.Register("calm", _ => { });
        Assert.Equal(0, HeadlessRun.Run(quiet, options, AutoPlayer.Begin(quiet, 1), () => quiet.Scene.Load("calm")));
    }
}
