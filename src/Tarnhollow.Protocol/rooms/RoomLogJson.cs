using System.Text.Json;

namespace Tarnhollow.Protocol.Rooms;

/// <summary>A room log to and from its UTF-8 JSON, the form the server stores and a player downloads.</summary>
public static class RoomLogJson
{
    public static byte[] Encode(RoomLog log) => JsonSerializer.SerializeToUtf8Bytes(log, RoomLogJsonContext.Default.RoomLog);

    /// <summary>The log, or a <see cref="JsonException"/> saying what is wrong with the text.</summary>
    public static RoomLog Decode(ReadOnlySpan<byte> utf8)
    {
        var log = JsonSerializer.Deserialize(utf8, RoomLogJsonContext.Default.RoomLog) ?? throw new JsonException("the log is null");
        if (log.Format != RoomLog.CurrentFormat) throw new JsonException($"a room log of format {log.Format}; this build reads format {RoomLog.CurrentFormat}");
        return log;
    }

    internal static void Write(Utf8JsonWriter writer, RoomLogEntry entry) => JsonSerializer.Serialize(writer, entry, RoomLogJsonContext.Default.RoomLogEntry);
}
