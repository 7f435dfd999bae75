using System.Buffers;
using System.Text.Json;

namespace Tarnhollow.Protocol.Rooms;

/// <summary>
/// A room log as it grows. Each entry is encoded once, when it happens, and kept as its JSON bytes, so a log holds
/// its encoded size in memory and never more than its bound: the entry that would pass the bound is replaced by
/// the cut marker, and nothing is added after it.
/// </summary>
public sealed class RoomLogWriter
{
    /// <summary>The smallest bound: a few entries and the marker.</summary>
    public const int MinimumBytes = 256;

    // Kept free for the cut marker, {"t":<up to 19 digits>,"kind":"cut"}, and its comma.
    const int MarkerRoom = 48;

    readonly ArrayBufferWriter<byte> entries = new();
    readonly int maxBytes;

    // One entry is encoded at a time on a thread, so each thread's logs share one scratch buffer and writer
    // instead of every log holding its own.
    [ThreadStatic] static ArrayBufferWriter<byte>? threadScratch;
    [ThreadStatic] static Utf8JsonWriter? threadScratchWriter;

    /// <param name="maxBytes">The most the entries may take, as the JSON array they make.</param>
    public RoomLogWriter(int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, MinimumBytes);
        this.maxBytes = maxBytes;
        entries.Write("["u8);
    }

    public int Count { get; private set; }
    public bool Cut { get; private set; }
    /// <summary>The entries' encoded size so far, as a closed JSON array.</summary>
    public int Bytes => entries.WrittenCount + 1;

    public void Add(RoomLogEntry entry)
    {
        if (Cut) return;
        var json = Encoded(entry);
        if (Bytes + 1 + json.Length + MarkerRoom <= maxBytes)
        {
            Append(json);
            return;
        }
        Cut = true;
        Append(Encoded(new RoomLogEntry(entry.T, RoomLogKind.Cut)));
    }

    // The entry's JSON, valid until the next entry is encoded on this thread.
    static ReadOnlySpan<byte> Encoded(RoomLogEntry entry)
    {
        var scratch = threadScratch ??= new ArrayBufferWriter<byte>();
        var writer = threadScratchWriter ??= new Utf8JsonWriter(scratch);
        scratch.ResetWrittenCount();
        writer.Reset();
        RoomLogJson.Write(writer, entry);
        writer.Flush();
        return scratch.WrittenSpan;
    }

    void Append(ReadOnlySpan<byte> json)
    {
        if (Count > 0) entries.Write(","u8);
        entries.Write(json);
        Count++;
    }

    /// <summary>
    /// The whole log as UTF-8 JSON: <paramref name="head"/>'s members with this writer's entries and cut flag, the
    /// same text <see cref="RoomLogJson.Encode"/> gives for the same log.
    /// </summary>
    public byte[] ToJson(RoomLog head)
    {
        // Entries is the record's last member, so the head ends in "[]}" and the entries go in its place.
        var shell = RoomLogJson.Encode(head with { Cut = Cut, Entries = [] });
        var open = shell.Length - "[]}".Length;
        if (!shell.AsSpan(open).SequenceEqual("[]}"u8)) throw new InvalidOperationException("a room log's entries are no longer its last member");
        var json = new byte[open + Bytes + 1];
        shell.AsSpan(0, open).CopyTo(json);
        entries.WrittenSpan.CopyTo(json.AsSpan(open));
        "]}"u8.CopyTo(json.AsSpan(open + entries.WrittenCount));
        return json;
    }
}
