/*
 * Builds each server message as its own byte array. Each public method names an op and hands Write
 * a callback that adds the remaining members; Write opens the object, puts op first, runs the
 * callback and closes the object. Nothing is shared between calls, so every frame starts from a
 * fresh buffer.
 */
using System.Buffers;
using System.Text.Json;
using Tarnhollow.Server.Rooms;

namespace Tarnhollow.Server.Gateway;

/// <summary>Writes the server's frames as UTF-8 JSON, <c>op</c> first.</summary>
public static class FrameWriter
{
    public static byte[] Welcome(string player) => Write("welcome", w => w.WriteString("player", player));

    public static byte[] Rooms(RoomListing[] rooms) => Write("rooms", w =>
    {
        w.WriteStartArray("rooms");
        foreach (var room in rooms)
        {
            w.WriteStartObject();
            w.WriteString("name", room.Name);
            w.WriteStartObject("props");
            foreach (var (key, value) in room.Props) w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteNumber("players", room.Players);
            w.WriteNumber("max", room.Max);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });

    public static byte[] Joined(string room, int you, string[] players) => Write("joined", w =>
    {
        w.WriteString("room", room);
        w.WriteNumber("you", you);
        w.WriteStartArray("players");
        foreach (var player in players) w.WriteStringValue(player);
        w.WriteEndArray();
    });

    public static byte[] JoinRandomFailed() => Write("joinRandomFailed", _ => { });

    public static byte[] CreateFailed(string reason) => Write("createFailed", w => w.WriteString("reason", reason));

    /// <summary>
    /// Null data leaves the member out, while an empty array writes "data":[].
    /// </summary>
    public static byte[] Event(byte code, object[]? data) => Write("event", w =>
    {
        w.WriteNumber("code", code);
        if (data == null) return;
        w.WriteStartArray("data");
        foreach (var item in data)
        {
            // Only these three types produce output, so callers must pass nothing else, or the
            // items after it would shift position.
            switch (item)
            {
                case int value:
                    w.WriteNumberValue(value);
                    break;
                case string text:
                    w.WriteStringValue(text);
                    break;
                case int[] values:
                    w.WriteStartArray();
                    foreach (var v in values) w.WriteNumberValue(v);
                    w.WriteEndArray();
                    break;
            }
        }
        w.WriteEndArray();
    });

    public static byte[] Left() => Write("left", _ => { });

    public static byte[] Pong(int t) => Write("pong", w => w.WriteNumber("t", t));

    public static byte[] Error(string reason) => Write("error", w => w.WriteString("reason", reason));

    /// <summary>
    /// The callback must close every array and object it opens, since the closing brace written
    /// after it belongs to the outer object.
    /// </summary>
    static byte[] Write(string op, Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        // Disposing the writer flushes its pending bytes into the buffer, so this block has to end
        // before WrittenSpan is read.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("op", op);
            members(writer);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
