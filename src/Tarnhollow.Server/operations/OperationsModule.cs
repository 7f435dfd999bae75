using Tarnhollow.Server.Match;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;

namespace Tarnhollow.Server.Operations;

/// <summary>What an operator sees: metrics at <c>/metrics</c>, <c>/healthz</c> and <c>/readyz</c>, and the page at <c>/ops</c>.</summary>
public static class OperationsModule
{
    public const string MetricsPath = "/metrics";

    public static void AddServices(WebApplicationBuilder builder)
    {
        builder.Services.AddOpenTelemetry().ConfigureResource(resource => resource.AddService("tarnhollow-server")).WithMetrics(metrics => metrics
            .AddMeter(ServerMetrics.MeterName, MatchMetrics.MeterName, "System.Runtime", "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
            // Every scrape sees the counters as they are: the exporter would otherwise answer from a copy.
            .AddPrometheusExporter(prometheus => prometheus.ScrapeResponseCacheDurationMilliseconds = 0));
        HealthEndpoints.AddServices(builder.Services);
        builder.Services.AddSingleton<SiloReporter>();
        builder.Services.AddHostedService(provider => provider.GetRequiredService<SiloReporter>());
    }

    public static void MapEndpoints(WebApplication app)
    {
        app.MapPrometheusScrapingEndpoint(MetricsPath);
        HealthEndpoints.Map(app);
        if (OperatorKey.From(app.Configuration) is { } key) OperationsPage.Map(app, key);
    }
}
