using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Tests.Services.Live;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Rooms;

/// <summary>
/// One version rule in both room services: a player of each version either is refused at hello, meets the room a
/// player of version "1" made, or stays apart from it, alike in memory and on the real server.
/// </summary>
public sealed class GameVersionTests(GameVersionTests.Server server) : IClassFixture<GameVersionTests.Server>
{
    public sealed class Server : IAsyncLifetime
    {
        internal RecordedResultTests.WholeServer? Running { get; private set; }

        public async Task InitializeAsync() => Running = await RecordedResultTests.WholeServer.StartAsync();

        public async Task DisposeAsync()
        {
            if (Running != null) await Running.DisposeAsync();
        }
    }

    public static TheoryData<string, string> Versions => new()
    {
        { "1", "meets" },
        { "1.0", "meets" },
        { "1.00", "meets" },
        { "2", "apart" },
        { "1e0", "refused" },
        { "", "refused" },
        { "abc", "refused" },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void A_version_is_refused_meets_or_stays_apart_alike_in_memory_and_on_the_server(string version, string expected)
    {
        var memory = new InMemoryRoomService();
        var inMemory = Meeting(version, world => memory.Client(world), realTime: false);
        var onServer = Meeting(version, world =>
        {
            var client = new WebSocketRoomService(world, server.Running!.Realtime);
            world.Realtime.Use(client);
            return client;
        }, realTime: true);

        Assert.Equal((expected, expected), (inMemory, onServer));
    }

    static string Meeting(string version, Func<World, IRoomService> connect, bool realTime)
    {
        using var host = new World();
        using var guest = new World();
        var hostService = connect(host);
        var guestService = connect(guest);
        // Each row's own room, so the rows on one server never meet each other's.
        var name = "Versions " + Guid.NewGuid().ToString("N")[..8];
        var expected = new Dictionary<string, string> { [RoomProperties.RoomName] = name };

        hostService.Connect("1", "Ash");
        StepUntil(() => hostService.IsConnected, realTime, host);
        hostService.Create(new RoomCreation(name, new(expected), [RoomProperties.RoomName]));
        StepUntil(() => hostService.InRoom, realTime, host);

        string? answer = null;
        guestService.Disconnected += _ => answer ??= "refused";
        guestService.Joined += _ => answer ??= "meets";
        guestService.JoinRandomFailed += () => answer ??= "apart";
        guestService.Connected += () => guestService.JoinRandom(expected);
        guestService.Connect(version, "Birch");
        StepUntil(() => answer != null, realTime, host, guest);
        return answer!;
    }

    // In memory every answer is in on the next frame; a real socket is stepped for at most ten seconds.
    static void StepUntil(Func<bool> done, bool realTime, params World[] worlds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        for (var frames = 0; !done(); frames++)
        {
            Assert.True(realTime ? DateTime.UtcNow < deadline : frames < 10, "no answer in time");
            foreach (var world in worlds) world.Step(1f / 60);
            if (realTime) Thread.Sleep(1);
        }
    }
}
