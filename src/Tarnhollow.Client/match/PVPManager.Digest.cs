using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

// The turn digest: online, each client sends its digest of the agreed state at every hand-over and at the result;
// when the plugin finds the two of a moment different, each writes its own state of that moment into its log.
public sealed partial class PVPManager
{
    public const string DigestsDisagreeLog = "The opponent's client saw another state: ";

    /// <summary>The digests of the last moments sent, kept for the plugin's word on them.</summary>
    public readonly StateDigest stateDigest = new();

    void SendDigest(int moment)
    {
        if (practiceMode || World.Realtime.Service?.Room is not { } room) return;
        var hash = stateDigest.Capture(this, room.You, turnCount, moment);
        World.Realtime.RaiseEvent(EventCode.TurnDigest, TurnDigest.Of(turnCount, moment, hash, stateDigest.Health.ToArray()).ToPayload());
    }

    public void OnDigestsDisagree(DigestMismatch mismatch)
    {
        if (instance != this) return;
        var dump = stateDigest.Dump(mismatch.Turn, mismatch.Moment) ?? $"turn {mismatch.Turn}: its state is no longer kept";
        World.Log.Warning(DigestsDisagreeLog + dump);
    }
}
