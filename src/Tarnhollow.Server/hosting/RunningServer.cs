using Microsoft.AspNetCore.Builder;

namespace Tarnhollow.Server.Hosting;

/// <summary>A started server: its addresses, and a stop that waits for it to shut down.</summary>
public sealed class RunningServer(WebApplication app, Uri http) : IAsyncDisposable
{
    public WebApplication App { get; } = app;
    public Uri Http { get; } = http;
    public Uri Realtime { get; } = new UriBuilder(http) { Scheme = "ws", Path = Gateway.RealtimeEndpoint.Path }.Uri;
    public IServiceProvider Services => App.Services;

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
