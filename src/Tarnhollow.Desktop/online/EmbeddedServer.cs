using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using System.Net;
using System.Net.Sockets;
using Tarnhollow.Client.Menu;
using Tarnhollow.Engine;
using Tarnhollow.Server.Hosting;

namespace Tarnhollow.Desktop.Online;

/// <summary>
/// The room service the game hosts itself when no server is given: started in the background on 127.0.0.1:47800
/// (or the port <see cref="PortVariable"/> names), or, when a Tarnhollow server already answers there (a second
/// window), that one is used. When the port is held by something else the menu says so in one line.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    public const string Address = ServerSettings.DefaultAddress;

    /// <summary>What a Tarnhollow server answers at its root.</summary>
    const string Greeting = "Tarnhollow server";

    /// <summary>The setting (environment: <c>Server__LoneSearchBots=false</c>) that turns the bots off.</summary>
    public const string LoneSearchBotsSetting = "Server:LoneSearchBots";

    /// <summary>The environment variable that moves the game's own server off its default port.</summary>
    public const string PortVariable = "TARNHOLLOW_SERVER_PORT";

    /// <summary>
    /// The port from <see cref="PortVariable"/>, or the default when it is not set; false, with the reason, for a
    /// value that is not a port (1 to 65535).
    /// </summary>
    public static bool TryReadPort(Func<string, string?> environment, out int port, out string error)
    {
        error = "";
        port = ServerSettings.DefaultPort;
        if (environment(PortVariable) is not { Length: > 0 } text) return true;
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535)
            return true;
        error = $"{PortVariable} must be a port from 1 to 65535, not '{text}'";
        return false;
    }

    /// <summary>The root of the game's own server on <paramref name="port"/>.</summary>
    public static Uri HttpOn(int port) => new($"http://{Address}:{port}/");

    /// <summary>The longest the server's stop may take: what has not stopped by then is cut off.</summary>
    public static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(1);

    readonly World world;
    readonly double botWaitSeconds;
    readonly int botSpeed;
    Task<RunningServer?>? starting;
    LoneSearchBots? bots;

    /// <summary>
    /// The game's own server for <paramref name="world"/>; tests give another port and a shorter bot wait. Its bots
    /// play at <paramref name="botSpeed"/> times the wall clock's pace, the game's own (its --speed).
    /// </summary>
    public EmbeddedServer(World world, int port = ServerSettings.DefaultPort, double botWaitSeconds = LoneSearchBots.WaitSeconds, int botSpeed = 1)
    {
        this.world = world;
        this.botWaitSeconds = botWaitSeconds;
        this.botSpeed = botSpeed;
        Port = port;
        Http = HttpOn(port);
    }

    public int Port { get; }
    public Uri Http { get; }

    /// <summary>True once this instance hosts the server itself (false while starting, or when another one answers).</summary>
    public bool Hosting => starting is { IsCompletedSuccessfully: true, Result: not null };

    /// <summary>The bots sent to lone quick-play searches, or null when this instance sends none.</summary>
    public LoneSearchBots? Bots => bots;

    /// <summary>Done when the server is up, another one was found, or starting failed.</summary>
    public Task Ready => starting ?? Task.CompletedTask;

    readonly TaskCompletionSource firstStart = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Done when the first start has ended, as <see cref="Ready"/>; unlike it, pending before that start begins.</summary>
    public Task FirstStart => firstStart.Task;

    /// <summary>Starts it on a worker thread; the menu's reconnection finds it once it listens.</summary>
    public void StartInBackground()
    {
        if (starting != null) return;
        starting = Task.Run(StartAsync);
        starting.ContinueWith(_ => firstStart.TrySetResult(), TaskScheduler.Default);
    }

    /// <summary>
    /// Called on each lost room-service connection: when the server this game used (another window's) has gone and
    /// its port is free, this game hosts the server itself, and the menu's reconnection finds it. Nothing happens
    /// before the first start, while a start is under way, or while this game hosts.
    /// </summary>
    public void TakeOver()
    {
        if (starting is not { IsCompleted: true } || Hosting) return;
        starting = Task.Run(StartAsync);
    }

    async Task<RunningServer?> StartAsync()
    {
        if (await AnswersAsTarnhollow())
        {
            world.MainLoop.Post(() => world.Log.Info($"Using the Tarnhollow server already at {Http}"));
            return null;
        }
        // Probed first: a window whose host is still shutting down tries again at its next lost connection, and a
        // port held by another program costs no start of the whole server each time.
        if (PortHeld() is { } held)
        {
            Refuse(held);
            return null;
        }
        try
        {
            var server = await ServerHost.StartAsync(
            [
                "--address", Address, "--port", Port.ToString(), "--silo-port", FreePort().ToString(),
                "--cluster-id", $"embedded-{Environment.ProcessId}-{Port}", "--Logging:LogLevel:Default", "Warning",
                // The player's own machine: its social sign-in buttons work against the development provider.
                "--Identity:Enabled", "true",
                // A sped-up game (a test's --speed) outruns the room's clock, which the referee's worlds keep: it
                // would see every hit late and refuse it.
                "--Referee:Enabled", botSpeed > 1 ? "false" : "true",
            ], builder =>
            {
                // The game answers the process's signals and stops the server as it closes; a server's own console
                // lifetime would take SIGTERM and Ctrl+C from the game and leave the window open.
                builder.Services.AddSingleton<IHostLifetime, GameOwnedLifetime>();
                builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = StopLimit);
            });
            world.MainLoop.Post(() =>
            {
                OnlineStatus.Of(world).problem = null;
                world.Log.Info($"Hosting the room service at {server.Realtime}");
            });
            // A lone player gets a bot after a while, unless the server's settings say no.
            if (server.Services.GetRequiredService<IConfiguration>().GetValue(LoneSearchBotsSetting, true))
                bots = new LoneSearchBots(server.Realtime, botWaitSeconds, botSpeed);
            return server;
        }
        catch (Exception e)
        {
            // Lost a race with a second window starting its own: use that one.
            if (await AnswersAsTarnhollow()) return null;
            Refuse(e);
            return null;
        }
    }

    void Refuse(Exception e)
    {
        var line = e is IOException or SocketException ? $"The game's own server could not start: port {Port} is in use by another program"
            : $"The game's own server could not start: {e.Message}";
        world.MainLoop.Post(() =>
        {
            var status = OnlineStatus.Of(world);
            // Said once, not again at every try of the reconnection.
            if (status.problem != line) world.Log.Warning($"{line} ({e.Message})");
            status.problem = line;
        });
    }

    SocketException? PortHeld()
    {
        var probe = new TcpListener(IPAddress.Parse(Address), Port);
        // As the server binds: closed connections of the last host, waiting out their time, do not hold the port.
        probe.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        try
        {
            probe.Start();
            return null;
        }
        catch (SocketException e) { return e; }
        finally { probe.Stop(); }
    }

    async Task<bool> AnswersAsTarnhollow()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(1) };
        try { return (await http.GetStringAsync(Http)).StartsWith(Greeting, StringComparison.Ordinal); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return false; }
    }

    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    // Started and stopped by the game, never by a signal to the process.
    sealed class GameOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        if (starting == null) return;
        var server = await starting;
        bots?.Dispose();
        if (server != null) await server.DisposeAsync();
    }
}
