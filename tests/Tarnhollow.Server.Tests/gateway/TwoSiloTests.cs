/*
 * Starts two servers as one cluster and opens a quick-play match with one player on each,
 * expecting it to start across both. The cluster is formed either by pointing the second server at
 * the first one's silo port or by giving both the same redis. The first server is awaited before
 * the second starts.
 */
using Tarnhollow.Server.Tests.Support;
using Tarnhollow.Testing;

namespace Tarnhollow.Server.Tests.Gateway;

public class TwoSiloTests
{
    [Fact]
    public async Task Two_players_on_different_gateways_of_one_cluster_play_an_opening_to_the_board()
    {
        // The random id sets this run's pair apart from other clusters on the machine.
        var cluster = "two-silos-" + Guid.NewGuid().ToString("N");
        // Picked here, not by the server, because the second server has to be told it.
        var primaryPort = LoopbackPorts.FreePort();
        await using var first = await TestServer.StartAsync(siloPort: primaryPort, extra: ["--cluster-id", cluster]);
        await using var second = await TestServer.StartAsync(primarySilo: $"127.0.0.1:{primaryPort}", extra: ["--cluster-id", cluster]);
        Assert.NotEqual(first.Realtime, second.Realtime);

        var (ann, bob) = await SocketMatchTests.OpenQuickPlayAsync(first.Realtime, second.Realtime, "41", "Test Match 41");
        await using (ann)
        await using (bob)
            await SocketMatchTests.ExpectStartAsync(ann, bob);
    }

    [Fact]
    public async Task Servers_that_share_a_redis_membership_form_one_cluster()
    {
        using var redis = await RedisProcess.StartAsync();
        string[] shared = ["--redis", redis.Address, "--cluster-id", "redis-" + Guid.NewGuid().ToString("N")];
        await using var first = await TestServer.StartAsync(extra: shared);
        await using var second = await TestServer.StartAsync(extra: shared);

        var (ann, bob) = await SocketMatchTests.OpenQuickPlayAsync(first.Realtime, second.Realtime, "42", "Test Match 42");
        await using (ann)
        await using (bob)
            await SocketMatchTests.ExpectStartAsync(ann, bob);
    }
}
