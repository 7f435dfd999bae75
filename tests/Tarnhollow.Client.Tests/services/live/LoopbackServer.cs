using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Backend;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>A real web server on a free loopback port: the game's backends on their own SQLite file, or routes a test makes up.</summary>
sealed class LoopbackServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly string? dataFolder;

    LoopbackServer(WebApplication app, string? dataFolder)
    {
        this.app = app;
        this.dataFolder = dataFolder;
        Root = app.Urls.First() + "/";
    }

    public string Root { get; }
    public IServiceProvider Services => app.Services;

    public static async Task<LoopbackServer> Backends()
    {
        var folder = Directory.CreateTempSubdirectory("tarnhollow-client-backend-").FullName;
        var builder = Builder(folder);
        builder.Configuration["Backend:DataFolder"] = folder;
        builder.Services.AddBackends(builder.Configuration);
        var app = builder.Build();
        app.MapBackends();
        await app.StartAsync();
        return new LoopbackServer(app, folder);
    }

    public static async Task<LoopbackServer> Routes(Action<WebApplication> map)
    {
        var app = Builder(null).Build();
        map(app);
        await app.StartAsync();
        return new LoopbackServer(app, null);
    }

    static WebApplicationBuilder Builder(string? folder)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = folder ?? Path.GetTempPath(), EnvironmentName = "Production" });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        return builder;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        if (dataFolder != null) Directory.Delete(dataFolder, recursive: true);
    }
}
