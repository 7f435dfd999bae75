using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Backend;
using Tarnhollow.Server.Identity;

namespace Tarnhollow.Testing;

/// <summary>
/// The game's HTTP backends on a loopback port (a free one unless given) with their own data folder, and the
/// development identity provider when asked: one way to stand them up for tests and benchmarks alike.
/// </summary>
static class LoopbackBackends
{
    /// <summary>A quiet web server on loopback, nothing mapped yet.</summary>
    public static WebApplicationBuilder Builder(string contentRoot, int port = 0)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = contentRoot, EnvironmentName = "Production" });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        return builder;
    }

    /// <summary>Started; <paramref name="configure"/> adds settings or services before the backends are added.</summary>
    public static async Task<WebApplication> StartAsync(string dataFolder, bool identityProvider = false, int port = 0,
        Action<WebApplicationBuilder>? configure = null)
    {
        var builder = Builder(dataFolder, port);
        builder.Configuration["Backend:DataFolder"] = dataFolder;
        configure?.Invoke(builder);
        builder.Services.AddBackends(builder.Configuration);
        if (identityProvider) builder.Services.AddIdentityProvider(builder.Configuration);
        var app = builder.Build();
        app.MapBackends();
        if (identityProvider) app.MapIdentityProvider();
        await app.StartAsync();
        return app;
    }
}
