using System.Diagnostics;

namespace Tarnhollow.Client.Platform;

/// <summary>
/// Frames sent on one connection, and the most sent within any one second of the wall clock: what the server's
/// limit of frames a second per socket is held to (a sped-up client must stay under it).
/// </summary>
public sealed class SendRate
{
    readonly Queue<long> lastSecond = new();

    public int Sent { get; private set; }
    public int MostInOneSecond { get; private set; }

    public void Count() => Count(Stopwatch.GetTimestamp());

    internal void Count(long timestamp)
    {
        Sent++;
        lastSecond.Enqueue(timestamp);
        while (lastSecond.Count > 0 && Stopwatch.GetElapsedTime(lastSecond.Peek(), timestamp) >= TimeSpan.FromSeconds(1)) lastSecond.Dequeue();
        MostInOneSecond = Math.Max(MostInOneSecond, lastSecond.Count);
    }

    public override string ToString() => $"{Sent} frames sent, at most {MostInOneSecond} within one second";
}
