using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Platform;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

// The match clock, the board view pan, a lost connection, and leaving the application during an online match.
public sealed partial class PVPManager
{
    public const string ConnectionErrorText = "An Error has occured";

    public bool startTimeRecord;
    public float elapsedTime;

    /// <summary>Where the camera rests after a press in a match, and on the draft screen.</summary>
    public static readonly Vector3 BoardViewRest = new(0f, -1.8f, -10f);
    public static readonly Vector3 DraftViewRest = new(0f, -2.5f, -10f);

    // Once the draft screen has gone a draft match rests where quick play does: its battle and its turn displays
    // are laid out for that view.
    Vector3 ViewRest => draftMode && draftCanvas is { ActiveSelf: true } ? DraftViewRest : BoardViewRest;

    /// <summary>Keeps the turn displays with the teams when the view pans; they are laid out for the view at <see cref="BoardViewRest"/>.</summary>
    public Presentation.FollowWorldPan? hudFollow;

    public const float PanThreshold = 0.2f;
    public const float PanMaxViewSize = 8.01f;

    bool wasPaused;

    // The height of the press in the viewport (0 at the bottom, 1 at the top), while the pointer is held.
    float? panStart;
    Tween? panMove;
    Vector3 panTarget;

    protected override void Update()
    {
        AnswerKeys();

        // A pause or a resume ends an online match, and after the end there is nothing to end. A practice match
        // holds still while the window is minimised: game time stops and resumes where it was.
        var paused = World.Device.IsPaused;
        if (paused == wasPaused) return;
        wasPaused = paused;
        if (practiceMode) World.Clock.TimeScale = paused ? 0f : 1f;
        else if (Profile is { isOnlineMatch: true }) SimulateDisconnect();
    }

    protected override void LateUpdate()
    {
        if (startTimeRecord) elapsedTime += World.Clock.DeltaTime;
        PanBoardView();
    }

    /// <summary>Leaves the room service and the match: no match event is received after this.</summary>
    public void ForcedDisconnect()
    {
        var realtime = World.Realtime;
        if (realtime.IsConnected || realtime.InRoom)
        {
            realtime.Disconnect();
            realtime.RemoveReceiver(this);
        }
        if (Profile is { } profile)
        {
            profile.isOnlineMatch = false;
            profile.matchOver = true;
        }
        matchStarted = false;
    }

    /// <summary>Why the room service's connection dropped and ended the match; null while it has not.</summary>
    public string? connectionLostReason;

    IRoomService? watchedService;

    void WatchConnection()
    {
        watchedService = World.Realtime.Service;
        if (watchedService != null) watchedService.Disconnected += OnConnectionDropped;
    }

    void UnwatchConnection()
    {
        if (watchedService != null) watchedService.Disconnected -= OnConnectionDropped;
        watchedService = null;
    }

    // A connection lost during an online match ends it as a lost connection does. One the match closed itself, on
    // its way to the menu, has cleared the profile's online flag by the time this is heard; a match already over
    // has nothing left to end.
    void OnConnectionDropped(string reason)
    {
        if (instance != this || practiceMode || turnCycleStopped || Profile is not { isOnlineMatch: true }) return;
        // A socket that dropped mid-match first tries to take its seat back; the match ends only when it cannot.
        if (MatchResume.TryBegin(World)) return;
        LoseConnection(reason);
    }

    /// <summary>Ends the match as a lost connection, saying why.</summary>
    public void LoseConnection(string reason)
    {
        connectionLostReason = reason;
        SimulateDisconnect();
    }

    /// <summary>Ends the match locally as a lost connection and leaves the board covered.</summary>
    public void SimulateDisconnect()
    {
        World.Log.Warning("Match ended: the connection was lost");
        ShowConnectionErrorScreen();
        ForcedDisconnect();
        SetInteractOverlay(true);
    }

    // The end screen's "An Error has occured" with no rewards, unless it already shows; the end of the match fills it in.
    partial void ShowConnectionErrorScreen();

    // A long upward drag lowers the camera, a release puts it back where the battle rests.
    void PanBoardView()
    {
        if (World.MainCamera is not { } camera) return;
        var pointer = World.Pointer;
        var height = 1f - pointer.Position.Y / DesignResolution.Height;
        if (pointer.IsHeld)
        {
            panStart ??= height;
            // A skill dragged up from the ability panel onto a lane keeps the view still: the lanes stay over the
            // opposing team they aim at.
            if (height > panStart + PanThreshold && camera.OrthographicSize <= PanMaxViewSize && !BattleFits(camera)
                && C_AbilityPanelController.instance is not { isShown: true })
                MoveCamera(camera, PanHeight(camera, MathF.Max(10f * (panStart.Value - 0.35f - height), -10f)), 0.1f);
        }
        else if (panStart != null)
        {
            panStart = null;
            MoveCamera(camera, ViewRest.Y, 0.5f);
        }
    }

    /// <summary>The world heights of the battle's top (the opponent's portraits) and bottom (the own bars); NaN when not known.</summary>
    public float battleTop = float.NaN;
    public float battleBottom = float.NaN;

    // A battle that fits the view has nothing to pan to: panning would only slide it out of sight.
    bool BattleFits(Camera camera) => battleTop - battleBottom <= 2f * camera.OrthographicSize;

    // The pan goes no further than shows the battle's bottom at the foot of the view.
    float PanHeight(Camera camera, float y) => float.IsNaN(battleBottom) ? y : MathF.Max(y, battleBottom + camera.OrthographicSize);

    // A held pointer asks every frame: the move already heading there goes on, so it arrives in its time.
    void MoveCamera(Camera camera, float y, float seconds)
    {
        var target = new Vector3(0f, y, -10f);
        if (target == panTarget && panMove is { IsActive: true }) return;
        panMove?.Kill();
        panTarget = target;
        panMove = camera.GameObject.MoveTo(target, seconds);
    }
}
