using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tarnhollow.Client.Scenes;

namespace Tarnhollow.Bench;

/// <summary>
/// Cold start: the built game launched as a player would launch it, a few times, each reporting in its log how long
/// after its process started the first frame of its first screen was drawn: the sign-in screen, for a player who has
/// not signed in here before (each launch has a home of its own).
/// </summary>
static partial class ColdStartFigures
{
    const int Launches = 5;

    [GeneratedRegex($@"First frame of '{LoginScene.Name}' drawn (\d+) ms after the process started")]
    private static partial Regex FirstFrameLine();

    public static void Print()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("cold start: skipped (no display; run under .ci/with-xvfb)");
            return;
        }
        // The game is built next to the benchmark, in the same configuration.
        var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tarnhollow.Desktop.exe" : "Tarnhollow.Desktop");
        if (!File.Exists(program))
        {
            Console.WriteLine($"cold start: skipped ({program} is not built)");
            return;
        }

        // Preferences and logs of these runs go to a folder of their own, not the user's.
        var home = Directory.CreateTempSubdirectory("tarnhollow-bench-");
        var times = new List<double>();
        try
        {
            for (var i = 0; i < Launches; i++)
            {
                if (Launch(program, home.FullName) is { } ms) times.Add(ms);
                else
                {
                    Console.WriteLine("cold start: the game printed no first-frame line; no figures");
                    return;
                }
            }
        }
        finally
        {
            home.Delete(recursive: true);
        }
        times.Sort();
        Console.WriteLine($"cold start (the built game, {Launches} launches with --frames 3, process start to the first drawn frame of the sign-in screen)");
        Console.WriteLine($"  {times[times.Count / 2],6:F0} ms median   {times[^1],6:F0} ms max");
    }

    static double? Launch(string program, string home)
    {
        // The first step runs before the window's loop and the last one closes the window undrawn: three frames draw one.
        var start = new ProcessStartInfo(program, ["--frames", "3"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var match = FirstFrameLine().Match(output);
        if (!match.Success)
        {
            Console.Error.Write(output);
            Console.Error.Write(error.Result);
        }
        return match.Success ? double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }
}
