using Microsoft.Extensions.Configuration;

namespace Tarnhollow.Server.Hosting;

/// <summary>
/// Where the server listens and how its silo finds the cluster. Read from appsettings.json, the environment
/// (<c>Server__Port</c>, <c>Orleans__Redis</c>) and the command line (<c>--port</c>, <c>--Server:Port</c>).
/// </summary>
public sealed record ServerSettings
{
    public const string DefaultAddress = "127.0.0.1";
    public const int DefaultPort = 47800;

    /// <summary>Server:Address — the address the HTTP and WebSocket endpoints listen on.</summary>
    public string Address { get; init; } = DefaultAddress;
    /// <summary>Server:Port — 0 picks a free port.</summary>
    public int Port { get; init; } = DefaultPort;
    /// <summary>Orleans:ClusterId — servers with the same id (and Redis) form one cluster.</summary>
    public string ClusterId { get; init; } = "tarnhollow";
    /// <summary>Orleans:SiloPort — silo-to-silo traffic.</summary>
    public int SiloPort { get; init; } = 11111;
    /// <summary>Orleans:AdvertisedAddress — the address other silos reach this one on.</summary>
    public string AdvertisedAddress { get; init; } = DefaultAddress;
    /// <summary>Orleans:Redis — a Redis connection string; set, the silo joins the cluster through Redis membership.</summary>
    public string? Redis { get; init; }
    /// <summary>Orleans:PrimarySilo — without Redis, the host:port of the silo that keeps localhost membership.</summary>
    public string? PrimarySilo { get; init; }

    public static ServerSettings From(IConfiguration configuration)
    {
        var server = configuration.GetSection("Server");
        var orleans = configuration.GetSection("Orleans");
        return new ServerSettings
        {
            Address = server["Address"] ?? DefaultAddress,
            Port = server.GetValue("Port", DefaultPort),
            ClusterId = orleans["ClusterId"] ?? "tarnhollow",
            SiloPort = orleans.GetValue("SiloPort", 11111),
            AdvertisedAddress = orleans["AdvertisedAddress"] ?? DefaultAddress,
            Redis = NullIfEmpty(orleans["Redis"]),
            PrimarySilo = NullIfEmpty(orleans["PrimarySilo"]),
        };
    }

    static string? NullIfEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
