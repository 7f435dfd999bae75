/*
 * Checks which HTTP paths a server answers with and without the identity provider, and how its
 * process ends when a port is taken. The first test asks a TestServer over HTTP. The second runs
 * the server's dll as a child process, because it compares an exit code and the whole of both
 * output streams.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Net;
using Tarnhollow.Server.Tests.Support;
using Tarnhollow.Testing;

namespace Tarnhollow.Server.Tests.Hosting;

// What a server started as it comes gives a real deployment: no development identity provider (whose test accounts
// anyone can read about), and a port another program holds said in one line with exit code 1.
public sealed class DeploymentDefaultsTests
{
    static readonly string[] ProviderPaths = ["connect/signin", "connect/authorize?client_id=tarnhollow-facebook-desktop", "graph/me", ".well-known/openid-configuration"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_identity_provider_is_served_only_when_turned_on(bool enabled)
    {
        await using var server = await TestServer.StartAsync(null, null, enabled ? ["--Identity:Enabled", "true"] : []);
        using var http = new HttpClient { BaseAddress = server.Http };

        foreach (var path in ProviderPaths)
        {
            using var answer = await http.GetAsync(path);
            // Another error status still shows the path is served, so only 404 is ruled out.
            if (enabled) Assert.NotEqual(HttpStatusCode.NotFound, answer.StatusCode);
            else Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        }
        using var token = await http.PostAsync("connect/token", new FormUrlEncodedContent([
            KeyValuePair.Create("grant_type", "password"), KeyValuePair.Create("username", "tester"), KeyValuePair.Create("password", "tester-password")]));
        // With the provider on, the password grant gets 400: the endpoint exists but turns the
        // request down. Off, there is no endpoint at all.
        Assert.Equal(enabled ? HttpStatusCode.BadRequest : HttpStatusCode.NotFound, token.StatusCode);
        // The backends stay.
        Assert.Equal("0", await http.GetStringAsync("api/GetLeaderboardData.php"));
    }

    [Theory]
    [InlineData("--port", "port {0} on 127.0.0.1 (Server:Port) is in use by another program")]
    [InlineData("--silo-port", "the silo port {0} on 127.0.0.1 (Orleans:SiloPort) is in use by another program")]
    public async Task A_port_in_use_ends_the_server_with_one_line_and_exit_code_1(string option, string expected)
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        // Port 0 lets the system choose, so the number is known only after Start.
        var taken = ((IPEndPoint)holder.LocalEndpoint).Port;
        var ports = new Dictionary<string, string> { ["--port"] = LoopbackPorts.FreePort().ToString(), ["--silo-port"] = LoopbackPorts.FreePort().ToString() };
        // Both options begin with free ports and just the one under test is overwritten, so the
        // other cannot cause the failure.
        ports[option] = taken.ToString();
        var folder = TestDataFolders.New();

        using var server = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "Tarnhollow.Server.dll"), "--port", ports["--port"], "--silo-port", ports["--silo-port"],
                "--cluster-id", "port-" + taken, "--Backend:DataFolder", folder,
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Both reads start before the wait: a child that fills an unread pipe would block and not
        // exit.
        var output = server.StandardOutput.ReadToEndAsync();
        var errors = server.StandardError.ReadToEndAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await server.WaitForExitAsync(deadline.Token); }
        catch (OperationCanceledException)
        {
            // Disposing a Process does not end it, so a child past the deadline is killed here.
            server.Kill(entireProcessTree: true);
            throw;
        }

        Assert.Equal(1, server.ExitCode);
        Assert.Equal("", await output);
        Assert.Equal($"Tarnhollow server not started: {string.Format(expected, taken)}\n", await errors);
    }
}
