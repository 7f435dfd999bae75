using Tarnhollow.Client.Platform;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

/// <summary>
/// The battle screen's word on an opponent whose socket dropped: from the room's 122 it shows "Opponent
/// reconnecting… N" over the board, counting down the seconds the room keeps the seat, until the opponent is back
/// (123) or the result comes. The match goes on under it: the turn's timer keeps running.
/// </summary>
public sealed class OpponentAwayWatch : Component, IServerEvents
{
    ReconnectOverlay? overlay;
    double? until;

    /// <summary>The overlay, once an opponent has been away.</summary>
    public ReconnectOverlay? Overlay => overlay;

    protected override void Awake() => World.Realtime.AddReceiver(this);

    protected override void OnDestroy() => World.Realtime.RemoveReceiver(this);

    public void OnOpponentAway(OpponentAway away)
    {
        until = World.Clock.Time + away.Seconds;
        overlay ??= ReconnectOverlay.Create(World, keepAcrossScenes: false);
    }

    public void OnOpponentBack() => Hide();

    public void OnResult(MatchResult result) => Hide();

    void Hide()
    {
        until = null;
        overlay?.Hide();
    }

    protected override void Update()
    {
        if (until is not { } end || overlay == null) return;
        overlay.Show(ReconnectOverlay.OpponentText, Math.Max(0, (int)Math.Ceiling(end - World.Clock.Time)));
    }
}
