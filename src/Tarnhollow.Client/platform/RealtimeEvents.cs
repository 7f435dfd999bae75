using Tarnhollow.Engine;

namespace Tarnhollow.Client.Platform;

/// <summary>
/// The world's side of the realtime room service: the service it uses, numbered events raised to the room and
/// events received from it, handed to every receiver on the main loop in the order they came. An event raised
/// while not in a room is not sent; a warning is logged instead. Without a service (practice) nothing is sent or
/// received. Each world has its own (<c>world.Realtime</c>), released when the world goes.
/// </summary>
public sealed class RealtimeEvents : IDisposable
{
    static readonly WorldLocal<RealtimeEvents> Local = new(world => new RealtimeEvents(world));

    readonly GameLog log;
    IRoomService? service;

    RealtimeEvents(World world)
    {
        log = world.Log;
        world.Disposing += Dispose;
    }

    public static RealtimeEvents Of(World world) => Local.Of(world);

    /// <summary>The room service in use, or null.</summary>
    public IRoomService? Service => service;

    public bool IsConnected => service?.IsConnected ?? false;

    public bool InRoom => service?.InRoom ?? false;

    /// <summary>Every event received, with its code and payload (null, or an array as it travelled).</summary>
    public event Action<byte, object?>? EventReceived;

    /// <summary>
    /// Asked with each received event's code before any receiver hears it: false keeps the event from all of them.
    /// Null lets every event through.
    /// </summary>
    public Func<byte, bool>? Admit { get; set; }

    /// <summary>Takes <paramref name="next"/> as the world's room service; the world disposes it with itself.</summary>
    public void Use(IRoomService next)
    {
        if (service == next) return;
        Release();
        service = next;
        next.EventReceived += Deliver;
    }

    public void RaiseEvent(byte code, object[]? content)
    {
        if (!InRoom)
        {
            log.Warning($"Event {code} not sent: not in a room");
            return;
        }
        service!.Raise(code, content);
    }

    /// <summary>Closes the connection: nothing more of it is received.</summary>
    public void Disconnect() => service?.Disconnect();

    void Deliver(byte code, object? content)
    {
        if (EventReceived == null || Admit?.Invoke(code) == false) return;
        // Each receiver on its own: a handler that fails must not keep the event from the others.
        foreach (var receiver in EventReceived.GetInvocationList())
        {
            try { ((Action<byte, object?>)receiver)(code, content); }
            catch (Exception ex) { log.Error($"Event {code} failed in {receiver.Method.DeclaringType?.Name}: {ex}"); }
        }
    }

    void Release()
    {
        if (service == null) return;
        service.EventReceived -= Deliver;
        service.Dispose();
        service = null;
    }

    public void Dispose() => Release();
}
