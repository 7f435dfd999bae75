/*
 * Starts the game twice in turn on one port and one data folder: the first run only creates the
 * account, the second hosts the server again and signs in from stored preferences. The sign-in
 * must succeed at the first attempt, which the second run's output has to show.
 */
using System.Diagnostics;
using System.Globalization;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Desktop.Online;
using static Tarnhollow.Testing.LoopbackPorts;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>A window that hosts the game's own server signs in by itself as soon as that server answers.</summary>
[Collection(SharedDisplay.Name)]
public sealed class HostedAutoLoginWindowTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [SkippableFact]
    public async Task The_auto_login_of_a_hosting_window_waits_for_its_server_and_is_not_refused_and_retried()
    {
        Display.Require();
        var port = FreePort();
        var data = Directory.CreateTempSubdirectory("tarnhollow-autologin-data-").FullName;
        var config = Directory.CreateTempSubdirectory("tarnhollow-autologin-config-").FullName;
        // The shared data folder replaces the one GameProcess deletes with each process, so the
        // account outlives the first run.
        var environment = new Dictionary<string, string?>
        {
            [EmbeddedServer.PortVariable] = port.ToString(CultureInfo.InvariantCulture),
            ["Server__LoneSearchBots"] = "false",
            ["XDG_DATA_HOME"] = data,
        };
        try
        {
            // A first start makes the account on its own server, which keeps it in the data folder.
            var name = "auto" + Guid.NewGuid().ToString("N")[..8];
            using (var first = GameProcess.Start([], environment))
            {
                first.WaitForOutput($"Hosting the room service at ws://127.0.0.1:{port}/rt", Timeout);
                await HostHandOverWindowTests.Register(port, name);
                first.Process.Kill();
                // Waits for the real end, since the next start needs the same port and data
                // folder.
                first.Process.WaitForExit();
            }
            HostHandOverWindowTests.StoreAutoLogin(config, name);

            using var game = GameProcess.Start([], new Dictionary<string, string?>(environment) { ["XDG_CONFIG_HOME"] = config });
            game.WaitForOutput($"First frame of '{LoginScene.Name}' drawn", Timeout);
            // Measures from the first drawn frame; the time is only printed, not checked.
            var window = Stopwatch.StartNew();
            game.WaitForOutput("Signed in as " + name, Timeout);
            var menu = window.Elapsed;
            Console.WriteLine($"Window to menu with the auto-login, hosting: {menu.TotalSeconds:0.00} s");

            // Without this, a sign-in on a server hosted elsewhere would pass too.
            Assert.Contains($"Hosting the room service at ws://127.0.0.1:{port}/rt", game.Output);
            Assert.DoesNotContain("Retrying in", game.Output);
        }
        finally
        {
            // The second game is already disposed here, as its scope is the try block.
            Directory.Delete(data, recursive: true);
            Directory.Delete(config, recursive: true);
        }
    }
}
