using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Hosting;
using Tarnhollow.Server.Rooms;
using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Server.Tests.Match;
using Tarnhollow.Server.Tests.Support;
using static Tarnhollow.Server.Tests.Gateway.DecidedResultTests;
using static Tarnhollow.Server.Tests.Gateway.RoomFrames;

namespace Tarnhollow.Server.Tests.MatchLogs;

/// <summary>
/// Ann and Bob, signed in, in one quick-play room of a real server, through the opening to the board, the match
/// clock moved one second before each step (and each step settled in the room before the clock moves again).
/// </summary>
public sealed class MatchLogTable : IAsyncDisposable
{
    readonly VirtualClock clock;
    readonly IRoomGrain room;

    MatchLogTable(VirtualClock clock, IRoomGrain room, WireClient ann, WireClient bob, string annToken, string bobToken, string match)
    {
        this.clock = clock;
        this.room = room;
        Ann = ann;
        Bob = bob;
        AnnToken = annToken;
        BobToken = bobToken;
        Match = match;
    }

    public WireClient Ann { get; }
    public WireClient Bob { get; }
    public string AnnToken { get; }
    public string BobToken { get; }
    /// <summary>The match id both were given in <c>joined</c>.</summary>
    public string Match { get; }
    public int Starter { get; private set; }
    public WireClient Mover => Starter == 0 ? Ann : Bob;
    public WireClient Other => Starter == 0 ? Bob : Ann;

    /// <summary>The opening's entries, one second apart from the room's opening at 0 ms, as "time kind side code".</summary>
    public static readonly string[] Opening =
    [
        "0 join 0 ", "1000 join 1 ",
        "2000 in 0 14", "3000 in 1 14", "3000 out 0 54", "3000 out 1 54",
        "4000 in 0 45", "4000 out 1 55",
        "5000 in 1 45", "5000 out 0 55", "5000 out 0 61", "5000 out 1 61", "5000 out 0 50", "5000 out 1 50",
    ];

    public static async Task<MatchLogTable> OpenAsync(RunningServer server, VirtualClock clock, string room)
    {
        var annToken = await LoginAsync(server.Http, "ann");
        var bobToken = await LoginAsync(server.Http, "bob");
        var ann = await HelloWithTokenAsync(server.Realtime, "Ann", annToken);
        await ann.SendAsync(CreateQuickPlay(room));
        var annJoined = await ann.ExpectAsync<JoinedFrame>();
        clock.Advance(1);
        var bob = await HelloWithTokenAsync(server.Realtime, "Bob", bobToken);
        await bob.SendAsync(new JoinRandomFrame(QuickPlay()));
        var bobJoined = await bob.ExpectAsync<JoinedFrame>();
        Assert.NotNull(annJoined.Match);
        Assert.Equal(annJoined.Match, bobJoined.Match);
        var grain = server.Services.GetRequiredService<IGrainFactory>().GetGrain<IRoomGrain>(Guid.ParseExact(annJoined.Match, "N"));
        var table = new MatchLogTable(clock, grain, ann, bob, annToken, bobToken, annJoined.Match);

        foreach (var (client, heroes, name) in new[] { (ann, MatchDriver.HeroesA, "Ann"), (bob, MatchDriver.HeroesB, "Bob") })
            await table.StepAsync(client, new RaiseFrame(EventCode.OwnTeam, MatchDriver.OwnTeam(heroes, name)));
        foreach (var client in new[] { ann, bob }) await client.ExpectEventAsync(EventCode.OpponentName);
        foreach (var (client, heroes) in new[] { (ann, MatchDriver.HeroesA), (bob, MatchDriver.HeroesB) })
            await table.StepAsync(client, new RaiseFrame(EventCode.Formation, [1, heroes]));
        foreach (var client in new[] { ann, bob }) await client.ExpectEventAsync(EventCode.EnemyTeam);
        table.Starter = await Gateway.SocketMatchTests.ExpectStartAsync(ann, bob);
        return table;
    }

    /// <summary>Moves the clock a second, then raises the event and waits until the room has logged it.</summary>
    public async Task StepAsync(WireClient client, RaiseFrame raise)
    {
        clock.Advance(1);
        var before = await InEntriesAsync();
        await client.SendAsync(raise);
        for (var attempt = 0; attempt < 500 && await InEntriesAsync() == before; attempt++) await Task.Delay(10);
        Assert.Equal(before + 1, await InEntriesAsync());
    }

    /// <summary>The room's log as it stands.</summary>
    public async Task<RoomLog> LiveLogAsync() => RoomLogJson.Decode((await room.LogCopy())!.Json);

    async Task<int> InEntriesAsync() => (await LiveLogAsync()).Entries.Count(e => e.Kind == RoomLogKind.In);

    public async ValueTask DisposeAsync()
    {
        await Ann.DisposeAsync();
        await Bob.DisposeAsync();
    }
}
