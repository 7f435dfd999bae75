using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Backend.Matches;
using Tarnhollow.Server.Match;
using Tarnhollow.Server.Operations;
using Tarnhollow.Server.Referee;

namespace Tarnhollow.Server.Rooms;

/// <summary>
/// Holds one room's members and its plugin, forwards events to the plugin and delivers its answers, and keeps the
/// room's log of all of it, stored when the room closes.
/// </summary>
[CollectionAgeLimit(AlwaysActive = true)]
public sealed class RoomGrain(ILogger<RoomGrain> logger, MatchClock matchClock, IServiceProvider services) : Grain, IRoomGrain
{
    readonly IMatchResults? results = services.GetService<IMatchResults>();
    readonly IMatchLogs? logs = services.GetService<IMatchLogs>();
    readonly LostSilos? lostSilos = services.GetService<LostSilos>();
    readonly int logBound = services.GetService<IOptions<MatchLogSettings>>()?.Value.MaxBytes ?? new MatchLogSettings().MaxBytes;
    readonly TimeSpan resumeWindow = TimeSpan.FromSeconds(services.GetService<IOptions<RoomSettings>>()?.Value.ResumeSeconds ?? new RoomSettings().ResumeSeconds);
    readonly bool refereed = services.GetService<IOptions<RefereeSettings>>()?.Value.Enabled ?? new RefereeSettings().Enabled;
    MatchReferee? referee;
    bool resultRecorded;
    // After the result the members get this long to read it before the room closes under them.
    static readonly TimeSpan Lingering = TimeSpan.FromSeconds(30);
    static readonly TimeSpan TickPeriod = TimeSpan.FromSeconds(1);

    readonly TimeProvider clock = matchClock.Time;
    readonly StepClock steps = new(matchClock.Time);
    readonly List<RoomMember> members = [];
    RoomDefinition? definition;
    TestMatch? match;
    IGrainTimer? timer;
    RoomLogWriter? log;
    DateTimeOffset openedAt;
    // The current step's time, in ms after the room opened: its entries in the log all carry it.
    long stepTime;
    bool listedAsStarted;
    bool closed;

    string Name => definition?.Name ?? this.GetPrimaryKey().ToString();

    // Names come from clients: the log gets them escaped, so none can break or forge a log line.
    string LogName => NameRules.Escaped(Name);

    ILobbyGrain Lobby => GrainFactory.GetGrain<ILobbyGrain>(definition!.Version);

    public Task<JoinOutcome> Join(RoomDefinition asked, string player, string name, string? account, IClientObserver observer)
    {
        if (closed) return Task.FromResult(JoinOutcome.Refused);
        if (definition == null)
        {
            definition = asked;
            openedAt = clock.GetUtcNow();
            log = new RoomLogWriter(logBound);
            var seed = Random.Shared.Next();
            match = new TestMatch(LogName, seed, steps, logger);
            if (refereed) referee = new MatchReferee(MatchId, LogName, definition.Version, seed, definition.Props, logger, background: true);
            timer = this.RegisterGrainTimer(Tick, TickPeriod, TickPeriod);
            ServerMetrics.RoomOpened(GrainContext.Address.SiloAddress!, this.GetPrimaryKey(), definition.Name, definition.Version);
            logger.LogInformation("room {Room}: created for version {Version}, plugin {Plugin}, seed {Seed}", LogName, definition.Version, definition.Plugin, seed);
        }
        if (members.Count >= definition.Max || members.Exists(m => m.Player == player) || match!.Started)
            return Task.FromResult(JoinOutcome.Refused);
        var side = members.Count;
        stepTime = steps.Step(openedAt);
        var member = new RoomMember(player, name, account, observer) { Token = NewToken() };
        members.Add(member);
        WatchGateway(player);
        referee?.Seat(side, name);
        logger.LogInformation("room {Room}: {Player} joined as side {Side}", LogName, NameRules.Escaped(name), side);
        Record(RoomLogKind.Join, side);
        Deliver(match.Join(side, name));
        return Task.FromResult(new JoinOutcome(side, members.ConvertAll(m => m.Name).ToArray(), member.Token, GrainContext.Address.SiloAddress));
    }

    public async Task<bool> Raise(string player, byte code, object[]? data)
    {
        var side = members.FindIndex(m => m.Player == player && !m.Gone);
        if (side < 0 || match == null)
        {
            // A room that never opened here (its silo died and the call found a new activation) does not stay.
            if (match == null) DeactivateOnIdle();
            logger.LogWarning("room {Room}: event {Code} from a non-member refused", LogName, code);
            return false;
        }
        stepTime = steps.Step(openedAt);
        // A report the referee saw otherwise is refused; its own report of that moment, if it has one, counts instead.
        if (referee?.Rule(stepTime, side, code, data) is { IsRefused: true } ruling)
        {
            logger.LogWarning("room {Room}: the referee refused event {Code} from side {Side} at turn {Turn}: {Reason}", LogName, code, side, ruling.Turn, ruling.Refusal);
            ServerMetrics.EventRefused(LogName, ruling.Refusal!);
            Record(RoomLogKind.In, side, code, data, ruling.Refusal);
            if (ruling.Instead is not { } instead) return true;
            data = instead;
        }
        var divergences = match.Divergences;
        var decision = match.OnEvent(side, code, data);
        if (match.Divergences > divergences) ServerMetrics.Diverged(LogName, $"seed {match.Seed}, {match.Divergences} moments differ, the first at turn {match.FirstDivergence?.Turn}");
        if (decision.IsRefused) ServerMetrics.EventRefused(LogName, decision.Refusal!);
        if (decision.IsRefused) logger.LogDebug("room {Room}: side {Side} refused event {Code}: {Reason}", LogName, side, code, decision.Refusal);
        Record(RoomLogKind.In, side, code, data, decision.Refusal);
        await RecordResultAsync();
        Deliver(decision);
        return true;
    }

    public async Task Leave(string player)
    {
        var side = members.FindIndex(m => m.Player == player && !m.Gone);
        if (side >= 0) await LeaveSide(side);
    }

    public async Task Drop(string player)
    {
        var side = members.FindIndex(m => m.Player == player && !m.Gone);
        if (side < 0) return;
        // Only a match under way, with someone to play on, is worth a seat kept.
        var other = members.Count == 2 ? members[Side.Other(side)] : null;
        if (match is not { Started: true, Ended: false } || resumeWindow <= TimeSpan.Zero || other is not { Gone: false })
        {
            await LeaveSide(side);
            return;
        }
        var member = members[side];
        member.AwayUntil = clock.GetUtcNow() + resumeWindow;
        stepTime = steps.Step(openedAt);
        logger.LogInformation("room {Room}: {Player} dropped; the seat is kept {Seconds} s", LogName, NameRules.Escaped(member.Name), resumeWindow.TotalSeconds);
        Record(RoomLogKind.Away, side);
        Tell(Side.Other(side), EventCode.OpponentAway, new OpponentAway((int)Math.Ceiling(resumeWindow.TotalSeconds)).ToPayload());
    }

    public async Task<ResumeOutcome> Resume(string token, string? account, string version, string player, IClientObserver observer)
    {
        // Asked of a room that never opened (a made-up or an old id), the activation goes again at once.
        if (log == null)
        {
            DeactivateOnIdle();
            return ResumeOutcome.Refused("no such room");
        }
        if (closed) return ResumeOutcome.Refused("the room has closed");
        var side = members.FindIndex(m => !m.Gone && SameToken(m.Token, token));
        if (side < 0) return ResumeOutcome.Refused("the token is not one of this room's, or it has been used");
        var member = members[side];
        // A token that reached another session is not that session's seat; it stays the player's own to use.
        if (member.Account != account) return ResumeOutcome.Refused("the token belongs to another session");
        if (version != definition!.Version) return ResumeOutcome.Refused("the room is of another game version");
        if (member.AwayUntil is { } until && clock.GetUtcNow() >= until)
        {
            await LeaveSide(side);
            return ResumeOutcome.Refused("the seat was kept no longer");
        }
        // The old socket may not have noticed its end yet: it is let go, and the new one has the seat.
        if (member.AwayUntil == null) member.Observer.OnRemoved().Ignore();
        var back = member with { Player = player, Observer = observer, Token = NewToken(), AwayUntil = null, NextSequence = 0 };
        members[side] = back;
        lostSilos?.ForgetMember(this.GetPrimaryKey(), member.Player);
        WatchGateway(player);
        stepTime = steps.Step(openedAt);
        logger.LogInformation("room {Room}: {Player} resumed side {Side}", LogName, NameRules.Escaped(back.Name), side);
        Record(RoomLogKind.Back, side);
        Tell(Side.Other(side), EventCode.OpponentBack, null);
        return new ResumeOutcome(side, members.ConvertAll(m => m.Name).ToArray(), definition.Name, back.Token, SideLog(side), null);
    }

    // The gateway the member came through: its loss takes the member out of the room.
    void WatchGateway(string player)
    {
        if (RequestContext.Get(LostSilos.GatewayKey) is SiloAddress gateway) lostSilos?.WatchMember(this.GetPrimaryKey(), player, gateway);
    }

    static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    static bool SameToken(string kept, string given) =>
        kept.Length > 0 && CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(kept), System.Text.Encoding.ASCII.GetBytes(given));

    // The room's own word to a member (its opponent away or back): not the plugin's, so not among the log's outs.
    void Tell(int side, byte code, object[]? data)
    {
        if (side >= members.Count || members[side] is not { Gone: false, AwayUntil: null } member) return;
        member.Observer.OnEvents(this.GetPrimaryKey(), member.NextSequence++, [new RoomEvent(code, data)]).Ignore();
    }

    // What the side's own replay needs: its own entries (joins, what it raised, what it was sent, even while away);
    // the seed stays out, since it tells the colours still to come.
    byte[] SideLog(int side)
    {
        var whole = RoomLogJson.Decode(LogJson());
        return RoomLogJson.Encode(whole with { Seed = 0, Entries = Array.FindAll(whole.Entries, e => e.Side == side) });
    }

    async Task LeaveSide(int side)
    {
        members[side].Gone = true;
        lostSilos?.ForgetMember(this.GetPrimaryKey(), members[side].Player);
        stepTime = steps.Step(openedAt);
        logger.LogInformation("room {Room}: {Player} left", LogName, NameRules.Escaped(members[side].Name));
        Record(RoomLogKind.Leave, side);
        var decision = match!.Leave(side);
        await RecordResultAsync();
        Deliver(decision);
        var here = members.Count(m => !m.Gone);
        if (here == 0) await CloseAsync();
        else Lobby.RoomChanged(this.GetPrimaryKey(), here, joinable: false).Ignore();
    }

    public Task Relist()
    {
        var here = members.Count(m => !m.Gone);
        if (!closed && definition != null && match is { Started: false } && here > 0 && here < definition.Max)
            Lobby.Relist(this.GetPrimaryKey(), definition, here).Ignore();
        return Task.CompletedTask;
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
            logger.LogWarning(e, "room {Room}: the result could not be recorded", LogName);
        }
    }

    long? Account(int side) =>
        side < members.Count && long.TryParse(members[side].Account, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;

    async Task Tick()
    {
        if (closed || match == null) return;
        for (var side = 0; side < members.Count; side++)
            if (members[side] is { Gone: false, AwayUntil: { } until } && clock.GetUtcNow() >= until)
            {
                logger.LogInformation("room {Room}: side {Side} did not come back in time", LogName, side);
                await LeaveSide(side);
            }
        if (closed) return;
        var wasEnded = match.Ended;
        stepTime = steps.Step(openedAt);
        var decision = match.Tick();
        // Only a tick that moved the match is a step of it; the others changed nothing.
        if (decision.Sends.Count > 0 || match.Ended != wasEnded) Record(RoomLogKind.Tick);
        await RecordResultAsync();
        Deliver(decision);
        if (match.Ended && clock.GetUtcNow() - match.EndedAt >= Lingering)
        {
            foreach (var member in members)
                if (member is { Gone: false, AwayUntil: null }) member.Observer.OnRemoved().Ignore();
            await CloseAsync();
        }
    }

    void Deliver(Decision decision)
    {
        foreach (var send in decision.Sends) Record(RoomLogKind.Out, send.To, send.Code, send.Data);
        for (var side = 0; side < members.Count; side++)
        {
            var member = members[side];
            if (member.Gone || member.AwayUntil != null) continue;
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

    async Task CloseAsync()
    {
        if (closed) return;
        closed = true;
        timer?.Dispose();
        foreach (var member in members) lostSilos?.ForgetMember(this.GetPrimaryKey(), member.Player);
        referee?.Dispose();
        referee = null;
        ServerMetrics.RoomClosed(this.GetPrimaryKey());
        Lobby.RoomClosed(this.GetPrimaryKey()).Ignore();
        // Stored before the grain goes: until then a copy asked for is the one in memory.
        await StoreLogAsync();
        logger.LogInformation("room {Room}: closed", LogName);
        DeactivateOnIdle();
    }

    public Task<MatchLogCopy?> LogCopy()
    {
        // Asked of a room that never opened (a made-up or an old id), the activation goes again at once.
        if (log == null)
        {
            DeactivateOnIdle();
            return Task.FromResult<MatchLogCopy?>(null);
        }
        return Task.FromResult<MatchLogCopy?>(new MatchLogCopy(LogJson(), [Account(0), Account(1)], closed || match!.Ended));
    }

    string MatchId => this.GetPrimaryKey().ToString("N");

    void Record(string kind, int? side = null, byte? code = null, object[]? data = null, string? refused = null)
    {
        try
        {
            var entry = new RoomLogEntry(stepTime, kind, side, code, data, refused);
            log!.Add(entry);
            referee?.Observe(entry);
        }
        catch (JsonException e)
        {
            // A payload element with no JSON form: the match goes on, the log says nothing of that event.
            logger.LogWarning(e, "room {Room}: event {Code} not logged", Name, code);
        }
    }

    byte[] LogJson()
    {
        var players = new RoomLogPlayer[members.Count];
        for (var side = 0; side < members.Count; side++) players[side] = new RoomLogPlayer(side, members[side].Name, Account(side));
        return log!.ToJson(new RoomLog(RoomLog.CurrentFormat, MatchId, definition!.Name, definition.Plugin, definition.Version, match!.Seed,
            definition.Props, openedAt.ToUnixTimeMilliseconds(), players, false, []));
    }

    // Only a room whose match began is kept: a search that waited alone and moved on leaves nothing to replay.
    async Task StoreLogAsync()
    {
        if (logs == null || log == null || match is not { Started: true }) return;
        try
        {
            await logs.StoreAsync(new StoredMatchLog(MatchId, Name, Account(0), Account(1), log.Cut, LogJson()));
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "room {Room}: its log could not be stored", Name);
        }
    }
}
