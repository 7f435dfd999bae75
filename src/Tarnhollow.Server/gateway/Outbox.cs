namespace Tarnhollow.Server.Gateway;

/// <summary>
/// The frames waiting to go out on one socket, bounded: a frame that would put more than the frames or bytes
/// allowed in waiting is refused, the queue is emptied (its memory released) and the outbox is spent. A frame
/// counts as waiting until its send has completed.
/// </summary>
public sealed class Outbox(int maxFrames, int maxBytes)
{
    readonly Queue<byte[]> queue = new();
    readonly SemaphoreSlim ready = new(0);
    int frames;
    long bytes;
    bool completed;

    /// <summary>True once a frame did not fit: the client does not read what it is sent.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>Queues a frame; false when it did not fit (the outbox is then spent) or the outbox is completed.</summary>
    public bool TryAdd(byte[] frame) => TryAddRun([frame]);

    /// <summary>Queues frames in a row, nothing between them; all or none.</summary>
    public bool TryAddRun(IReadOnlyList<byte[]> run)
    {
        long length = 0;
        foreach (var frame in run) length += frame.Length;
        lock (queue)
        {
            if (completed) return false;
            if (frames + run.Count > maxFrames || bytes + length > maxBytes)
            {
                Overflowed = true;
                completed = true;
                queue.Clear();
                ready.Release();
                return false;
            }
            frames += run.Count;
            bytes += length;
            foreach (var frame in run) queue.Enqueue(frame);
        }
        ready.Release();
        return true;
    }

    /// <summary>No more frames: the writer takes what is queued, then gets null.</summary>
    public void Complete()
    {
        lock (queue)
        {
            if (completed) return;
            completed = true;
        }
        ready.Release();
    }

    /// <summary>The next frame to send, or null once the outbox is completed and empty.</summary>
    public async Task<byte[]?> TakeAsync()
    {
        while (true)
        {
            lock (queue)
            {
                if (queue.TryDequeue(out var frame)) return frame;
                if (completed) return null;
            }
            await ready.WaitAsync();
        }
    }

    /// <summary>The frame taken last has been sent: it no longer counts as waiting.</summary>
    public void Sent(byte[] frame)
    {
        lock (queue)
        {
            frames--;
            bytes -= frame.Length;
        }
    }
}
