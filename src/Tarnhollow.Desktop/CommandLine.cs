/*
 * Turns the argument list into a LaunchOptions value, or into one message about the first thing
 * wrong. TryParse goes through the arguments from left to right, replacing the options with a
 * changed copy for each one, and checks combinations only after the loop, so the order in which
 * options are typed doesn't matter to those checks. The Take helpers read an option's value and
 * share the loop index by reference, to step over a value that was an argument of its own. A new
 * option needs its case in the switch, its name in IsKnown, its line in Usage and any combination
 * check.
 */
using System.Globalization;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Platform;

namespace Tarnhollow.Desktop;

/// <summary>Reads the game's few options; <c>--name value</c> and <c>--name=value</c> both work.</summary>
public static class CommandLine
{
    /// <summary>
    /// Differs from the 1 that the usage text gives for a run with an error in its log.
    /// </summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// The closing quotes set the indent that is cut from the lines, so text moved to the left of
    /// them doesn't compile. Limits are plain words here, such as 1 to 10 for --speed, while the
    /// parser reads LaunchOptions.MaxSpeed, so the two must be changed together.
    /// </summary>
    public const string Usage = """
        Usage: Tarnhollow.Desktop [options]

          --headless         run without a window: the clock steps 1/60 s per frame as fast as it can
          --scene NAME       start in this scene instead of the login screen "01_Login" ("02_Main": the menu)
          --seconds S        stop after S seconds (of the frame clock)
          --frames N         stop after N frames (not with --seconds)
          --screenshot PATH  save the last frame as a PNG file, then exit (window only; 2 s when no length is given)
          --seed N           seed the game's random numbers
          --practice         open a practice match against the bot at once, as the menu's PRACTICE does
          --autoplay         let a bot play the local side through the pointer, back to the menu after each match
                             (it starts at the menu, past the login screen)
          --matches K        with --autoplay: play K matches in a row, then quit (1 when not given)
          --shots FOLDER     with --autoplay: save a screenshot of every stage of every match in FOLDER (window only)
          --difficulty NAME  the practice bot: Rookie (the default), Veteran or Champion; remembered like the roster's choice
          --balance N        the balance lab: N headless matches of the Champion bot against itself on every core,
                             random teams from --seed; prints win rates and writes balance.csv and balance.png
          --out DIR          with --balance: the folder for its files (the current folder when not given)
          --linger S         with --autoplay: stay S seconds on each end screen before pressing Return
          --speed N          run the game N times faster: in a window N steps of 1/60 s per drawn frame, online
                             headless N times the wall clock's pace (both sides of a match need the same N; 1 to 10)
          --quickplay        go straight into quick play once connected, as the menu's QUICK PLAY does
          --standard         search a standard (draft, turbo rounds) match at once
          --deathmatch       search a deathmatch (draft) match at once
          --host-room NAME:PASSWORD  create the private room NAME with PASSWORD at once
          --join-room NAME:PASSWORD  join the private room NAME with PASSWORD at once
          --replay FILE      play a stored match again (its log, as /api/matches/ID/log gives it), in the window or
                             headless, to its recorded result; headless it prints the summary line the side saw
          --side N           with --replay: whose side to watch, 1 (the room's first member, the default) or 2
          --server URL       play online on this server (http://HOST:PORT, or its socket ws://HOST:PORT/rt)
                             instead of the one the game hosts at ws://127.0.0.1:47800/rt (another port:
                             the environment variable TARNHOLLOW_SERVER_PORT)
          --help             show this text

        A windowed run without a length runs until its window is closed; a headless one runs 10 seconds, or with
        --autoplay until its matches are over, printing one line per match; an error in the log then exits 1.
        """;

    /// <summary>Parses the arguments; false, with a message naming what was wrong, when they make no sense.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        // Starts from the defaults, where null means "not given"; the checks after the loop rely
        // on that. When parsing fails, this still holds whatever was read before the error, so it
        // is only meaningful after a true result.
        options = new LaunchOptions();
        error = "";
        // Holds option names after the value is split off and short forms are replaced. Names are
        // case-sensitive.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            // The first '=' splits name from value, so "--out=a=b" gives "--out" and "a=b". The
            // name needs at least one character after the dashes: "--=x" stays whole and ends as
            // an unknown option. "--out=" gives an empty value, not null, so it still counts as a
            // value that was given.
            var equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                inlineValue = arg[(equals + 1)..];
                arg = arg[..equals];
            }
            // Done before the duplicate check, so "-h --help" counts as the same option twice.
            if (arg is "-h" or "-?") arg = "--help";
            // Values taken from the next argument don't come through here, because TakeValue has
            // moved i past them; a folder named like an earlier value is no duplicate.
            if (!seen.Add(arg) && IsKnown(arg))
            {
                error = $"{arg} is given more than once";
                return false;
            }

            switch (arg)
            {
                case "--headless":
                case "--help":
                case "--practice":
                case "--autoplay":
                    // Refuses "--headless=1" instead of ignoring the value. In "--headless 1" the
                    // "1" becomes the next argument and fails in the default case.
                    if (inlineValue != null)
                    {
                        error = $"{arg} takes no value";
                        return false;
                    }
                    // The last arm stands for --help, so a flag added to the labels above needs
                    // its own arm here. Help doesn't end the parse: "--help --frames 0" still
                    // fails on the frame count.
                    options = arg switch
                    {
                        "--headless" => options with { Headless = true },
                        "--practice" => options with { Practice = true },
                        "--autoplay" => options with { Autoplay = true },
                        _ => options with { Help = true },
                    };
                    break;
                case "--quickplay":
                case "--standard":
                case "--deathmatch":
                    if (inlineValue != null)
                    {
                        error = $"{arg} takes no value";
                        return false;
                    }
                    // The last arm is --deathmatch. SetLaunch refuses a second online mode, so
                    // these three and the two room options exclude one another.
                    if (!SetLaunch(ref options, arg, new MenuLaunch(arg switch
                        {
                            "--quickplay" => MainMenuAction.QUICKPLAY,
                            "--standard" => MainMenuAction.STANDARD,
                            _ => MainMenuAction.DEATHMATCH,
                        }), out error)) return false;
                    break;
                case "--host-room":
                case "--join-room":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var roomText, out error)) return false;
                    // Only the first colon splits, so a password may contain colons but a name
                    // can't: "den:a:b" gives the name "den" and the password "a:b".
                    var colon = roomText.IndexOf(':');
                    // Below 1 covers both a missing colon (-1) and an empty name (0); a colon in
                    // the last place means an empty password.
                    if (colon < 1 || colon == roomText.Length - 1)
                    {
                        error = $"{arg} needs NAME:PASSWORD, both not empty, not '{roomText}'";
                        return false;
                    }
                    // Hosting and joining carry the same menu action; the final argument, true for
                    // --join-room, tells them apart.
                    if (!SetLaunch(ref options, arg, new MenuLaunch(MainMenuAction.DEATHMATCH, roomText[..colon], roomText[(colon + 1)..], arg == "--join-room"), out error)) return false;
                    break;
                case "--matches":
                    if (!TakeCount(args, ref i, arg, inlineValue, "matches", out var matches, out error)) return false;
                    options = options with { Matches = matches };
                    break;
                case "--difficulty":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var difficultyText, out error)) return false;
                    if (!PracticeDifficultySetting.TryParse(difficultyText, out var difficulty))
                    {
                        error = $"--difficulty needs Rookie, Veteran or Champion, not '{difficultyText}'";
                        return false;
                    }
                    options = options with { Difficulty = difficulty };
                    break;
                case "--balance":
                    // Sets only the match count. That nothing but --seed and --out goes with it is
                    // checked after the loop, when all options are known.
                    if (!TakeCount(args, ref i, arg, inlineValue, "matches", out var balance, out error)) return false;
                    options = options with { Balance = balance };
                    break;
                case "--out":
                    if (!TakeText(args, ref i, arg, inlineValue, "a folder", out var output, out error)) return false;
                    options = options with { Out = output };
                    break;
                case "--scene":
                    if (!TakeText(args, ref i, arg, inlineValue, "a scene name", out var scene, out error)) return false;
                    options = options with { Scene = scene };
                    break;
                case "--screenshot":
                    if (!TakeText(args, ref i, arg, inlineValue, "a file path", out var path, out error)) return false;
                    options = options with { Screenshot = path };
                    break;
                case "--shots":
                    if (!TakeText(args, ref i, arg, inlineValue, "a folder", out var folder, out error)) return false;
                    options = options with { Shots = folder };
                    break;
                case "--linger":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var lingerText, out error)) return false;
                    // The invariant culture reads "1.5" the same way on every system. The finite
                    // test is needed because TryParse accepts "NaN", which would pass the range
                    // test, since NaN < 0 is false. Zero is allowed here, unlike for --seconds.
                    if (!double.TryParse(lingerText, NumberStyles.Float, CultureInfo.InvariantCulture, out var linger) ||
                        !double.IsFinite(linger) || linger < 0)
                    {
                        error = $"--linger needs a number of seconds, 0 or more, not '{lingerText}'";
                        return false;
                    }
                    options = options with { Linger = linger };
                    break;
                case "--seconds":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var secondsText, out error)) return false;
                    // Zero is refused as well as negative numbers. NaN would slip through "<= 0"
                    // too, so the finite test has to stay.
                    if (!double.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ||
                        !double.IsFinite(seconds) || seconds <= 0)
                    {
                        error = $"--seconds needs a number of seconds above 0, not '{secondsText}'";
                        return false;
                    }
                    options = options with { Seconds = seconds };
                    break;
                case "--speed":
                    if (!TakeCount(args, ref i, arg, inlineValue, "times", out var speed, out error)) return false;
                    // TakeCount has already refused 0 and anything that isn't a whole number, so
                    // only the upper limit is left to check.
                    if (speed > LaunchOptions.MaxSpeed)
                    {
                        error = $"--speed needs a whole number of times from 1 to {LaunchOptions.MaxSpeed}, not '{speed}'";
                        return false;
                    }
                    options = options with { Speed = speed };
                    break;
                case "--frames":
                    if (!TakeCount(args, ref i, arg, inlineValue, "frames", out var frames, out error)) return false;
                    options = options with { Frames = frames };
                    break;
                case "--server":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var serverText, out error)) return false;
                    // An absolute address may have any scheme, such as file, so the second test
                    // also asks that a room service address can be made from it. That result is
                    // only compared with null; the options keep the address as it was given.
                    if (!Uri.TryCreate(serverText, UriKind.Absolute, out var server) || RoomServiceAddress.Of(server) == null)
                    {
                        error = $"--server needs an http://, https://, ws:// or wss:// address, not '{serverText}'";
                        return false;
                    }
                    options = options with { Server = server };
                    break;
                case "--replay":
                    if (!TakeText(args, ref i, arg, inlineValue, "the path of a match's log", out var replay, out error)) return false;
                    options = options with { Replay = replay };
                    break;
                case "--side":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var sideText, out error)) return false;
                    // Compares the text itself, so "01" is refused, and the subtraction below can
                    // rely on a single digit: '2' - '0' is 2.
                    if (sideText is not ("1" or "2"))
                    {
                        error = $"--side needs 1 or 2, not '{sideText}'";
                        return false;
                    }
                    options = options with { Side = sideText[0] - '0' };
                    break;
                case "--seed":
                    if (!TakeValue(args, ref i, arg, inlineValue, out var seedText, out error)) return false;
                    // Allows a minus sign but no spaces or separators, and fails outside the range
                    // of int. "--seed -5" works because TakeValue turns away only arguments that
                    // begin with two dashes.
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = $"--seed needs a whole number, not '{seedText}'";
                        return false;
                    }
                    options = options with { Seed = seed };
                    break;
                default:
                    // A leading dash marks a mistyped option, anything else a stray word. The
                    // value is already split off, so "--foo=1" is reported as "unknown option
                    // --foo".
                    error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'";
                    return false;
            }
        }

        // From here on the checks compare options with each other. They wait for the end of the
        // loop so that "--matches 3 --autoplay" is accepted in either order, and the first one
        // that fails gives the message.
        if (options is { Seconds: not null, Frames: not null })
        {
            error = "--seconds and --frames can't be used together";
            return false;
        }
        if (options is { Matches: not null, Autoplay: false })
        {
            error = "--matches needs --autoplay";
            return false;
        }
        if (options is { Out: not null, Balance: null })
        {
            error = "--out needs --balance";
            return false;
        }
        // Clears the three options that may be given and compares the rest with fresh defaults, so
        // anything else that was set makes the two differ, --headless included. "--balance 100
        // --seed 7" passes. An option added to LaunchOptions later is refused here without a
        // change, as long as it takes part in the comparison.
        if (options is { Balance: not null } && options with { Balance = null, Seed = null, Out = null } != new LaunchOptions())
        {
            error = "--balance plays its own matches headless; it takes only --seed and --out";
            return false;
        }
        if (options is { Shots: not null, Autoplay: false })
        {
            error = "--shots needs --autoplay";
            return false;
        }
        if (options is { Linger: not null, Autoplay: false })
        {
            error = "--linger needs --autoplay";
            return false;
        }
        if (options is { Practice: true, Launch: not null })
        {
            error = "--practice can't be used with an online mode";
            return false;
        }
        // Covers all five online options, since each of them fills Launch.
        if (options is { Launch: not null, Scene: not null })
        {
            error = "an online mode starts from the menu; it can't be used with --scene";
            return false;
        }
        if (options is { Practice: true, Scene: not null })
        {
            error = "--practice opens the battle screen; it can't be used with --scene";
            return false;
        }
        if (options is { Side: not null, Replay: null })
        {
            error = "--side needs --replay";
            return false;
        }
        // --matches, --shots and --linger need no mention: without --autoplay they have failed
        // above, and with it they fail here. --side, --headless and the length options stay
        // allowed.
        if (options.Replay != null && (options.Practice || options.Autoplay || options.Launch != null || options.Scene != null || options.Server != null))
        {
            error = "--replay plays the stored match's own side; it can't be used with --practice, --autoplay, an online mode, --scene or --server";
            return false;
        }
        if (options is { Headless: true, Screenshot: not null })
        {
            error = "--screenshot needs a window; it can't be used with --headless";
            return false;
        }
        if (options is { Headless: true, Shots: not null })
        {
            error = "--shots needs a window; it can't be used with --headless";
            return false;
        }
        // Launch is null for a replay too, so "--replay FILE --headless --speed 4" is refused,
        // while "--headless --speed 4 --quickplay" passes. In a window --speed needs no online
        // mode.
        if (options is { Headless: true, Speed: not null, Launch: null })
        {
            error = "--speed with --headless needs an online mode: offline a headless run already goes as fast as it can";
            return false;
        }
        // The error text is empty here, because each helper clears it when it succeeds.
        return true;
    }

    /// <summary>
    /// Must list each option that the switch handles. One left out would get past the duplicate
    /// check, and a repeated value would then silently replace the earlier one.
    /// </summary>
    static bool IsKnown(string arg) => arg is "--headless" or "--help" or "--scene" or "--screenshot" or "--seconds" or "--frames" or "--seed"
        or "--practice" or "--autoplay" or "--matches" or "--shots" or "--linger" or "--server" or "--difficulty" or "--balance" or "--out"
        or "--quickplay" or "--standard" or "--deathmatch" or "--host-room" or "--join-room" or "--speed" or "--replay" or "--side";

    // One online mode at most.
    static bool SetLaunch(ref LaunchOptions options, string arg, MenuLaunch launch, out string error)
    {
        error = "";
        // The same option twice is caught earlier by the duplicate check, so this is for two
        // different modes. "--quickplay --standard" names the second, --standard, and the options
        // keep the first.
        if (options.Launch != null)
        {
            error = $"{arg} can't be used with another online mode";
            return false;
        }
        options = options with { Launch = launch };
        return true;
    }

    // A value that is not blank; the message says what the option needs.
    static bool TakeText(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, string what, out string value, out string error)
    {
        if (!TakeValue(args, ref i, name, inlineValue, out value, out error)) return false;
        // Trimming is only for the test; the value goes back with its spaces, since they may
        // belong to a path.
        if (value.Trim().Length > 0) return true;
        error = $"{name} needs {what}";
        return false;
    }

    // A whole number above 0, of the given unit.
    static bool TakeCount(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, string unit, out int count, out string error)
    {
        // Set first because an out parameter needs a value before the early return below.
        count = 0;
        if (!TakeValue(args, ref i, name, inlineValue, out var text, out error)) return false;
        // NumberStyles.None takes digits only, so "+5", "-5", "1.5" and " 5" all fail, as does a
        // number too big for int, such as 3000000000. "0" parses and is then refused by the second
        // test.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count > 0) return true;
        error = $"{name} needs a whole number of {unit} above 0, not '{text}'";
        return false;
    }

    /// <summary>
    /// Takes the value after '=' if there was one, otherwise the next argument. It doesn't judge
    /// the content: an empty value succeeds here and is left to the caller's own check.
    /// </summary>
    static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, out string value, out string error)
    {
        error = "";
        if (inlineValue != null)
        {
            value = inlineValue;
            return true;
        }
        // An argument that begins with two dashes is read as the next option, so "--out
        // --headless" reports a missing value instead of using "--headless" as the folder. A value
        // that really begins that way must be written with '='.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{name} needs a value";
            return false;
        }
        // Leaves i on the value, so the loop's own i++ goes on to the next option. With "--frames
        // 90 --headless", i goes from 0 to 1 here and the loop continues at 2.
        value = args[++i];
        return true;
    }
}
