/*
 * Wires accounts, sessions, ratings, match logs and the other backend stores into the server in
 * two steps. AddBackends runs while services are being collected: it binds settings from
 * configuration, adds a file log and registers the stores as singletons, most of which are built
 * only when first asked for. MapBackends needs the built app, so it comes second: it takes the
 * database from the container, migrates it, then maps the endpoint groups. Call it before the app
 * runs, so that requests and hosted services meet a migrated schema.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Serilog;
using Tarnhollow.Server.Backend.Accounts;
using Tarnhollow.Server.Backend.Legacy;
using Tarnhollow.Server.Backend.Limits;
using Tarnhollow.Server.Backend.Matches;
using Tarnhollow.Server.Backend.Ratings;
using Tarnhollow.Server.Backend.Rest;
using Tarnhollow.Server.Backend.Storage;
using Tarnhollow.Server.Gateway;

namespace Tarnhollow.Server.Backend;

// The HTTP backends as one module of the server: its services, and its endpoints once the app is built.
public static class BackendRegistration
{
    public static IServiceCollection AddBackends(this IServiceCollection services, IConfiguration configuration)
    {
        var section = configuration.GetSection(BackendSettings.Section);
        services.Configure<BackendSettings>(section);
        // The file log needs its folder before any container exists, so the settings are also read
        // directly here. Get returns null when the section is absent, and the defaults then apply.
        var settings = section.Get<BackendSettings>() ?? new BackendSettings();
        var fileLog = new LoggerConfiguration()
            .MinimumLevel.Information()
            .WriteTo.Sink(new OwnerOnlyDailyFiles(Path.Combine(settings.LogFolder, "server-.log"), path => new LoggerConfiguration()
                .MinimumLevel.Information()
                .WriteTo.File(path, rollingInterval: RollingInterval.Day, shared: true)
                .CreateLogger()))
            .CreateLogger();
        // With dispose set, the logging provider owns fileLog and closes it when the container is
        // disposed.
        services.AddLogging(logging => logging.AddSerilog(fileLog, dispose: true));

        // Keeps a TimeProvider registered earlier, so a host can supply its own clock by adding it
        // before this call.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(provider => new BackendDatabase(provider.GetRequiredService<IOptions<BackendSettings>>().Value));
        services.AddSingleton<AccountStore>();
        services.AddSingleton<SessionStore>();
        // Forwards to the SessionStore above, so both types resolve to one instance; naming the
        // class as the implementation would build a second one. The ratings, results and match log
        // interfaces below do the same.
        services.AddSingleton<IPlayerSessions>(provider => provider.GetRequiredService<SessionStore>());
        services.AddSingleton<ITokenVerifier, SessionTokenVerifier>();
        services.AddSingleton<ISocialSignIn, SocialSignIn>();
        services.AddSingleton<SocialTokenCheck>();
        services.Configure<RatingSettings>(configuration.GetSection(RatingSettings.Section));
        services.AddSingleton<RatingStore>();
        services.AddSingleton<IPlayerRatings>(provider => provider.GetRequiredService<RatingStore>());
        services.AddSingleton<WinLossLedger>();
        services.AddSingleton<IMatchResults>(provider => provider.GetRequiredService<WinLossLedger>());
        services.AddSingleton<MatchRecordStore>();
        services.Configure<MatchLogSettings>(configuration.GetSection(MatchLogSettings.Section));
        services.AddSingleton<MatchLogStore>();
        services.AddSingleton<IMatchLogs>(provider => provider.GetRequiredService<MatchLogStore>());
        services.AddSingleton<MatchLogSource>();
        services.AddHostedService<MatchLogRetention>();
        services.AddSingleton<Leaderboard>();
        services.AddSingleton<BugReportStore>();
        services.AddSingleton<MaterialStore>();
        services.AddSingleton<AnalyticsStore>();
        services.AddSingleton<BackendLimits>();
        return services;
    }

    // Brings the schema up to date before the first request and says where the data and the logs are.
    public static WebApplication MapBackends(this WebApplication app)
    {
        var database = app.Services.GetRequiredService<BackendDatabase>();
        // Blocks because this method is synchronous; a failed migration throws here, before an
        // endpoint is mapped.
        SchemaMigrations.MigrateAsync(database).GetAwaiter().GetResult();
        // Made now, so a limit set below 1 stops the start rather than a call.
        app.Services.GetRequiredService<BackendLimits>();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tarnhollow.Backend");
        log.LogInformation("Backend database: {Database}", database.Location);
        log.LogInformation("Backend logs: {Logs}", app.Services.GetRequiredService<IOptions<BackendSettings>>().Value.LogFolder);
        LegacyEndpoints.Map(app);
        RestEndpoints.Map(app);
        MatchLogEndpoints.Map(app);
        SocialEndpoints.Map(app);
        return app;
    }
}
