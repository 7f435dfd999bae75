using System.Diagnostics;

namespace Tarnhollow.Bench.Realtime;

/// <summary>One side of a relay room under load: it sends marks, and records how long its partner's took to arrive.</summary>
abstract class RelayClient
{
    readonly Queue<long> sentAt = new();

    /// <summary>The other side of the room, whose marks this one receives.</summary>
    public RelayClient? Partner { get; set; }

    /// <summary>Arrival delays of the partner's marks, in stopwatch ticks, while recording.</summary>
    public List<long> Delays { get; } = [];

    public bool Recording { get; set; }

    /// <summary>Sends a mark for the partner to receive, remembering when.</summary>
    public abstract Task SendMarkAsync(int slot);

    protected void MarkSent()
    {
        lock (sentAt) sentAt.Enqueue(Stopwatch.GetTimestamp());
    }

    // Marks arrive in the order the partner sent them.
    protected void MarkArrived()
    {
        var now = Stopwatch.GetTimestamp();
        long sent;
        lock (Partner!.sentAt)
            if (!Partner.sentAt.TryDequeue(out sent)) return;
        if (Recording) lock (Delays) Delays.Add(now - sent);
    }
}
