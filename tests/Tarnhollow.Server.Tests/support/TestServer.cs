using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Hosting;
using Tarnhollow.Server.Rooms;
using Tarnhollow.Testing;

namespace Tarnhollow.Server.Tests.Support;

/// <summary>Starts the whole server in-process on free loopback ports; disposing stops it.</summary>
public static class TestServer
{
    public static Task<RunningServer> StartAsync(string? primarySilo = null, int? siloPort = null, params string[] extra) =>
        StartAsync(null, primarySilo, siloPort, extra);

    /// <summary>The same, with the server's log (from the level given) kept in <paramref name="log"/>.</summary>
    public static Task<RunningServer> StartAsync(LogRecorder? log, string? primarySilo = null, int? siloPort = null, params string[] extra) =>
        StartAsync(log, null, primarySilo, siloPort, extra);

    /// <summary>The same, with the rooms' matches on <paramref name="matchTime"/> when one is given.</summary>
    public static Task<RunningServer> StartAsync(LogRecorder? log, TimeProvider? matchTime, string? primarySilo = null, int? siloPort = null, params string[] extra)
    {
        string[] args =
        [
            "--port", "0",
            "--silo-port", (siloPort ?? LoopbackPorts.FreePort()).ToString(),
            "--cluster-id", "test-" + Guid.NewGuid().ToString("N"),
            "--Logging:LogLevel:Default", "Warning",
            "--Backend:DataFolder", TestDataFolders.New(),
            .. primarySilo == null ? Array.Empty<string>() : ["--primary-silo", primarySilo],
            .. extra,
        ];
        return ServerHost.StartAsync(args, builder =>
        {
            if (matchTime != null) builder.Services.AddSingleton(new MatchClock(matchTime));
            if (log == null) return;
            builder.Logging.AddProvider(new RecordingLoggerProvider(log));
            builder.Logging.AddFilter("Tarnhollow", LogLevel.Debug);
        });
    }
}
