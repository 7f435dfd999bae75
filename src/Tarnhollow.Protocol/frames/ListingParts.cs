using System.Text;
using System.Text.Json;

namespace Tarnhollow.Protocol.Frames;

/// <summary>
/// Writes a lobby listing as <c>rooms</c> frames of at most 8 KiB each, parts 1 to n. Each room is encoded once and
/// the frames are put together from those bytes, so one listing costs one encoding however many watchers get it.
/// </summary>
public static class ListingParts
{
    static readonly byte[] Head = """{"op":"rooms","rooms":["""u8.ToArray();

    // Room bytes a frame holds besides its head, brackets and part numbers, whose digits are counted at their widest.
    static readonly int RoomBudget = FrameCodec.MaxFrameBytes - Head.Length - Tail(int.MaxValue, int.MaxValue).Length;

    /// <summary>The listing's frames, in order; an empty listing is one frame with no rooms.</summary>
    public static byte[][] Encode(IReadOnlyList<RoomListing> rooms)
    {
        var encoded = new byte[rooms.Count][];
        for (var i = 0; i < rooms.Count; i++)
        {
            encoded[i] = JsonSerializer.SerializeToUtf8Bytes(rooms[i], FrameJsonContext.Default.RoomListing);
            if (encoded[i].Length > RoomBudget) throw new ArgumentException($"room {rooms[i].Name} does not fit in one frame", nameof(rooms));
        }
        var runs = new List<(int first, int count)>();
        var start = 0;
        var used = 0;
        for (var i = 0; i < encoded.Length; i++)
        {
            var needed = encoded[i].Length + (i > start ? 1 : 0);
            if (i > start && used + needed > RoomBudget)
            {
                runs.Add((start, i - start));
                start = i;
                needed = encoded[i].Length;
                used = 0;
            }
            used += needed;
        }
        runs.Add((start, encoded.Length - start));

        var frames = new byte[runs.Count][];
        for (var part = 0; part < runs.Count; part++)
        {
            var (first, count) = runs[part];
            using var frame = new MemoryStream(FrameCodec.MaxFrameBytes);
            frame.Write(Head);
            for (var i = first; i < first + count; i++)
            {
                if (i > first) frame.WriteByte((byte)',');
                frame.Write(encoded[i]);
            }
            frame.Write(Tail(part + 1, runs.Count));
            frames[part] = frame.ToArray();
        }
        return frames;
    }

    /// <summary>Whether the room, as listed, fits in a frame of its own; one that does not cannot be listed.</summary>
    public static bool Fits(RoomListing room) =>
        JsonSerializer.SerializeToUtf8Bytes(room, FrameJsonContext.Default.RoomListing).Length <= RoomBudget;

    static byte[] Tail(int part, int parts) => Encoding.ASCII.GetBytes($"],\"part\":{part},\"parts\":{parts}}}");
}
