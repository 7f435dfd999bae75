using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

/// <summary>Takes a received payload as the protocol decoded it; a refusal is logged as a warning and the event changes nothing.</summary>
public static class ReceivedEvent
{
    /// <param name="receiver">Who refuses, at the start of the warning: "Board" or "Match".</param>
    public static bool Accept<T>(Decoded<T> decoded, GameLog log, string receiver, byte code, out T value) where T : struct
    {
        value = decoded.Value;
        if (!decoded.IsRefused) return true;
        log.Warning($"{receiver} event {code} refused: {decoded.Refusal}");
        return false;
    }
}
