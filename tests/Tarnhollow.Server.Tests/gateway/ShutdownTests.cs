using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Server.Tests.Gateway;

/// <summary>A server stopping with players still connected.</summary>
public class ShutdownTests
{
    // Far under the web server's own wait for open requests (30 s), far over a stop with nothing to wait for.
    static readonly TimeSpan StopBound = TimeSpan.FromSeconds(5);

    [Fact]
    public async Task A_stopping_server_ends_its_open_sockets_rather_than_wait_for_them()
    {
        var server = await TestServer.StartAsync();
        var (ann, bob) = await SocketMatchTests.OpenQuickPlayAsync(server.Realtime, server.Realtime, "71", "Test Match 71");
        await using var lobby = await WireClient.HelloAsync(server.Realtime, "71", "watcher");
        await using (ann)
        await using (bob)
        {
            await server.DisposeAsync().AsTask().WaitAsync(StopBound);

            // Each of them hears the end of its socket.
            foreach (var client in new[] { ann, bob, lobby })
                await client.ExpectCloseAsync().WaitAsync(StopBound);
        }
    }
}
