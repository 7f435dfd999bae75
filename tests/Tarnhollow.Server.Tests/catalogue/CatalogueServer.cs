using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Catalogue;

namespace Tarnhollow.Tests.Catalogue;

/// <summary>A real web server with only the catalogue export, on a free loopback port.</summary>
sealed class CatalogueServer : IAsyncDisposable, IDisposable
{
    readonly WebApplication app;

    CatalogueServer(WebApplication app, string root)
    {
        this.app = app;
        Root = root;
    }

    /// <summary>The server's root address, ending in "/".</summary>
    public string Root { get; }

    /// <summary>The documents' base address the game's settings would name.</summary>
    public string DocumentBase => Root + "spreadsheets/d/";

    public static async Task<CatalogueServer> Start(IReadOnlyDictionary<string, string?>? settings = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        if (settings != null) builder.Configuration.AddInMemoryCollection(settings);
        var app = builder.Build();
        app.MapCatalogue(app.Configuration);
        await app.StartAsync();
        return new CatalogueServer(app, app.Urls.Single().TrimEnd('/') + "/");
    }

    /// <summary>Starts one and waits for it: for a test that must stay on its own thread.</summary>
    public static CatalogueServer StartNow(IReadOnlyDictionary<string, string?>? settings = null) => Start(settings).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync() => await app.DisposeAsync();

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
