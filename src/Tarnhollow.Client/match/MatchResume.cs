using System.Collections;
using System.Diagnostics;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Client.Match;

/// <summary>
/// Takes the seat back after the socket dropped mid-match: connects again and resumes with the seat's token, trying
/// for as long as the room keeps the seat, then rebuilds the match from the side's log, played headless at full
/// speed through the game's own scenes (<see cref="ReplayPlayer"/>), and goes on live. When the seat cannot be
/// had back, the match ends as a lost connection does.
/// </summary>
public sealed class MatchResume : Component
{
    public const string ReconnectingText = "Reconnecting… ";
    public const string RestoringText = "Restoring the match… ";
    /// <summary>How long a room keeps the seat (the server's default), and so how long the game tries.</summary>
    public const float WindowSeconds = 20f;
    const float RetrySeconds = 1f;
    /// <summary>Frames a window host steps for each drawn frame while the match is rebuilt.</summary>
    public const int RebuildStepsPerFrame = 600;
    // Game time a rebuild may take past its history's last step.
    const double RebuildMarginSeconds = 60;
    // Reconnections connect with this version.
    const string ReconnectVersion = "1.0";

    IResumableRoom seat = null!;
    string match = "";
    string token = "";
    ReconnectOverlay overlay = null!;
    // Set as the match goes on live or is given up: a drop heard from then on is a new one.
    bool done;

    public static MatchResume? Of(World world) => Singleton<MatchResume>.Of(world);

    /// <summary>The match is being rebuilt from its log: the host steps many frames per drawn one.</summary>
    public bool Rebuilding { get; private set; }

    /// <summary>How many frames a window host steps for each drawn frame now.</summary>
    public static int StepsPerFrame(World world) => Of(world) is { Rebuilding: true } ? RebuildStepsPerFrame : 1;

    /// <summary>The wall-clock seconds the last rebuild took, from the history's arrival to going live.</summary>
    public double RebuildSeconds { get; private set; }

    /// <summary>Raised as the rebuilt match goes on live.</summary>
    public event Action? Rebuilt;

    /// <summary>Starts taking the seat back, when the world's room service has one to take; false otherwise.</summary>
    public static bool TryBegin(World world)
    {
        if (Of(world) is { done: false }) return true;
        if (world.Realtime.Service is not IResumableRoom { LastMatch: { } match, ResumeToken: { } token } seat) return false;
        var resume = world.Create("MatchResume").AddComponent<MatchResume>();
        if (!Singleton<MatchResume>.Claim(resume, keepAcrossScenes: true)) return true;
        resume.seat = seat;
        resume.match = match;
        resume.token = token;
        resume.overlay = ReconnectOverlay.Create(world, keepAcrossScenes: true);
        world.Log.Warning("Room service connection dropped mid-match: taking the seat back");
        return true;
    }

    protected override void Start() => StartRoutine(Run());

    protected override void OnDestroy()
    {
        if (overlay is { IsDestroyed: false }) World.Scene.Destroy(overlay.GameObject);
    }

    IEnumerator Run()
    {
        var deadline = World.Clock.Time + WindowSeconds;
        WebSocketRoomService? live = null;
        JoinedFrame? seatBack = null;
        RoomLog? history = null;
        string? refused = null;
        while (history == null && refused == null && World.Clock.Time < deadline)
        {
            var attempt = new WebSocketRoomService(World, seat.Address);
            var answered = false;
            attempt.Resumed += (room, log) => (seatBack, history, answered) = (room, log, true);
            attempt.ResumeFailed += reason => (refused, answered) = (reason, true);
            attempt.Disconnected += _ => answered = true;
            attempt.Resume(ReconnectVersion, Profile?.thisPlayer.playername ?? "", Singleton<WWWManager>.Of(World)?.SessionToken, match, token);
            while (!answered && World.Clock.Time < deadline)
            {
                overlay.Show(ReconnectingText, SecondsLeft(deadline));
                yield return null;
            }
            if (history != null)
            {
                live = attempt;
                break;
            }
            attempt.Dispose();
            var retryAt = World.Clock.Time + RetrySeconds;
            while (refused == null && World.Clock.Time < Math.Min(retryAt, deadline))
            {
                overlay.Show(ReconnectingText, SecondsLeft(deadline));
                yield return null;
            }
        }
        if (history == null || live == null || seatBack == null)
        {
            GiveUp(refused ?? "the seat was not had back in time");
            yield break;
        }
        yield return Rebuild(live, seatBack, history);
    }

    int SecondsLeft(double deadline) => Math.Max(0, (int)Math.Ceiling(deadline - World.Clock.Time));

    // The side's log played through the game's own menu and battle screen, as a replay plays it, until it is all
    // played; then the room's live events, and the game's own, go through the connection that took the seat back.
    IEnumerator Rebuild(WebSocketRoomService live, JoinedFrame seatBack, RoomLog history)
    {
        var clock = Stopwatch.StartNew();
        Rebuilding = true;
        var replay = new ReplayRoomService(World, history, seatBack.You);
        var room = new ResumedRoomService(replay, live, history);
        World.Realtime.Use(room);
        var player = ReplayPlayer.Follow(World, history, replay);
        OnlineStatus.Of(World).launch = new MenuLaunch(ReplayPlayer.ModeOf(history));
        World.Scene.Load(MainMenuScene.Name);
        // A history that cannot be played to its end (a step its screen never takes) is played as far as it goes.
        var giveUpAt = World.Clock.Time + (history.Entries.Length > 0 ? history.Entries[^1].T / 1000.0 : 0) + RebuildMarginSeconds;
        while (!replay.Drained && World.Clock.Time < giveUpAt)
        {
            overlay.Show(RestoringText, (int)(replay.Progress * 100), "%");
            yield return null;
        }
        if (!replay.Drained) World.Log.Warning($"Resumed match {seatBack.Match}: its history was played only to {replay.Progress:P0}");
        World.Scene.Destroy(player.GameObject);
        Rebuilding = false;
        done = true;
        RebuildSeconds = clock.Elapsed.TotalSeconds;
        World.Log.Info($"Resumed match {seatBack.Match}: {history.Entries.Length} logged steps rebuilt in {RebuildSeconds * 1000:F0} ms");
        World.Scene.Destroy(GameObject);
        // A drop during the rebuild is heard now, and may be resumed in its turn.
        room.GoLive();
        Rebuilt?.Invoke();
    }

    void GiveUp(string reason)
    {
        done = true;
        World.Log.Warning($"The seat could not be taken back: {reason}");
        if (Singleton<PVPManager>.Of(World) is { } pvp) pvp.LoseConnection(reason);
        World.Scene.Destroy(GameObject);
    }

    Player.PlayerStaticData? Profile => Singleton<Player.PlayerStaticData>.Of(World);
}
