using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tarnhollow.Protocol.Frames;

/// <summary>Frames to and from their UTF-8 JSON text.</summary>
public static class FrameCodec
{
    public const int MaxFrameBytes = 8 * 1024;

    // The reader throws this kind, not its own, for a string that is not UTF-8.
    const string NotUtf8 = "a string is not UTF-8";

    static readonly (string op, JsonTypeInfo type)[] ClientOps =
    [
        ("hello", FrameJsonContext.Default.HelloFrame),
        ("lobby", FrameJsonContext.Default.LobbyFrame),
        ("joinRandom", FrameJsonContext.Default.JoinRandomFrame),
        ("create", FrameJsonContext.Default.CreateFrame),
        ("raise", FrameJsonContext.Default.RaiseFrame),
        ("leave", FrameJsonContext.Default.LeaveFrame),
        ("ping", FrameJsonContext.Default.PingFrame),
        ("resume", FrameJsonContext.Default.ResumeFrame),
    ];

    static readonly (string op, JsonTypeInfo type)[] ServerOps =
    [
        ("welcome", FrameJsonContext.Default.WelcomeFrame),
        ("rooms", FrameJsonContext.Default.RoomsFrame),
        ("joined", FrameJsonContext.Default.JoinedFrame),
        ("joinRandomFailed", FrameJsonContext.Default.JoinRandomFailedFrame),
        ("createFailed", FrameJsonContext.Default.CreateFailedFrame),
        ("event", FrameJsonContext.Default.EventFrame),
        ("left", FrameJsonContext.Default.LeftFrame),
        ("pong", FrameJsonContext.Default.PongFrame),
        ("error", FrameJsonContext.Default.ErrorFrame),
        ("resumed", FrameJsonContext.Default.ResumedFrame),
        ("history", FrameJsonContext.Default.HistoryFrame),
        ("resumeFailed", FrameJsonContext.Default.ResumeFailedFrame),
    ];

    /// <summary>The frame as UTF-8 JSON, <c>op</c> first. Throws when a payload element has no wire form.</summary>
    public static byte[] Encode(Frame frame) => JsonSerializer.SerializeToUtf8Bytes(frame, FrameJsonContext.Default.Frame);

    /// <summary>Writes the frame, <c>op</c> first, to a writer the caller reuses.</summary>
    public static void Encode(Frame frame, Utf8JsonWriter writer) => JsonSerializer.Serialize(writer, frame, FrameJsonContext.Default.Frame);

    /// <summary>Reads what a client sent, as the room service does.</summary>
    public static DecodedFrame<ClientFrame> DecodeClientFrame(ReadOnlySpan<byte> utf8) => Decode<ClientFrame>(utf8, ClientOps);

    /// <summary>Reads what the room service sent, as a client does.</summary>
    public static DecodedFrame<ServerFrame> DecodeServerFrame(ReadOnlySpan<byte> utf8) => Decode<ServerFrame>(utf8, ServerOps);

    static DecodedFrame<T> Decode<T>(ReadOnlySpan<byte> utf8, (string op, JsonTypeInfo type)[] ops) where T : Frame
    {
        if (utf8.Length > MaxFrameBytes) return new(null, $"the frame is over {MaxFrameBytes / 1024} KiB");
        if (FindOp(utf8, ops, out var index) is { } bad) return new(null, bad);
        var name = ops[index].op;
        T? frame;
        try
        {
            frame = JsonSerializer.Deserialize(utf8, ops[index].type) as T;
        }
        catch (JsonException e)
        {
            return new(null, $"{name}: {Describe(e)}");
        }
        catch (InvalidOperationException)
        {
            return new(null, $"{name}: {NotUtf8}");
        }
        if (frame is null) return new(null, $"{name}: the frame is null");
        return frame.Refusal() is { } fault ? new(null, $"{name}: {fault}") : new(frame, null);
    }

    // The op may stand anywhere among the top-level members: scan them all, skipping every other value, so that
    // text that is not JSON is told apart from a bad member whatever the order.
    static string? FindOp(ReadOnlySpan<byte> utf8, (string op, JsonTypeInfo type)[] ops, out int index)
    {
        index = -1;
        string? unknown = null;
        try
        {
            var reader = new Utf8JsonReader(utf8);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "the frame is not a JSON object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var isOp = index < 0 && unknown is null && reader.ValueTextEquals("op"u8);
                reader.Read();
                if (!isOp)
                {
                    reader.Skip();
                    continue;
                }
                if (reader.TokenType != JsonTokenType.String) unknown = "op is not a string";
                else index = OpIndex(ref reader, ops);
                if (index < 0) unknown ??= UnknownOp(reader.GetString() ?? "");
            }
            if (reader.Read()) return "the frame is not JSON";
        }
        catch (JsonException)
        {
            return "the frame is not JSON";
        }
        catch (InvalidOperationException)
        {
            return NotUtf8;
        }
        return unknown ?? (index < 0 ? "the frame has no op" : null);
    }

    static int OpIndex(ref Utf8JsonReader reader, (string op, JsonTypeInfo type)[] ops)
    {
        for (var i = 0; i < ops.Length; i++)
            if (reader.ValueTextEquals(ops[i].op)) return i;
        return -1;
    }

    static string UnknownOp(string op) => $"unknown op '{(op.Length > 32 ? op[..32] + "…" : op)}'";

    // Our own converter's messages say what broke; the library's name .NET types, so only their place is told.
    static string Describe(JsonException e)
    {
        if (e.Message.StartsWith("data", StringComparison.Ordinal)) return e.Message;
        if (e.Path is null or "$") return "a required member is missing, or the frame is not valid JSON";
        return $"bad value at {e.Path}";
    }
}
