using System.Buffers.Text;
using System.IO.Compression;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Protocol.Frames;

/// <summary>
/// A side's log as <c>history</c> frames and back: its JSON gzipped and in URL-safe base64 (no character of it is escaped in JSON), cut into parts that each fit a
/// frame. A whole match's log of about 60 KB travels in two or three.
/// </summary>
public static class ResumeHistory
{
    public static HistoryFrame[] Encode(byte[] logJson)
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(logJson);
        var text = Base64Url.EncodeToString(packed.GetBuffer().AsSpan(0, (int)packed.Length));
        var parts = Math.Max(1, (text.Length + HistoryFrame.MaxData - 1) / HistoryFrame.MaxData);
        if (parts > HistoryFrame.MaxParts) throw new ArgumentException($"a log of {logJson.Length} bytes takes more than {HistoryFrame.MaxParts} parts", nameof(logJson));
        var frames = new HistoryFrame[parts];
        for (var i = 0; i < parts; i++)
        {
            var start = i * HistoryFrame.MaxData;
            frames[i] = new HistoryFrame(i + 1, parts, text.Substring(start, Math.Min(HistoryFrame.MaxData, text.Length - start)));
        }
        return frames;
    }

    /// <summary>The log the parts make; throws (<see cref="FormatException"/>, <see cref="InvalidDataException"/>, <see cref="System.Text.Json.JsonException"/>) when they make none.</summary>
    public static RoomLog Decode(IReadOnlyList<HistoryFrame> parts)
    {
        var text = string.Concat(parts.Select(p => p.Data));
        using var gzip = new GZipStream(new MemoryStream(Base64Url.DecodeFromChars(text)), CompressionMode.Decompress);
        using var json = new MemoryStream();
        gzip.CopyTo(json);
        return RoomLogJson.Decode(json.ToArray());
    }
}
