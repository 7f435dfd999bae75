/*
 * Starts a web application for a test, hands out its root address and stops it on disposal,
 * deleting the data folder if it made one.
 */
using Microsoft.AspNetCore.Builder;
using Tarnhollow.Testing;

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
        // Read only after the app has started, when Urls holds the port really bound. The trailing
        // slash lets callers append relative paths.
        Root = app.Urls.First() + "/";
    }

    public string Root { get; }
    public IServiceProvider Services => app.Services;

    public static async Task<LoopbackServer> Backends()
    {
        var folder = Directory.CreateTempSubdirectory("tarnhollow-client-backend-").FullName;
        return new LoopbackServer(await LoopbackBackends.StartAsync(folder), folder);
    }

    public static async Task<LoopbackServer> Routes(Action<WebApplication> map)
    {
        // No data folder is recorded here, so disposal leaves the shared temp path alone.
        var app = LoopbackBackends.Builder(Path.GetTempPath()).Build();
        map(app);
        await app.StartAsync();
        return new LoopbackServer(app, null);
    }

    public async ValueTask DisposeAsync()
    {
        // The app stops first, so its files are closed before the folder is deleted.
        await app.StopAsync();
        await app.DisposeAsync();
        if (dataFolder != null) Directory.Delete(dataFolder, recursive: true);
    }
}
