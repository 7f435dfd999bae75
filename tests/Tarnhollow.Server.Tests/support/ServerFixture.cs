using Tarnhollow.Server.Hosting;

namespace Tarnhollow.Server.Tests.Support;

/// <summary>One real server on loopback shared by a test class; tests keep apart by game version and room name.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public RunningServer Server { get; private set; } = null!;

    public Uri Realtime => Server.Realtime;

    public async Task InitializeAsync() => Server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
