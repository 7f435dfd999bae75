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

    IdentityServer(WebApplication app, string folder)
    {
        this.app = app;
        this.folder = folder;
        Root = app.Urls.First() + "/";
    }

    public string Root { get; }

    public static async Task<IdentityServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("tarnhollow-identity-").FullName;
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = folder, EnvironmentName = "Production" });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Configuration["Backend:DataFolder"] = folder;
        builder.Services.AddBackends(builder.Configuration);
        builder.Services.AddIdentityProvider(builder.Configuration);
        var app = builder.Build();
        app.MapBackends();
        app.MapIdentityProvider();
        await app.StartAsync();
        return new IdentityServer(app, folder);
    }

    public string DataFolder => folder;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }
}
