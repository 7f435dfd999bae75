/*
 * Pins down how CommandLine.TryParse turns arguments into LaunchOptions, and the exact reason it
 * gives when it refuses them. Accepted lines go through Parse, which splits the text and fails the
 * test if the parser refuses it; refused lines call TryParse directly and compare the message.
 * Rules between options count as much as single values: some options need another one and some
 * exclude each other, so the rows for accepted lines carry the companions their options need.
 */
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Match;

namespace Tarnhollow.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The parser's error is passed as the assertion message, so a line that is refused by mistake
    /// shows its reason in the test output.
    /// </summary>
    static LaunchOptions Parse(string line)
    {
        Assert.True(CommandLine.TryParse(Split(line), out var options, out var error), error);
        return options;
    }

    /// <summary>
    /// Splits on spaces only and knows no quotes, so no argument in these tests can hold a space.
    /// Empty entries are dropped, which turns "" into no arguments at all; an empty value can
    /// therefore only be written as `--shots=`.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The comparison relies on LaunchOptions being equal by value. Here and wherever whole options
    /// are compared, an option that the line doesn't name must keep its default, or the test fails.
    /// </summary>
    [Fact]
    public void No_arguments_open_the_first_scene_in_a_window_until_it_closes() =>
        Assert.Equal(new LaunchOptions(), Parse(""));

    /// <summary>
    /// A value may follow as the next argument or after an equals sign, and the order of options
    /// doesn't matter. The -7 after --seed is read as its value although it starts with a dash,
    /// while the refused row `--scene --headless` shows that a following option is not taken for
    /// one.
    /// </summary>
    [Theory]
    [InlineData("--headless", true, null, null, null, null, null)]
    [InlineData("--scene demo --seed -7", false, "demo", null, null, null, -7)]
    [InlineData("--seconds 2.5 --screenshot out/shot.png", false, null, 2.5, null, "out/shot.png", null)]
    [InlineData("--frames=30 --headless --scene=battle", true, "battle", null, 30, null, null)]
    public void Options_and_values_are_read(string line, bool headless, string? scene, double? seconds, int? frames, string? screenshot, int? seed) =>
        Assert.Equal(new LaunchOptions { Headless = headless, Scene = scene, Seconds = seconds, Frames = frames, Screenshot = screenshot, Seed = seed },
            Parse(line));

    /// <summary>
    /// --practice and --autoplay are separate switches, and neither sets the other. --matches and
    /// --shots are refused without --autoplay, so each row that uses them has it. A count of 1 that
    /// was given stays 1 and is not folded into the null of a count left out.
    /// </summary>
    [Theory]
    [InlineData("--practice", true, false, null, null)]
    [InlineData("--autoplay", false, true, null, null)]
    [InlineData("--practice --autoplay --matches 3", true, true, 3, null)]
    [InlineData("--autoplay --matches=1", false, true, 1, null)]
    [InlineData("--practice --autoplay --shots out/shots", true, true, null, "out/shots")]
    [InlineData("--autoplay --matches 2 --shots=shots", false, true, 2, "shots")]
    public void Practice_and_autoplay_options_are_read(string line, bool practice, bool autoplay, int? matches, string? shots) =>
        Assert.Equal(new LaunchOptions { Practice = practice, Autoplay = autoplay, Matches = matches, Shots = shots }, Parse(line));

    /// <summary>
    /// The second row has no --practice: a difficulty alone is accepted, unlike --matches, which is
    /// refused without its companion. Only Difficulty is compared here.
    /// </summary>
    [Theory]
    [InlineData("--practice --autoplay --headless --difficulty veteran", PracticeDifficulty.Veteran)]
    [InlineData("--difficulty=Champion", PracticeDifficulty.Champion)]
    [InlineData("--difficulty ROOKIE --practice", PracticeDifficulty.Rookie)]
    public void The_practice_difficulty_is_read_by_name_in_any_case(string line, PracticeDifficulty difficulty) =>
        Assert.Equal(difficulty, Parse(line).Difficulty);

    /// <summary>
    /// --seed and --out are the only options that --balance accepts beside it, and --out is refused
    /// without it. The folder stays null when it isn't given.
    /// </summary>
    [Theory]
    [InlineData("--balance 200", 200, null, null)]
    [InlineData("--balance=5 --seed 9 --out lab", 5, 9, "lab")]
    public void The_balance_lab_takes_a_count_a_seed_and_a_folder(string line, int matches, int? seed, string? folder) =>
        Assert.Equal(new LaunchOptions { Balance = matches, Seed = seed, Out = folder }, Parse(line));

    /// <summary>
    /// Zero is a valid linger, while --seconds refuses zero, so the two can't share one range
    /// check. Fractions are read with a point.
    /// </summary>
    [Theory]
    [InlineData("--practice --autoplay --linger 8", 8.0)]
    [InlineData("--autoplay --linger=0.5", 0.5)]
    [InlineData("--autoplay --linger 0", 0.0)]
    public void Autoplay_may_linger_on_the_end_screen(string line, double seconds) => Assert.Equal(seconds, Parse(line).Linger);

    /// <summary>
    /// The range is 1 to 10, and the rows include both ends. The headless row is accepted because
    /// --quickplay is an online mode; an offline headless run with --speed is refused.
    /// </summary>
    [Theory]
    [InlineData("--practice --autoplay --speed 8", 8)]
    [InlineData("--speed=1", 1)]
    [InlineData("--headless --autoplay --quickplay --speed 10", 10)]
    public void The_speed_is_a_whole_number_of_times(string line, int speed) => Assert.Equal(speed, Parse(line).Speed);

    /// <summary>
    /// --matches works without a window, unlike --shots, which is refused together with --headless.
    /// </summary>
    [Fact]
    public void A_headless_autoplay_run_may_play_several_matches() =>
        Assert.Equal(new LaunchOptions { Headless = true, Practice = true, Autoplay = true, Matches = 5 }, Parse("--headless --practice --autoplay --matches 5"));

    /// <summary>
    /// Compares the text of the parsed Uri, not of the argument: a Uri without a path prints a
    /// slash at its end, while the path /rt in the second row comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("--server http://127.0.0.1:5000", "http://127.0.0.1:5000/")]
    [InlineData("--server=wss://play.example.org/rt", "wss://play.example.org/rt")]
    public void A_server_is_named_by_its_address(string line, string server) =>
        Assert.Equal(server, Parse(line).Server!.ToString());

    /// <summary>
    /// The room text is cut at its first colon, so a password may contain colons: `den:open:sesame`
    /// gives the room "den" and the password "open:sesame". Hosting and joining share the
    /// DEATHMATCH action and differ only in the last flag, which is true for joining.
    /// </summary>
    [Theory]
    [InlineData("--quickplay", MainMenuAction.QUICKPLAY, null, null, false)]
    [InlineData("--standard --autoplay --headless", MainMenuAction.STANDARD, null, null, false)]
    [InlineData("--deathmatch", MainMenuAction.DEATHMATCH, null, null, false)]
    [InlineData("--host-room den:open:sesame", MainMenuAction.DEATHMATCH, "den", "open:sesame", false)]
    [InlineData("--join-room=den:pw", MainMenuAction.DEATHMATCH, "den", "pw", true)]
    public void An_online_mode_is_read_as_the_menu_would_start_it(string line, MainMenuAction mode, string? room, string? password, bool join) =>
        Assert.Equal(new MenuLaunch(mode, room, password, join), Parse(line).Launch);

    /// <summary>
    /// In the last row --side comes before the --replay it depends on, so that rule can only be
    /// checked once the whole line has been read. A side left out stays null and doesn't turn into
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("--replay match.json", "match.json", null)]
    [InlineData("--headless --replay=logs/m.json --side 2", "logs/m.json", 2)]
    [InlineData("--side=1 --replay m.json", "m.json", 1)]
    public void A_replay_names_its_log_and_its_side(string line, string file, int? side) =>
        Assert.Equal((file, side), (Parse(line).Replay, Parse(line).Side));

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_asked_for(string line) => Assert.True(Parse(line).Help);

    /// <summary>
    /// The rows cover unknown or stray arguments, missing or malformed values, repeated options and
    /// combinations that don't fit. NaN needs care, since it parses as a double and a test for "0
    /// or less" is false for it. A value left out and an empty one differ: `--shots` "needs a
    /// value", `--shots=` "needs a folder". Speed has two messages: 0 fails as not above 0, while
    /// 11 passes that check and fails the upper bound.
    /// </summary>
    [Theory]
    [InlineData("--server localhost", "--server needs an http://, https://, ws:// or wss:// address, not 'localhost'")]
    [InlineData("--server ftp://127.0.0.1", "--server needs an http://, https://, ws:// or wss:// address, not 'ftp://127.0.0.1'")]
    [InlineData("--server", "--server needs a value")]
    [InlineData("--fullscreen", "unknown option --fullscreen")]
    [InlineData("--side 2", "--side needs --replay")]
    [InlineData("--replay m.json --side 3", "--side needs 1 or 2, not '3'")]
    [InlineData("--replay m.json --side=0", "--side needs 1 or 2, not '0'")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--replay m.json --quickplay", "--replay plays the stored match's own side; it can't be used with --practice, --autoplay, an online mode, --scene or --server")]
    [InlineData("--replay m.json --autoplay", "--replay plays the stored match's own side; it can't be used with --practice, --autoplay, an online mode, --scene or --server")]
    [InlineData("demo", "unexpected argument 'demo'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of frames above 0, not '0'")]
    [InlineData("--frames 2.5", "--frames needs a whole number of frames above 0, not '2.5'")]
    [InlineData("--frames -3", "--frames needs a whole number of frames above 0, not '-3'")]
    [InlineData("--seconds 0", "--seconds needs a number of seconds above 0, not '0'")]
    [InlineData("--seconds NaN", "--seconds needs a number of seconds above 0, not 'NaN'")]
    [InlineData("--seed many", "--seed needs a whole number, not 'many'")]
    [InlineData("--seconds 1 --frames 60", "--seconds and --frames can't be used together")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window; it can't be used with --headless")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--practice=now", "--practice takes no value")]
    [InlineData("--autoplay --autoplay", "--autoplay is given more than once")]
    [InlineData("--autoplay --matches 0", "--matches needs a whole number of matches above 0, not '0'")]
    [InlineData("--autoplay --matches -1", "--matches needs a whole number of matches above 0, not '-1'")]
    [InlineData("--autoplay --matches three", "--matches needs a whole number of matches above 0, not 'three'")]
    [InlineData("--autoplay --matches", "--matches needs a value")]
    [InlineData("--matches 2", "--matches needs --autoplay")]
    [InlineData("--practice --matches 2", "--matches needs --autoplay")]
    [InlineData("--practice --scene demo", "--practice opens the battle screen; it can't be used with --scene")]
    [InlineData("--scene=battle --practice --autoplay", "--practice opens the battle screen; it can't be used with --scene")]
    [InlineData("--shots shots", "--shots needs --autoplay")]
    [InlineData("--practice --shots shots", "--shots needs --autoplay")]
    [InlineData("--autoplay --headless --shots shots", "--shots needs a window; it can't be used with --headless")]
    [InlineData("--autoplay --shots", "--shots needs a value")]
    [InlineData("--autoplay --shots --practice", "--shots needs a value")]
    [InlineData("--autoplay --shots=", "--shots needs a folder")]
    [InlineData("--autoplay --shots a --shots b", "--shots is given more than once")]
    [InlineData("--difficulty Grandmaster", "--difficulty needs Rookie, Veteran or Champion, not 'Grandmaster'")]
    [InlineData("--difficulty", "--difficulty needs a value")]
    [InlineData("--balance 0", "--balance needs a whole number of matches above 0, not '0'")]
    [InlineData("--out results", "--out needs --balance")]
    [InlineData("--balance 10 --practice", "--balance plays its own matches headless; it takes only --seed and --out")]
    [InlineData("--balance 10 --difficulty Veteran", "--balance plays its own matches headless; it takes only --seed and --out")]
    [InlineData("--headless --balance 10 --seed 4", "--balance plays its own matches headless; it takes only --seed and --out")]
    [InlineData("--practice --linger 5", "--linger needs --autoplay")]
    [InlineData("--autoplay --linger -1", "--linger needs a number of seconds, 0 or more, not '-1'")]
    [InlineData("--autoplay --linger soon", "--linger needs a number of seconds, 0 or more, not 'soon'")]
    [InlineData("--autoplay --linger", "--linger needs a value")]
    [InlineData("--quickplay --standard", "--standard can't be used with another online mode")]
    [InlineData("--quickplay=yes", "--quickplay takes no value")]
    [InlineData("--practice --deathmatch", "--practice can't be used with an online mode")]
    [InlineData("--quickplay --scene demo", "an online mode starts from the menu; it can't be used with --scene")]
    [InlineData("--host-room den", "--host-room needs NAME:PASSWORD, both not empty, not 'den'")]
    [InlineData("--join-room :pw", "--join-room needs NAME:PASSWORD, both not empty, not ':pw'")]
    [InlineData("--join-room den:", "--join-room needs NAME:PASSWORD, both not empty, not 'den:'")]
    [InlineData("--speed 0", "--speed needs a whole number of times above 0, not '0'")]
    [InlineData("--speed 1.5", "--speed needs a whole number of times above 0, not '1.5'")]
    [InlineData("--speed 11", "--speed needs a whole number of times from 1 to 10, not '11'")]
    [InlineData("--speed", "--speed needs a value")]
    [InlineData("--headless --practice --autoplay --speed 4", "--speed with --headless needs an online mode: offline a headless run already goes as fast as it can")]
    public void Bad_command_lines_are_refused_with_the_reason(string line, string reason)
    {
        // The whole message is compared, so rewording a reason in the parser means changing its
        // rows too. Where a line breaks several rules, the row also fixes which one is reported.
        Assert.False(CommandLine.TryParse(Split(line), out _, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        // The list is written by hand and each entry is looked up as plain text, placeholder
        // included. A new option is covered only once it is added here, and renaming a placeholder
        // such as NAME in the usage text breaks the test.
        foreach (var option in new[] { "--headless", "--scene NAME", "--seconds S", "--frames N", "--screenshot PATH", "--seed N", "--practice", "--autoplay",
                     "--matches K", "--shots FOLDER", "--speed N", "--help", "--quickplay", "--standard", "--deathmatch", "--host-room NAME:PASSWORD", "--join-room NAME:PASSWORD" })
            Assert.Contains(option, CommandLine.Usage);
    }
}
