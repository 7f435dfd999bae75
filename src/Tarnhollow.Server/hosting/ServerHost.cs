using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Orleans.Configuration;


namespace Tarnhollow.Server.Hosting;

/// <summary>Assembles the whole server — the realtime gateway, the co-hosted silo and every module — as one app.</summary>
public static class ServerHost
{
    static readonly Dictionary<string, string> Switches = new()
    {
        ["--address"] = "Server:Address",
        ["--port"] = "Server:Port",
        ["--redis"] = "Orleans:Redis",
        ["--silo-port"] = "Orleans:SiloPort",
        ["--primary-silo"] = "Orleans:PrimarySilo",
        ["--cluster-id"] = "Orleans:ClusterId",
    };

    /// <summary>Builds the app from the command line, the environment and appsettings.json.</summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null) => Build(Configure(args, configure));

    /// <summary>
    /// Runs the server until it is stopped. A port it needs that another program holds ends it before anything
    /// starts, with one line on <paramref name="errors"/> and exit code 1.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter errors)
    {
        var builder = Configure(args, null);
        if (PortCheck.FirstTaken(ServerSettings.From(builder.Configuration)) is { } taken)
        {
            errors.WriteLine($"Tarnhollow server not started: {taken}");
            return 1;
        }
        await Build(builder).RunAsync();
        return 0;
    }

    static WebApplicationBuilder Configure(string[] args, Action<WebApplicationBuilder>? configure)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddCommandLine(args, Switches);
        configure?.Invoke(builder);
        return builder;
    }

    static WebApplication Build(WebApplicationBuilder builder)
    {
        var settings = ServerSettings.From(builder.Configuration);
        builder.WebHost.UseUrls($"http://{settings.Address}:{settings.Port}");
        // A realtime socket's upgrade is answered before the HTTP layer, which would hold its request for the socket's life.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.ConfigureEndpointDefaults(listen =>
            listen.Use(Gateway.RealtimeHandshake.Middleware(listen.ApplicationServices))));
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.TryAddSingleton(new Rooms.MatchClock(TimeProvider.System));
        builder.Services.Configure<Referee.RefereeSettings>(builder.Configuration.GetSection(Referee.RefereeSettings.Section));
        builder.UseOrleans(silo => ConfigureSilo(silo, settings));
        // The web server listens while the silo starts; connections wait for `SiloReadiness` before any grain call.
        builder.Services.Configure<HostOptions>(host => host.ServicesStartConcurrently = true);
        builder.Services.AddSingleton<SiloReadiness>();
        builder.Services.AddSingleton<ILifecycleParticipant<ISiloLifecycle>>(provider => provider.GetRequiredService<SiloReadiness>());
        ServerModules.AddServices(builder);

        var app = builder.Build();
        app.MapGet("/", () => "Tarnhollow server");
        ServerModules.MapEndpoints(app);
        return app;
    }

    /// <summary>Builds and starts the server; the result knows the address it ended up on.</summary>
    public static async Task<RunningServer> StartAsync(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var app = Build(args, configure);
        await app.StartAsync();
        // Read only after the start: with port 0 the real port is known once the server has bound
        // it.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, new Uri(address));
    }

    static void ConfigureSilo(ISiloBuilder silo, ServerSettings settings)
    {
        // The directory cache's table is made at its full size up front, and each room's entry writes a page of it:
        // a million entries' table took about 3 KiB of resident memory per room. A silo's gateway calls far fewer
        // rooms than this; a location dropped from the cache is looked up again.
        silo.Configure<GrainDirectoryOptions>(directory => directory.CacheSize = 100_000);
        silo.Configure<ClusterOptions>(cluster =>
        {
            cluster.ClusterId = settings.ClusterId;
            cluster.ServiceId = "tarnhollow";
        });
        if (settings.Redis != null)
        {
            silo.UseRedisClustering(options => options.ConfigurationOptions = StackExchange.Redis.ConfigurationOptions.Parse(settings.Redis));
            // No Orleans clients connect from outside: the gateway port stays closed.
            silo.ConfigureEndpoints(IPAddress.Parse(settings.AdvertisedAddress), settings.SiloPort, 0);
            // A lost silo's players are told within 2 s (Rooms.LostSilos): probes every half second, suspected after
            // two missed (and an indirect probe through another silo), rather than Orleans' 5 s and three.
            silo.Configure<ClusterMembershipOptions>(membership =>
            {
                membership.ProbeTimeout = TimeSpan.FromMilliseconds(500);
                membership.MinProbeTimeout = TimeSpan.FromMilliseconds(250);
                membership.NumMissedProbesLimit = 2;
            });
        }
        else
        {
            var primary = settings.PrimarySilo is { } p ? IPEndPoint.Parse(p) : null;
            silo.UseLocalhostClustering(settings.SiloPort, 0, primary, "tarnhollow", settings.ClusterId);
        }
    }
}
