/*
 * Tests the leaderboard screen with the real game process and an HTTP server living inside the
 * test class. The constructor finds a free port, starts the listener and leaves the Serve loop
 * running; the test hands the address to the game through Backend, clicks the button and waits for
 * the exit. It then checks both ends: the request the server recorded and the pixels of the
 * screenshot. Dispose closes the listener, which also ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Scenes;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>
/// The menu's online screens in a real window, against a small backend of the test's own on a free loopback
/// port: the leaderboard it serves, and the bug reporter's button.
/// </summary>
[Collection(SharedDisplay.Name)]
public sealed class OnlineScreensWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    readonly string folder = Directory.CreateTempSubdirectory("tarnhollow-online-").FullName;
    readonly HttpListener listener = new();
    /// <summary>
    /// Filled by the Serve loop and read by the test on another thread, so both take the lock on
    /// it.
    /// </summary>
    readonly List<string> asked = [];
    readonly string root;

    /// <summary>
    /// Two JSON objects joined by a bar, not a JSON array. The first one's ratio is what the test
    /// later looks for in gold.
    /// </summary>
    const string Table =
        "{\"playername\":\"Ann the Bold\",\"wins\":9,\"lost\":1,\"winratio\":0.9}|{\"playername\":\"Rook\",\"wins\":1,\"lost\":1,\"winratio\":0.5}";

    public OnlineScreensWindowTests()
    {
        int port;
        // Port 0 lets the system pick a free port, which HttpListener cannot do itself. The probe
        // must be closed before the listener takes the same number.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        // HttpListener accepts only prefixes that end in a slash.
        root = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(root);
        listener.Start();
        // Runs up to its first await before returning, so a request is already being waited for
        // when the constructor ends.
        _ = Serve();
    }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw one of these two, which is the
            // loop's normal end.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
            // Recorded before the answer is sent, so a table visible in the game implies the entry
            // is already in the list.
            lock (asked) asked.Add(context.Request.HttpMethod + " " + context.Request.Url!.AbsolutePath);
            var body = Encoding.UTF8.GetBytes(context.Request.Url!.AbsolutePath.EndsWith("GetLeaderboardData.php") ? Table : "{\"resultCode\":0,\"message\":\"\"}");
            // The length counts encoded bytes, not characters, and has to be set before the body
            // is written.
            context.Response.ContentLength64 = body.Length;
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Close();
        Directory.Delete(folder, recursive: true);
    }

    Dictionary<string, string?> Backend => new() { ["TARNHOLLOW_PHP_URL_ROOT"] = root, ["TARNHOLLOW_URL_ROOT"] = root };

    [SkippableFact]
    public void The_leaderboard_button_opens_the_table_the_server_sends()
    {
        Display.Require();
        var shot = Path.Combine(folder, "leaderboard.png");
        // Starts straight in the menu scene, so no login is needed before the click.
        using var game = GameProcess.Start(["--scene", MainMenuScene.Name, "--seconds", "8", "--screenshot", shot], Backend);
        var window = game.FindWindow(Timeout);
        game.WaitForOutput("First frame of '" + MainMenuScene.Name + "' drawn", Timeout);
        GameProcess.ClickDesign(window, MainMenuScene.LeaderboardButton);
        game.WaitForExit(Timeout);

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{game.Output}\n{game.Errors}");
        // What the game logged says whether the click was taken and the request queued.
        lock (asked) Assert.True(asked.Contains("GET /api/GetLeaderboardData.php"), $"the server heard [{string.Join(", ", asked)}]\n{game.Output}");
        var png = PngImage.Load(shot);
        // The first row's stripe where the menu's name field was, and gold ratio digits at its right end.
        var gold = 0;
        // Scans 65 by 35 pixels, 2275 in all, of which at least 31 must be gold.
        for (var x = 560; x < 625; x++)
            for (var y = 340; y < 375; y++)
                if (Near(png[x, y], Palette.Gold)) gold++;
        Assert.True(gold > 30, $"only {gold} gold pixels where the first row's ratio is written");
        Assert.False(Near(png[360, 940], Palette.Confirm), "the menu's PRACTICE button still shows under the leaderboard");
    }

    /// <summary>
    /// Channels are scaled from 0..1 to 255, and each must be less than 40 away.
    /// </summary>
    static bool Near((byte r, byte g, byte b) pixel, Tarnhollow.Engine.Colour expected) =>
        Math.Abs(pixel.r - expected.R * 255) < 40 && Math.Abs(pixel.g - expected.G * 255) < 40 && Math.Abs(pixel.b - expected.B * 255) < 40;
}
