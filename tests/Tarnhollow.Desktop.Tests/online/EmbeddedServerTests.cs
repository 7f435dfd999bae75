/*
 * Tests the server that the game hosts on its own machine: who hosts when two games share a port,
 * what the menu is told when the port is taken, and how the port setting is read. The hosting
 * tests start an EmbeddedServer in the background and await Ready before they look at Hosting or
 * OnlineStatus. The last test runs the real game as a process.
 */
using System.Net;
using System.Net.Sockets;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Platform;
using Tarnhollow.Desktop.Online;
using Tarnhollow.Engine;
using static Tarnhollow.Testing.LoopbackPorts;

namespace Tarnhollow.Desktop.Tests.Online;

/// <summary>The server the game hosts itself, each test on a free port of its own (never the game's default).</summary>
[Collection(InProcessServers.Name)]
public class EmbeddedServerTests
{
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task With_nothing_on_its_port_the_game_hosts_the_server_and_a_second_game_uses_that_one()
    {
        var port = FreePort();
        using var first = new World();
        using var second = new World();
        // Disposal runs in reverse order, so the joining side goes before the host it uses, and
        // both go before their worlds.
        await using var hosting = new EmbeddedServer(first, port);
        await using var joining = new EmbeddedServer(second, port);

        hosting.StartInBackground();
        // The first server must be ready before the second starts; otherwise it would be chance
        // which of them hosts.
        await hosting.Ready.WaitAsync(StartLimit);
        joining.StartInBackground();
        await joining.Ready.WaitAsync(StartLimit);

        Assert.True(hosting.Hosting);
        Assert.False(joining.Hosting);
        Assert.Null(OnlineStatus.Of(second).problem);

        // The second game really talks to the first one's server.
        var service = new WebSocketRoomService(second, RoomServiceAddress.Of(hosting.Http)!);
        second.Realtime.Use(service);
        service.Connect("1", "Second");
        // Waits at most 500 rounds of 10 ms or more, at least 5 s in all, and steps the world each
        // time so that the connection can move on.
        for (var i = 0; i < 500 && !service.IsConnected; i++)
        {
            await Task.Delay(10);
            second.Step(1f / 60);
        }
        Assert.True(service.IsConnected);
    }

    [Fact]
    public async Task A_port_held_by_another_program_is_said_in_one_line_for_the_menu()
    {
        // Port 0 lets the system pick a free port. The listener stays open until the test ends,
        // which keeps that port taken.
        using var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        var port = ((IPEndPoint)other.LocalEndpoint).Port;
        using var world = new World();
        await using var server = new EmbeddedServer(world, port);

        server.StartInBackground();
        await server.Ready.WaitAsync(StartLimit);
        world.Step(1f / 60);

        Assert.False(server.Hosting);
        var line = OnlineStatus.Of(world).problem;
        Assert.Equal($"The game's own server could not start: port {port} is in use by another program", line);
        Assert.DoesNotContain('\n', line!);
    }

    /// <summary>
    /// Unset and empty both mean the default port. 65535 is the last one accepted, with 0 and 65536
    /// refused just outside the range.
    /// </summary>
    [Theory]
    [InlineData(null, true, 47800)]
    [InlineData("", true, 47800)]
    [InlineData("48123", true, 48123)]
    [InlineData("65535", true, 65535)]
    [InlineData("0", false, 0)]
    [InlineData("65536", false, 0)]
    [InlineData("-5", false, 0)]
    [InlineData("48000x", false, 0)]
    public void The_port_setting_moves_the_server_or_is_refused_with_its_reason(string? value, bool accepted, int port)
    {
        // The lookup is passed in as a function, so the test never touches the real environment
        // variables.
        var ok = EmbeddedServer.TryReadPort(name => name == EmbeddedServer.PortVariable ? value : null, out var read, out var error);

        Assert.Equal(accepted, ok);
        if (accepted)
        {
            Assert.Equal(port, read);
            Assert.Equal(new Uri($"http://127.0.0.1:{port}/"), EmbeddedServer.HttpOn(read));
        }
        else Assert.Equal($"{EmbeddedServer.PortVariable} must be a port from 1 to 65535, not '{value}'", error);
    }

    [Fact]
    public void A_port_setting_that_is_not_a_port_stops_the_game_with_its_reason()
    {
        using var game = Window.GameProcess.Run(["--headless", "--quickplay"], StartLimit,
            new Dictionary<string, string?> { [EmbeddedServer.PortVariable] = "http" });

        Assert.Equal(CommandLine.UsageExitCode, game.ExitCode);
        Assert.Contains($"{EmbeddedServer.PortVariable} must be a port from 1 to 65535, not 'http'", game.Errors);
    }
}
