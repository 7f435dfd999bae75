using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Server.Referee;

/// <summary>
/// One side of a refereed match, played again as it is played: a headless world of the game runs the side's replay
/// (<see cref="ReplayPlayer"/>) on the room's log as it grows, and keeps what that world reports by itself — its
/// hits (33), its claims (38) and its digests (120) — to hold the real client's reports against.
/// </summary>
sealed class RefereeSide : IDisposable
{
    const float Frame = 1f / 60;
    // The replayed menu reaches the room within this much game time, or the side cannot be followed.
    const double BootSeconds = 30;

    readonly string preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-referee-{Guid.NewGuid():N}.json");
    readonly ReplayRoomService service;
    readonly long joinedAt;
    readonly Dictionary<(int Turn, int Moment), TurnDigest> digests = [];

    public RefereeSide(RoomLog log, int side, int seed)
    {
        Side = side;
        joinedAt = log.Entries.First(e => e.Kind == RoomLogKind.Join && e.Side == side).T;
        World = new World(GameLog.Silent(), new SeededRandom(seed), preferences);
        using (World.Enter())
        {
            ClientBoot.Register(World);
            PlayerTemplates.AddPlayerData(World).thisPlayer.playername = log.Players[side].Name;
            service = new ReplayRoomService(World, log, side);
            service.Raised += Heard;
            ReplayPlayer.Begin(World, log, service);
            OnlineStatus.Of(World).launch = new MenuLaunch(ReplayPlayer.ModeOf(log));
            World.Scene.Load(MainMenuScene.Name);
        }
    }

    public World World { get; }

    public int Side { get; }

    /// <summary>The side's match as the referee's world plays it; null until its battle screen is up.</summary>
    public PVPManager? Pvp => Singleton<PVPManager>.Of(World);

    /// <summary>The world could not follow the side (it never reached the room, or a step failed): its reports are not judged.</summary>
    public string? Lost { get; private set; }

    /// <summary>The hits the world reported, not yet matched with the client's, in the order it reported them.</summary>
    public List<DamageReport> Hits { get; } = [];

    /// <summary>The wins the world claimed (38 [1]), not yet matched.</summary>
    public int Claims { get; set; }

    public int Turn => Pvp?.turnCount ?? 0;

    public bool TryDigest(int turn, int moment, out TurnDigest digest) => digests.TryGetValue((turn, moment), out digest);

    public void Append(RoomLogEntry entry) => service.Append(entry);

    /// <summary>
    /// Steps the world until it stands <paramref name="slackSeconds"/> past the room's time <paramref name="t"/>
    /// (ms after the room opened), or earlier once <paramref name="seen"/> holds, or after
    /// <paramref name="maxFrames"/> frames; false when it stopped short for that last reason.
    /// </summary>
    public bool CatchUp(long t, double slackSeconds, Func<bool>? seen = null, int maxFrames = int.MaxValue)
    {
        if (Lost != null) return true;
        try
        {
            for (var frames = 0; ; frames++)
            {
                if (frames >= maxFrames) return false;
                if (service.SecondsInRoom is { } now)
                {
                    if (now >= (t - joinedAt) / 1000.0 + slackSeconds || seen?.Invoke() == true) return true;
                }
                else if (service.SideLeft) return true;
                else if (World.Clock.Time > BootSeconds)
                {
                    Lost = "the replayed menu did not reach the room";
                    return true;
                }
                World.Step(Frame);
            }
        }
        catch (Exception e)
        {
            Lost = $"a step failed: {e.GetBaseException().Message}";
            return true;
        }
    }

    void Heard(byte code, object[]? data)
    {
        switch (code)
        {
            case EventCode.Damage when DamageReport.Decode(data) is { IsRefused: false, Value: var hit }:
                Hits.Add(hit);
                break;
            case EventCode.TeamDown when TeamDown.Decode(data) is { IsRefused: false, Value.Side: TeamDown.EnemyTeam }:
                Claims++;
                break;
            case EventCode.TurnDigest when TurnDigest.Decode(data) is { IsRefused: false, Value: var digest }:
                digests[(digest.Turn, digest.Moment)] = digest;
                break;
        }
    }

    public void Dispose()
    {
        World.Dispose();
        File.Delete(preferences);
    }
}
