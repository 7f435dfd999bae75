using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Backend;
using Tarnhollow.Server.Identity;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>The backends and the development identity provider on a free loopback port, with their own data folder.</summary>
sealed class IdentityServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly string folder;
    readonly bool ownFolder;

    IdentityServer(WebApplication app, string folder, bool ownFolder)
    {
        this.app = app;
        this.folder = folder;
        this.ownFolder = ownFolder;
        Root = app.Urls.First() + "/";
    }

    public string Root { get; }

    /// <summary>On a folder of its own, removed at the end, or on the given one, which is kept.</summary>
    public static async Task<IdentityServer> StartAsync(string? dataFolder = null, int port = 0)
    {
        var folder = dataFolder ?? Directory.CreateTempSubdirectory("tarnhollow-identity-").FullName;
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = folder, EnvironmentName = "Production" });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.Configuration["Backend:DataFolder"] = folder;
        builder.Services.AddBackends(builder.Configuration);
        builder.Services.AddIdentityProvider(builder.Configuration);
        var app = builder.Build();
        app.MapBackends();
        app.MapIdentityProvider();
        await app.StartAsync();
        return new IdentityServer(app, folder, dataFolder is null);
    }

    public string DataFolder => folder;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        if (ownFolder) Directory.Delete(folder, recursive: true);
    }
}
