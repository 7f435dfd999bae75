using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Match;

namespace Tarnhollow.Server.Referee;

/// <summary>
/// The referee of one room: both sides of its match played again in headless worlds of the game's own simulation,
/// from the room's log as it grows. It rules on the reports that decide the match — a hit (33), a claimed win (38),
/// a turn digest (120): one that says what the referee's world of that side reported by itself passes; one that does
/// not is refused, and where the referee reported that moment otherwise, its own report counts instead. So the
/// plugin's health count, its defeats and its result follow the referee's state, not a client's word.
/// </summary>
/// <remarks>
/// Fed every log entry (<see cref="Observe"/>: it only queues it), so ordinary relaying never waits on the
/// simulation. With <c>background</c> the worlds catch up with the log on the thread pool, a slice of frames at a
/// time, so a report finds them nearly there; without, they step only when a report is judged (<see cref="Rule"/>),
/// which waits for them to reach the report's time. Either way a world never plays past the log but to look for a
/// report, so both play the same match.
/// </remarks>
public sealed class MatchReferee : IDisposable
{
    // How far past a report's time the referee's world may play to find its own. A report that follows the side's
    // own action (a cast's hit) may reach the server sooner after that action than the action's own delay, by the
    // link's jitter; the referee's world makes the action only at its logged time.
    const double SlackSeconds = 1;

    readonly string match, room, version;
    readonly int seed;
    readonly Dictionary<string, string> props;
    readonly ILogger logger;
    readonly bool draft;
    readonly List<RoomLogEntry> entries = [];
    readonly string?[] names = new string?[Side.Count];
    readonly RefereeSide?[] sides = new RefereeSide?[Side.Count];
    readonly bool[] told = new bool[Side.Count];
    readonly bool[] started = new bool[Side.Count];
    readonly bool[] joined = new bool[Side.Count];
    // The worlds, the entries and the counts are touched under this lock only; Observe only queues.
    readonly Lock gate = new();
    readonly ConcurrentQueue<RoomLogEntry> arriving = new();
    readonly bool background;
    long latest;
    int pumping;
    bool disposed;

    // Frames a background catch-up plays before it lets a report in.
    const int SliceFrames = 30;

    public MatchReferee(string match, string room, string version, int seed, Dictionary<string, string> props, ILogger logger, bool background = false)
    {
        (this.match, this.room, this.version, this.seed, this.props, this.logger, this.background) = (match, room, version, seed, props, logger, background);
        draft = props.GetValueOrDefault(RoomProperties.QuickPlay) != RoomProperties.True;
    }

    /// <summary>Reports held against the referee's own so far, and those of them refused.</summary>
    public int Judged { get; private set; }

    /// <summary>Reports refused so far.</summary>
    public int Refusals { get; private set; }

    /// <summary>The world that plays side <paramref name="side"/>, once the side can be followed.</summary>
    public Tarnhollow.Engine.World? WorldOf(int side) => sides[side]?.World;

    /// <summary>Why side <paramref name="side"/> is not followed (its reports pass unjudged), or null.</summary>
    public string? Unfollowed(int side) => sides[side] is { } followed ? followed.Lost : "not started";

    /// <summary>A member took side <paramref name="side"/> under <paramref name="name"/>.</summary>
    public void Seat(int side, string name)
    {
        lock (gate) names[side] = name;
    }

    /// <summary>A step of the room, as it is logged: queued for the worlds, never waiting on them.</summary>
    public void Observe(RoomLogEntry entry)
    {
        arriving.Enqueue(entry);
        Volatile.Write(ref latest, entry.T);
        if (background && Interlocked.Exchange(ref pumping, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(_ => Pump(), null);
    }

    // Plays the worlds on to the log's last time, a slice at a time, and goes again if more came meanwhile.
    void Pump()
    {
        while (true)
        {
            bool behind;
            lock (gate)
            {
                if (disposed) return;
                Drain();
                var to = Volatile.Read(ref latest);
                behind = false;
                foreach (var side in sides)
                    if (side != null && !side.CatchUp(to, 0, maxFrames: SliceFrames)) behind = true;
            }
            if (behind) continue;
            Volatile.Write(ref pumping, 0);
            if (arriving.IsEmpty || Interlocked.Exchange(ref pumping, 1) != 0) return;
        }
    }

    void Drain()
    {
        while (arriving.TryDequeue(out var entry))
        {
            entries.Add(entry);
            if (entry is { Kind: RoomLogKind.Join, Side: { } member }) joined[member] = true;
            for (var side = 0; side < Side.Count; side++)
            {
                if (sides[side] is { } followed) followed.Append(entry);
                // A side's replay starts once both members have joined and, in quick play, the team it plays (45) is logged.
                else if (!started[side] && joined[0] && joined[1] && names[0] != null && names[1] != null &&
                         (draft || entry is { Kind: RoomLogKind.In, Code: EventCode.Formation, Refused: null } && entry.Side == side))
                {
                    started[side] = true;
                    sides[side] = Start(side);
                }
            }
        }
    }

    RefereeSide? Start(int side)
    {
        var players = new[] { new RoomLogPlayer(0, names[0]!), new RoomLogPlayer(1, names[1]!) };
        var log = new RoomLog(RoomLog.CurrentFormat, match, room, TestMatch.PluginName, version, seed, props, 0, players, false, [.. entries]);
        try
        {
            return new RefereeSide(log, side, seed * 2 + side);
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "room {Room}: the referee cannot follow side {Side}", room, side);
            return null;
        }
    }

    /// <summary>
    /// Judges event <paramref name="code"/> from <paramref name="side"/>, raised at <paramref name="t"/> ms after the
    /// room opened, before the plugin hears it. Only hits, claimed wins and digests are judged; a concession (38 [2])
    /// is taken at its word, as a leave would be.
    /// </summary>
    public Ruling Rule(long t, int side, byte code, object[]? data)
    {
        if (code is not (EventCode.Damage or EventCode.TeamDown or EventCode.TurnDigest)) return Ruling.Pass;
        lock (gate)
        {
            if (disposed) return Ruling.Pass;
            Drain();
            if (sides[side] is not { } followed || Followed(side, followed) is false) return Ruling.Pass;
            var ruling = code switch
            {
                EventCode.Damage => Hit(t, followed, data),
                EventCode.TeamDown => Claim(t, followed, data),
                _ => Digest(t, followed, data),
            };
            Judged++;
            if (ruling.IsRefused) Refusals++;
            return ruling;
        }
    }

    bool Followed(int side, RefereeSide followed)
    {
        if (followed.Lost == null) return true;
        if (!told[side])
        {
            told[side] = true;
            logger.LogWarning("room {Room}: the referee stopped following side {Side}: {Reason}", room, side, followed.Lost);
        }
        return false;
    }

    // Hits that land in one frame may be told in another order on each world: a report passes when the referee's
    // world reported the same hit, in any order. One that says another amount than the referee's hit on that slot
    // is refused and the referee's counts instead; one on a slot the referee saw no hit on is refused outright.
    static Ruling Hit(long t, RefereeSide followed, object[]? data)
    {
        // A report of the wrong shape is the plugin's to refuse.
        if (DamageReport.Decode(data) is not { IsRefused: false, Value: var claimed }) return Ruling.Pass;
        var hits = followed.Hits;
        followed.CatchUp(t, SlackSeconds, () => hits.Contains(claimed));
        if (hits.Remove(claimed)) return Ruling.Pass;
        var same = hits.FindIndex(h => h.Slot == claimed.Slot && h.Team == claimed.Team);
        if (same < 0) return new Ruling("the referee saw no such hit", null, followed.Turn);
        var seen = hits[same];
        hits.RemoveAt(same);
        return new Ruling($"the referee saw {seen.Damage} on slot {seen.Slot}, not {claimed.Damage}", seen.ToPayload(), followed.Turn);
    }

    static Ruling Claim(long t, RefereeSide followed, object[]? data)
    {
        if (TeamDown.Decode(data) is not { IsRefused: false, Value.Side: TeamDown.EnemyTeam }) return Ruling.Pass;
        followed.CatchUp(t, SlackSeconds, () => followed.Claims > 0);
        if (followed.Claims == 0) return new Ruling("the referee sees the opposing team standing", null, followed.Turn);
        followed.Claims--;
        return Ruling.Pass;
    }

    Ruling Digest(long t, RefereeSide followed, object[]? data)
    {
        if (TurnDigest.Decode(data) is not { IsRefused: false, Value: var claimed }) return Ruling.Pass;
        followed.CatchUp(t, SlackSeconds, () => followed.TryDigest(claimed.Turn, claimed.Moment, out _));
        // The result's digest is taken at the end screen: the referee's world of that side has ended too.
        if (claimed.Moment == TurnDigest.AtResult && followed.Pvp is { IsEndScreenShowing: true } ended)
            logger.LogInformation("room {Room}: the referee's world of side {Side} ends: {Verdict}", room, followed.Side, Verdict(ended, followed.Side));
        // A moment the referee's world never reached it cannot judge.
        if (!followed.TryDigest(claimed.Turn, claimed.Moment, out var seen) || seen.SameState(claimed)) return Ruling.Pass;
        return new Ruling($"the referee's state differs: {seen}", seen.ToPayload(), followed.Turn);
    }

    /// <summary>Plays both sides' worlds on to <paramref name="t"/> ms after the room opened.</summary>
    public void CatchUp(long t)
    {
        lock (gate)
        {
            Drain();
            foreach (var side in sides) side?.CatchUp(t, 0);
        }
    }

    /// <summary>A world's end: its result as that side read it, and all ten commanders' health and defeats, seat 0's first.</summary>
    public static string Verdict(Tarnhollow.Client.Match.PVPManager pvp, int side)
    {
        var seats = side == 0 ? new[] { pvp.playerTeamCommanders, pvp.enemyTeamCommanders } : [pvp.enemyTeamCommanders, pvp.playerTeamCommanders];
        var commanders = seats.SelectMany(team => team).ToList();
        return $"\"{pvp.endScreenText?.Value}\", health [{string.Join(",", commanders.Select(c => c.currentHealth))}], " +
            $"down [{string.Join(",", commanders.Select(c => c.isDefeated ? 1 : 0))}]";
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            foreach (var side in sides) side?.Dispose();
        }
    }
}
