/*
 * Answers two plain-text health requests from the checks registered at startup. AddServices tags
 * the silo and database checks, and Map then picks checks by that tag, so the services must be
 * registered before the routes are mapped. Both routes share WriteAsync, which turns the finished
 * report into text.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Tarnhollow.Server.Operations;

/// <summary><c>/healthz</c>: the process answers. <c>/readyz</c>: the silo has joined and the database answers; 503 otherwise.</summary>
public static class HealthEndpoints
{
    const string Ready = "ready";

    public static void AddServices(IServiceCollection services) =>
        services.AddHealthChecks()
            .AddCheck<SiloJoinedCheck>("silo", tags: [Ready])
            .AddCheck<DatabaseCheck>("database", tags: [Ready]);

    public static void Map(WebApplication app)
    {
        // The predicate turns down every check, so the report is empty and healthy: a lost
        // database does not fail this route.
        app.MapHealthChecks("/healthz", new HealthCheckOptions { Predicate = _ => false, ResponseWriter = WriteAsync });
        app.MapHealthChecks("/readyz", new HealthCheckOptions { Predicate = check => check.Tags.Contains(Ready), ResponseWriter = WriteAsync });
    }

    // One line per check, so an operator sees which part is not ready.
    static Task WriteAsync(HttpContext context, HealthReport report)
    {
        // No entries means /healthz; with entries, a healthy report might read "ready", then
        // "database: reachable" on its own line.
        var text = new StringBuilder(report.Entries.Count == 0 ? "ok\n" : report.Status == HealthStatus.Healthy ? "ready\n" : "not ready\n");
        foreach (var (name, entry) in report.Entries) text.Append(name).Append(": ").Append(entry.Description).Append('\n');
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.Headers.CacheControl = "no-store";
        return context.Response.WriteAsync(text.ToString());
    }
}
