namespace Tarnhollow.Engine;

/// <summary>
/// The realtime room service as the game sees it: numbered events raised to the room and events received from
/// it. Received events are queued and delivered at the start of the next frame, in the order they came. An event
/// raised while not in a room is not sent; a warning is logged instead. A payload is null or an array whose
/// elements are 32-bit integers, strings or integer arrays.
/// </summary>
public sealed class RealtimeEvents
{
    readonly GameLog log;
    readonly Queue<(byte code, object? content, int sender)> inbox = new();

    internal RealtimeEvents(GameLog log) => this.log = log;

    /// <summary>Connected to the service.</summary>
    public bool IsConnected { get; set; }

    /// <summary>In a match room: raised events are sent.</summary>
    public bool InRoom { get; set; }

    /// <summary>Every event received, with its code, payload and sender.</summary>
    public event Action<byte, object?, int>? EventReceived;

    /// <summary>Every event sent to the room (the transport, or a test, listens here).</summary>
    public event Action<byte, object[]?>? Raised;

    public void RaiseEvent(byte code, object[]? content)
    {
        if (!InRoom)
        {
            log.Warning($"Event {code} not sent: not in a room");
            return;
        }
        Raised?.Invoke(code, content);
    }

    /// <summary>Queues an event from the room for the next frame.</summary>
    public void Receive(byte code, object? content, int sender = 0) => inbox.Enqueue((code, content, sender));

    internal void Deliver()
    {
        while (inbox.TryDequeue(out var e))
        {
            if (EventReceived == null) continue;
            // Each receiver on its own: a handler that fails must not keep the event from the others.
            foreach (var receiver in EventReceived.GetInvocationList())
            {
                try { ((Action<byte, object?, int>)receiver)(e.code, e.content, e.sender); }
                catch (Exception ex) { log.Error($"Event {e.code} failed in {receiver.Method.DeclaringType?.Name}: {ex}"); }
            }
        }
    }
}
