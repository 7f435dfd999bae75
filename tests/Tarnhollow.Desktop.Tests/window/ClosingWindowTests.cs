using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Tarnhollow.Desktop.Online;
using Xunit.Abstractions;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>
/// Closing the game in a window that hosts its own server, signed in at the connected menu, by Escape and by
/// SIGTERM: the window and the server go at once, and what the game keeps is kept.
/// </summary>
public sealed class ClosingWindowTests(ITestOutputHelper output)
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // The goal is 2 s from the key or the signal to the end of the process; the rest is room for a loaded machine.
    static readonly TimeSpan CloseBound = TimeSpan.FromSeconds(3);

    [SkippableTheory]
    [InlineData("Escape")]
    [InlineData("SIGTERM")]
    public void The_connected_menu_closes_with_its_server_at_once_keeping_its_preferences_and_log(string how)
    {
        Display.Require();
        Skip.If(OperatingSystem.IsWindows(), "SIGTERM is a POSIX signal");
        var port = FreePort();
        using var game = GameProcess.Start([], new Dictionary<string, string?> { [EmbeddedServer.PortVariable] = port.ToString(CultureInfo.InvariantCulture) });
        var window = game.FindWindow(Timeout);
        game.WaitForOutput($"Hosting the room service at ws://127.0.0.1:{port}/rt", Timeout);
        var name = "close" + Guid.NewGuid().ToString("N")[..8];
        game.Register(window, name, "close-pass-1", Timeout);
        // The menu's room-service connection is open.
        game.WaitForOutput("DING DONG CONNECT", Timeout);

        var watch = Stopwatch.StartNew();
        var (code, text) = how == "Escape"
            ? GameProcess.XdoTool("key", "--window", window.ToString(CultureInfo.InvariantCulture), "Escape")
            : Run("kill", "-TERM", game.Process.Id.ToString(CultureInfo.InvariantCulture));
        Assert.True(code == 0, $"{how} not sent: {text}");
        var exited = game.Process.WaitForExit(CloseBound);
        output.WriteLine(exited ? $"{how}: the process ended {watch.Elapsed.TotalSeconds:0.00} s after it" : $"{how}: the process still runs");
        Assert.True(exited, $"the game still runs {CloseBound.TotalSeconds:0} s after {how}\n{game.Output}\n{game.Errors}");
        game.Process.WaitForExit();
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");

        // The server went with the window: its port is free again.
        using (var probe = new TcpListener(IPAddress.Loopback, port)) probe.Start();
        Assert.Contains(name, File.ReadAllText(Path.Combine(game.Home, "config", "Tarnhollow", "preferences.json")));
        // The day's log (the next day's is made ahead, empty, so lines written past midnight are private too).
        var logs = Directory.GetFiles(Path.Combine(game.Home, "data", "Tarnhollow", "logs"), "tarnhollow-*.log");
        Assert.Single(logs, log => File.ReadAllText(log).Contains("Window closed after", StringComparison.Ordinal));
    }

    static (int code, string output) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        var text = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, text);
    }

    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
