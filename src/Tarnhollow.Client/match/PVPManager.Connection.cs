using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

// The match clock, a lost connection, and leaving the application during an online match.
public sealed partial class PVPManager
{
    public const string ConnectionErrorText = "An Error has occured";

    public bool startTimeRecord;
    public float elapsedTime;

    bool wasPaused;

    protected override void Update()
    {
        // A pause or a resume ends an online match; practice runs on, and after the end there is nothing to end.
        var paused = World.Device.IsPaused;
        if (paused == wasPaused) return;
        wasPaused = paused;
        if (!practiceMode && Profile is { isOnlineMatch: true }) SimulateDisconnect();
    }

    protected override void LateUpdate()
    {
        if (startTimeRecord) elapsedTime += World.Clock.DeltaTime;
    }

    /// <summary>Leaves the room service and the match: no match event is received after this.</summary>
    public void ForcedDisconnect()
    {
        var realtime = World.Realtime;
        if (realtime.IsConnected || realtime.InRoom)
        {
            realtime.IsConnected = false;
            realtime.InRoom = false;
            realtime.EventReceived -= OnEvent;
            realtime.EventReceived -= OnCastEvent;
            realtime.EventReceived -= OnTurnEvent;
        }
        if (Profile is { } profile)
        {
            profile.isOnlineMatch = false;
            profile.matchOver = true;
        }
        matchStarted = false;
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
}
