using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Backend.Matches;
using Tarnhollow.Server.Match;
using Tarnhollow.Server.Operations;

namespace Tarnhollow.Server.Rooms;

/// <summary>Holds one room's members and its plugin, forwards events to the plugin and delivers its answers.</summary>
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class RoomGrain(ILogger<RoomGrain> logger, MatchClock matchClock, IServiceProvider services) : Grain, IRoomGrain
{
    readonly IMatchResults? results = services.GetService<IMatchResults>();
    bool resultRecorded;
    // After the result the members get this long to read it before the room closes under them.
    static readonly TimeSpan Lingering = TimeSpan.FromSeconds(30);
    static readonly TimeSpan TickPeriod = TimeSpan.FromSeconds(1);

    readonly TimeProvider clock = matchClock.Time;
    readonly List<RoomMember> members = [];
    RoomDefinition? definition;
    TestMatch? match;
    IGrainTimer? timer;
    bool listedAsStarted;
    bool closed;

    string Name => definition?.Name ?? this.GetPrimaryKey().ToString();

    ILobbyGrain Lobby => GrainFactory.GetGrain<ILobbyGrain>(definition!.Version);

    public Task<JoinOutcome> Join(RoomDefinition asked, string player, string name, string? account, IClientObserver observer)
    {
        if (closed) return Task.FromResult(JoinOutcome.Refused);
        if (definition == null)
        {
            definition = asked;
            var seed = Random.Shared.Next();
            match = new TestMatch(definition.Name, seed, clock, logger);
            timer = this.RegisterGrainTimer(Tick, TickPeriod, TickPeriod);
            ServerMetrics.RoomOpened(GrainContext.Address.SiloAddress!, this.GetPrimaryKey(), definition.Name, definition.Version);
            logger.LogInformation("room {Room}: created for version {Version}, plugin {Plugin}, seed {Seed}", Name, definition.Version, definition.Plugin, seed);
        }
        if (members.Count >= definition.Max || members.Exists(m => m.Player == player) || match!.Started)
            return Task.FromResult(JoinOutcome.Refused);
        var side = members.Count;
        members.Add(new RoomMember(player, name, account, observer));
        logger.LogInformation("room {Room}: {Player} joined as side {Side}", Name, name, side);
        Deliver(match.Join(side, name));
        return Task.FromResult(new JoinOutcome(side, members.ConvertAll(m => m.Name).ToArray()));
    }

    public async Task<bool> Raise(string player, byte code, object[]? data)
    {
        var side = members.FindIndex(m => m.Player == player && !m.Gone);
        if (side < 0 || match == null)
        {
            logger.LogWarning("room {Room}: event {Code} from a non-member refused", Name, code);
            return false;
        }
        var decision = match.OnEvent(side, code, data);
        if (decision.IsRefused) ServerMetrics.EventRefused(Name, decision.Refusal!);
        if (decision.IsRefused) logger.LogDebug("room {Room}: side {Side} refused event {Code}: {Reason}", Name, side, code, decision.Refusal);
        await RecordResultAsync();
        Deliver(decision);
        return true;
    }

    public async Task Leave(string player)
    {
        var side = members.FindIndex(m => m.Player == player && !m.Gone);
        if (side < 0) return;
        members[side].Gone = true;
        logger.LogInformation("room {Room}: {Player} left", Name, members[side].Name);
        var decision = match!.Leave(side);
        await RecordResultAsync();
        Deliver(decision);
        var here = members.Count(m => !m.Gone);
        if (here == 0) Close();
        else Lobby.RoomChanged(this.GetPrimaryKey(), here, joinable: false).Ignore();
    }

    // A decided match goes to the players' records before its result goes to them, so their own updates find it.
    async Task RecordResultAsync()
    {
        if (resultRecorded || results == null || match is not { Winner: >= 0 and var winner }) return;
        resultRecorded = true;
        try
        {
            await results.RecordDecidedAsync(Name, Account(winner), Account(Side.Other(winner)), RatedRooms.IsRated(definition!));
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "room {Room}: the result could not be recorded", Name);
        }
    }

    long? Account(int side) =>
        side < members.Count && long.TryParse(members[side].Account, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;

    async Task Tick()
    {
        if (closed || match == null) return;
        var decision = match.Tick();
        await RecordResultAsync();
        Deliver(decision);
        if (match.Ended && clock.GetUtcNow() - match.EndedAt >= Lingering)
        {
            foreach (var member in members)
                if (!member.Gone) member.Observer.OnRemoved().Ignore();
            Close();
        }
    }

    void Deliver(Decision decision)
    {
        for (var side = 0; side < members.Count; side++)
        {
            var member = members[side];
            if (member.Gone) continue;
            List<RoomEvent>? events = null;
            foreach (var send in decision.Sends)
                if (send.To == side) (events ??= []).Add(new RoomEvent(send.Code, send.Data));
            if (events != null) member.Observer.OnEvents(this.GetPrimaryKey(), member.NextSequence++, [.. events]).Ignore();
        }
        if (match!.Started && !listedAsStarted)
        {
            listedAsStarted = true;
            Lobby.RoomChanged(this.GetPrimaryKey(), members.Count, joinable: false).Ignore();
        }
    }

    void Close()
    {
        if (closed) return;
        closed = true;
        timer?.Dispose();
        ServerMetrics.RoomClosed(this.GetPrimaryKey());
        Lobby.RoomClosed(this.GetPrimaryKey()).Ignore();
        logger.LogInformation("room {Room}: closed", Name);
        DeactivateOnIdle();
    }
}
