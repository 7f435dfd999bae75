/*
 * Runs a server process and two headless game processes, kills the server once both games have
 * logged the start of their match, and checks how each game ends. The games are watched only from
 * outside, through exit code, standard output and the log files under each game's home folder.
 * StartServer and UntilListening bring the server up, UntilLogged polls a log until the match
 * runs, and Logged turns a log line's timestamp into a moment that can be set against the time of
 * the kill. Both games must have logged the start before the kill, because each measured delay
 * counts from it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Tarnhollow.Client.Match;
using Tarnhollow.Desktop.Tests.Window;
using Xunit.Abstractions;
using static Tarnhollow.Testing.LoopbackPorts;

namespace Tarnhollow.Desktop.Tests.Online;

/// <summary>
/// A standalone server process killed while two headless autoplayers are in the first turns of their match: each game
/// tries at once to take its seat back, as after a dropped socket, and ends the match with the error end screen when
/// the seat's window has passed with no server to take it from.
/// </summary>
public class KilledServerTests(ITestOutputHelper output)
{
    /// <summary>
    /// Bounds two separate waits: the server's first accepted connection, and each game's start
    /// line in its log.
    /// </summary>
    static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(2);
    /// <summary>
    /// Has to outlast the seat's window, the 3 s of tolerance allowed after it and the game's own
    /// shutdown, or a game behaving as expected would be cut off.
    /// </summary>
    static readonly TimeSpan EndLimit = TimeSpan.FromSeconds(45);

    [Fact]
    public async Task A_server_killed_mid_turn_has_both_clients_reconnect_at_once_then_show_the_error_end_screen_after_the_window_and_fail_their_runs()
    {
        var port = FreePort();
        var data = Directory.CreateTempSubdirectory("tarnhollow-killed-server-").FullName;
        using var server = StartServer(port, data);
        try
        {
            await UntilListening(port, server);
            string[] Args(int seed) => ["--headless", "--autoplay", "--quickplay", "--server", $"ws://127.0.0.1:{port}/rt", "--seed", seed.ToString(CultureInfo.InvariantCulture)];
            using var first = GameProcess.Start(Args(1));
            using var second = GameProcess.Start(Args(2));

            // The coin toss is over and the first turn's timer runs on both sides.
            UntilLogged(first, "Game start: quickplay");
            // The first game's line says nothing about the second: each process writes its own log
            // at its own pace.
            UntilLogged(second, "Game start: quickplay");
            // Local time, because the log's timestamps are local too and are subtracted from this
            // one. It is read before the kill, so no reaction to the kill can be stamped earlier
            // than it.
            var killedAt = DateTime.Now;
            server.Kill();
            await server.WaitForExitAsync();

            foreach (var game in new[] { first, second })
            {
                // Both games run out their window side by side, so by the time the first has
                // exited the second is normally done as well.
                game.WaitForExit(EndLimit);
                var log = Log(game);
                Assert.True(game.ExitCode == 1, $"exit {game.ExitCode}\n{log}");
                Assert.Matches(new Regex(@"\[ERR\] Autoplay: match 1 ended by the lost connection to the room service \(.+\)"), log);
                Assert.StartsWith(PVPManager.ConnectionErrorText, game.Output.Trim());
                var reconnecting = Logged(log, "Room service connection dropped mid-match") - killedAt;
                Assert.True(reconnecting < TimeSpan.FromSeconds(2), $"the game began to reconnect {reconnecting.TotalMilliseconds:0} ms after the kill\n{log}");
                var shown = Logged(log, "Game end: quickplay") - killedAt;
                var window = TimeSpan.FromSeconds(MatchResume.WindowSeconds);
                // The lower bound shows that the game kept trying for the whole window, the upper
                // one that it then gave up promptly: a window of 20 s would accept 20.000 to
                // 22.999 s.
                Assert.True(shown >= window && shown < window + TimeSpan.FromSeconds(3), $"the end screen showed {shown.TotalMilliseconds:0} ms after the kill\n{log}");
                output.WriteLine($"Killed server to reconnecting: {reconnecting.TotalMilliseconds:0} ms, to the end screen: {shown.TotalMilliseconds:0} ms");
            }
        }
        finally
        {
            // An assertion that fails before the kill leaves the server running, and disposing a
            // Process does not end it. The server variable is declared outside the try, so it is
            // still usable here.
            if (!server.HasExited) server.Kill();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The cluster id carries the port, so servers started on different ports get different ids.
    /// </summary>
    static Process StartServer(int port, string data)
    {
        var server = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "Tarnhollow.Server.dll"), "--port", port.ToString(CultureInfo.InvariantCulture),
                "--silo-port", FreePort().ToString(CultureInfo.InvariantCulture), "--cluster-id", "killed-" + port,
                "--Backend:DataFolder", data, "--Logging:LogLevel:Default", "Warning",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Both streams are redirected, so something has to read them: a full pipe would block the
        // server on its next write. The lines themselves are dropped.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        return server;
    }

    /// <summary>
    /// Returns as soon as a TCP connection is accepted, which shows an open port and no more. A
    /// refused connection throws SocketException and is tried again after 100 ms with a new client.
    /// </summary>
    static async Task UntilListening(int port, Process server)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Assert.False(server.HasExited, "the server exited before it listened");
            Assert.True(watch.Elapsed < StartLimit, "the server did not listen");
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(100);
            }
        }
    }

    /// <summary>
    /// Looks for the text before looking at the process, so a game that logs the line and exits
    /// straight away still counts. The failure messages carry the log and the error output, the
    /// only view into the other process.
    /// </summary>
    static void UntilLogged(GameProcess game, string text)
    {
        var watch = Stopwatch.StartNew();
        while (!Log(game).Contains(text, StringComparison.Ordinal))
        {
            if (game.Process.HasExited) Assert.Fail($"the game exited ({game.Process.ExitCode}) before logging '{text}'\n{Log(game)}\n{game.Errors}");
            if (watch.Elapsed > StartLimit) Assert.Fail($"the game did not log '{text}'\n{Log(game)}");
            Thread.Sleep(100);
        }
    }

    // The game's log file: every line with its local time.
    static string Log(GameProcess game)
    {
        var logs = Path.Combine(game.Home, "data", "Tarnhollow", "logs");
        // A poll may come before the game has created its log folder; that reads as an empty log.
        if (!Directory.Exists(logs)) return "";
        return string.Concat(Directory.GetFiles(logs, "*.log").Order().Select(path =>
        {
            // The game may still hold the file open for writing, so this handle has to allow other
            // writers; a plain read of the file would be refused on Windows.
            using var shared = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(shared).ReadToEnd();
        }));
    }

    // When the end screen was set up: it logs the game's end as it shows.
    // When the log first has a line holding the text.
    static DateTime Logged(string log, string text)
    {
        // The text must follow the level tag directly, as in "date time [INF] Game end:
        // quickplay", and is escaped so that its punctuation matches literally. Multiline lets ^
        // match at every line, and Match takes the earliest.
        var line = Regex.Match(log, @"^(\S+ \S+) \[\w+\] " + Regex.Escape(text), RegexOptions.Multiline);
        Assert.True(line.Success, $"'{text}' was not logged\n" + log);
        return DateTime.ParseExact(line.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
    }
}
