using Microsoft.AspNetCore.Builder;
using Tarnhollow.Testing;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>The game's backends and the development identity provider on a free loopback port with their own data folder, for a game process to sign in to.</summary>
sealed class BackendProcessServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly string folder;

    BackendProcessServer(WebApplication app, string folder)
    {
        this.app = app;
        this.folder = folder;
        Root = app.Urls.First() + "/";
    }

    public string Root { get; }

    /// <summary>Points a game process at this server.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?>
    {
        ["TARNHOLLOW_PHP_URL_ROOT"] = Root,
        ["TARNHOLLOW_URL_ROOT"] = Root,
        ["TARNHOLLOW_IDENTITY_ROOT"] = Root,
        ["TARNHOLLOW_GOOGLE_TOKEN_ROOT"] = Root,
    };

    public static async Task<BackendProcessServer> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("tarnhollow-window-backend-").FullName;
        return new BackendProcessServer(await LoopbackBackends.StartAsync(folder, identityProvider: true), folder);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }
}
