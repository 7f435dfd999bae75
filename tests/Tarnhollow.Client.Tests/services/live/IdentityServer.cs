using Microsoft.AspNetCore.Builder;
using Tarnhollow.Testing;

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
        return new IdentityServer(await LoopbackBackends.StartAsync(folder, identityProvider: true, port), folder, dataFolder is null);
    }

    public string DataFolder => folder;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        if (ownFolder) Directory.Delete(folder, recursive: true);
    }
}
