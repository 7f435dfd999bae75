using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Match;

namespace Tarnhollow.Server.Rooms;

/// <summary>Holds one room's members and its plugin, forwards events to the plugin and delivers its answers.</summary>
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class RoomGrain(ILogger<RoomGrain> logger, TimeProvider clock) : Grain, IRoomGrain
{
    // After the result the members get this long to read it before the room closes under them.
    static readonly TimeSpan Lingering = TimeSpan.FromSeconds(30);
    static readonly TimeSpan TickPeriod = TimeSpan.FromSeconds(1);

    readonly List<RoomMember> members = [];
    RoomSpec? spec;
    TestMatch? match;
    IGrainTimer? timer;
    bool listedAsStarted;
    bool closed;

    string Name => spec?.Name ?? this.GetPrimaryKey().ToString();

    ILobbyGrain Lobby => GrainFactory.GetGrain<ILobbyGrain>(spec!.Version);

    public Task<JoinOutcome> Join(RoomSpec roomSpec, string player, string name, IClientObserver observer)
    {
        if (closed) return Task.FromResult(JoinOutcome.Refused);
        if (spec == null)
        {
            spec = roomSpec;
            var seed = Random.Shared.Next();
            match = new TestMatch(spec.Name, seed, clock, logger);
            timer = this.RegisterGrainTimer(Tick, TickPeriod, TickPeriod);
            logger.LogInformation("room {Room}: created for version {Version}, plugin {Plugin}, seed {Seed}", Name, spec.Version, spec.Plugin, seed);
        }
        if (members.Count >= spec.Max || members.Exists(m => m.Player == player) || match!.Started)
            return Task.FromResult(JoinOutcome.Refused);
        var side = members.Count;
        members.Add(new RoomMember(player, name, observer));
        logger.LogInformation("room {Room}: {Player} joined as side {Side}", Name, name, side);
        Deliver(match.Join(side, name));
        return Task.FromResult(new JoinOutcome(side, members.ConvertAll(m => m.Name).ToArray()));
    }

    public Task<bool> Raise(string player, byte code, object[]? data)
    {
        var side = members.FindIndex(m => m.Player == player && !m.Gone);
        if (side < 0 || match == null)
        {
            logger.LogWarning("room {Room}: event {Code} from a non-member refused", Name, code);
            return Task.FromResult(false);
        }
        var decision = match.OnEvent(side, code, data);
        if (decision.IsRefused) logger.LogDebug("room {Room}: side {Side} refused event {Code}: {Reason}", Name, side, code, decision.Refusal);
        Deliver(decision);
        return Task.FromResult(true);
    }

    public Task Leave(string player)
    {
        var side = members.FindIndex(m => m.Player == player && !m.Gone);
        if (side < 0) return Task.CompletedTask;
        members[side].Gone = true;
        logger.LogInformation("room {Room}: {Player} left", Name, members[side].Name);
        Deliver(match!.Leave(side));
        var here = members.Count(m => !m.Gone);
        if (here == 0) Close();
        else Lobby.RoomChanged(this.GetPrimaryKey(), here, joinable: false).Ignore();
        return Task.CompletedTask;
    }

    Task Tick()
    {
        if (closed || match == null) return Task.CompletedTask;
        Deliver(match.Tick());
        if (match.Ended && clock.GetUtcNow() - match.EndedAt >= Lingering)
        {
            foreach (var member in members)
                if (!member.Gone) member.Observer.OnRemoved().Ignore();
            Close();
        }
        return Task.CompletedTask;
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
        Lobby.RoomClosed(this.GetPrimaryKey()).Ignore();
        logger.LogInformation("room {Room}: closed", Name);
        DeactivateOnIdle();
    }
}
