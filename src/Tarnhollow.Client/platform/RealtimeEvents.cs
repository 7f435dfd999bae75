using Tarnhollow.Engine;

namespace Tarnhollow.Client.Platform;

/// <summary>
/// The world's side of the realtime room service: the service it uses, numbered events raised to the room and
/// events received from it, each decoded once into its protocol record and handed to every receiver
/// (<see cref="IServerEvents"/>) on the main loop in the order they came; a payload that does not decode is refused
/// with one warning and reaches none. An event raised
/// while not in a room is not sent; a warning is logged instead. Without a service (practice) nothing is sent or
/// received. Each world has its own (<c>world.Realtime</c>), released when the world goes.
/// </summary>
public sealed class RealtimeEvents : IDisposable
{
    static readonly WorldLocal<RealtimeEvents> Local = new(world => new RealtimeEvents(world));

    readonly GameLog log;
    readonly ServerEventDecoder decoder;
    IServerEvents[] receivers = [];
    IRoomService? service;

    RealtimeEvents(World world)
    {
        log = world.Log;
        decoder = new ServerEventDecoder((code, receiver, e) => log.Error($"Event {code} failed in {receiver.GetType().Name}: {e}"));
        world.Disposing += Dispose;
    }

    public static RealtimeEvents Of(World world) => Local.Of(world);

    /// <summary>The room service in use, or null.</summary>
    public IRoomService? Service => service;

    public bool IsConnected => service?.IsConnected ?? false;

    public bool InRoom => service?.InRoom ?? false;

    /// <summary>
    /// Every event admitted, with its code and payload as it travelled (null, or an array), before it is decoded:
    /// for tools and tests that watch the wire. The game's receivers take <see cref="IServerEvents"/>.
    /// </summary>
    public event Action<byte, object?>? EventReceived;

    /// <summary>From now on <paramref name="receiver"/> hears every decoded event, after those added before it.</summary>
    public void AddReceiver(IServerEvents receiver)
    {
        if (!receivers.Contains(receiver)) receivers = [.. receivers, receiver];
    }

    public void RemoveReceiver(IServerEvents receiver)
    {
        receivers = [.. receivers.Where(r => r != receiver)];
    }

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
        if (receivers.Length == 0 && EventReceived == null || Admit?.Invoke(code) == false) return;
        if (EventReceived is { } taps)
        {
            foreach (var tap in taps.GetInvocationList())
            {
                try { ((Action<byte, object?>)tap)(code, content); }
                catch (Exception ex) { log.Error($"Event {code} failed in {tap.Method.DeclaringType?.Name}: {ex}"); }
            }
        }
        if (receivers.Length == 0) return;
        decoder.Use(receivers);
        if (decoder.Deliver(code, content) is { } refusal) log.Warning($"{ServerEventDecoder.Receiver(code)} event {code} refused: {refusal}");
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
