/*
 * Times how fast a second game process takes over the server when the hosting one quits. Both get
 * the same port; the first must be hosting before the account is registered over HTTP, and the
 * stored login must be written before the second starts and reads it. From then on the test
 * follows the second process through its output alone. Register and StoreAutoLogin also serve
 * HostedAutoLoginWindowTests and share one password, so an account made by the one can be signed
 * in by the other.
 */
using System.Diagnostics;
using System.Globalization;
using Tarnhollow.Client.Services;
using Tarnhollow.Desktop.Online;
using Tarnhollow.Engine;
using static Tarnhollow.Testing.LoopbackPorts;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>
/// Two windows on one game's own server: the first hosts it, the second signs in by itself and plays on it. When the
/// first quits, the second hosts the server itself and is online again.
/// </summary>
[Collection(SharedDisplay.Name)]
public sealed class HostHandOverWindowTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    const string Password = "hand-over-1";

    [SkippableFact]
    public async Task When_the_hosting_window_quits_the_other_hosts_the_server_and_is_online_within_3_s()
    {
        Display.Require();
        var port = FreePort();
        var environment = new Dictionary<string, string?>
        {
            [EmbeddedServer.PortVariable] = port.ToString(CultureInfo.InvariantCulture),
            ["Server__LoneSearchBots"] = "false",
        };
        using var host = GameProcess.Start([], environment);
        // Starting the second window before this line appears could let it become the host
        // instead.
        host.WaitForOutput($"Hosting the room service at ws://127.0.0.1:{port}/rt", Timeout);

        var name = "hand" + Guid.NewGuid().ToString("N")[..8];
        await Register(port, name);
        var config = Directory.CreateTempSubdirectory("tarnhollow-handover-config-").FullName;
        try
        {
            StoreAutoLogin(config, name);
            // The copy adds the prepared preferences for this process only; they replace the
            // config folder GameProcess would give it.
            using var other = GameProcess.Start([], new Dictionary<string, string?>(environment) { ["XDG_CONFIG_HOME"] = config });
            other.WaitForOutput("DING DONG CONNECT", Timeout);
            // Proves the second window begins as a client, so hosting later is a real change of
            // role.
            Assert.Contains($"Using the Tarnhollow server already at http://127.0.0.1:{port}/", other.Output);

            var window = host.FindWindow(Timeout);
            var (code, text) = GameProcess.XdoTool("key", "--window", window.ToString(CultureInfo.InvariantCulture), "Escape");
            Assert.True(code == 0, $"xdotool could not press Escape: {text}");
            host.WaitForExit(Timeout);
            // The clock starts once the first process has ended, so its own shutdown time is not
            // counted.
            var quit = Stopwatch.StartNew();
            // Only text after this length counts below, or the first connection's "DING DONG
            // CONNECT" would end the wait at once.
            var before = other.Output.Length;
            while (!other.Output[before..].Contains("DING DONG CONNECT", StringComparison.Ordinal) && quit.Elapsed < Timeout) Thread.Sleep(20);
            // The loop also ends at the timeout without failing; the assertions below then report
            // it, with the output.
            var online = quit.Elapsed;

            Assert.Contains($"Hosting the room service at ws://127.0.0.1:{port}/rt", other.Output[before..]);
            Assert.True(online < TimeSpan.FromSeconds(3), $"online again {online.TotalSeconds:0.00} s after the host quit\n{other.Output[before..]}");
            Console.WriteLine($"Online again {online.TotalSeconds:0.00} s after the hosting window quit");
        }
        finally
        {
            // The second game is disposed on leaving the try block, before this deletes its
            // preferences.
            Directory.Delete(config, recursive: true);
        }
    }

    /// <summary>
    /// Makes the account by posting the form straight to the server, which must already answer on
    /// the port; a body of "0" counts as success.
    /// </summary>
    internal static async Task Register(int port, string name)
    {
        using var http = new HttpClient();
        var answer = await http.PostAsync($"http://127.0.0.1:{port}/api/Register.php",
            new FormUrlEncodedContent([new("username", name), new("password", Password)]));
        Assert.Equal("0", await answer.Content.ReadAsStringAsync());
    }

    // What a password login leaves for the next start, which then signs in by itself.
    internal static void StoreAutoLogin(string config, string name)
    {
        using var log = GameLog.Silent();
        // The path has to match where the game looks under XDG_CONFIG_HOME, or it would start
        // without a login.
        var preferences = new Preferences(Path.Combine(config, "Tarnhollow", "preferences.json"), log);
        preferences.SetString(C_Login.pp_username, name);
        preferences.SetString(C_Login.pp_password, StringCipher.Encrypt(Password, new LoginSettings().PassEncryptKey));
        preferences.SetInt(C_Login.pp_lastLoginType, 0);
        // A failed write shows here and not as a sign-in timeout later.
        Assert.True(preferences.Save());
    }
}
