/*
 * Turns the bytes of one client message into a ClientFrame, or into null plus a short reason. Read
 * parses the JSON and picks a method by the op string, and that method checks its members in turn,
 * so the first broken rule decides the reason. The lower helpers signal a bad value with null or
 * false, and Fail turns this into the null frame and reason the caller sees. Members the op
 * doesn't use are ignored, and a member given twice counts with its last value. No state is kept
 * between calls.
 */
using System.Text.Json;

namespace Tarnhollow.Server.Gateway;

/// <summary>Reads one client frame; a frame that breaks a rule of the wire gives a reason instead, never an exception.</summary>
public static class FrameReader
{
    /// <summary>
    /// The deepest valid frame uses three levels: the object, its data array and an int array
    /// within; nesting past eight fails the parse as "not JSON".
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { MaxDepth = 8 };

    public static ClientFrame? Read(ReadOnlyMemory<byte> utf8, out string reason)
    {
        // The lobby and leave branches never touch the out parameter, so it is set here; on
        // success the reason stays empty.
        reason = "";
        JsonDocument document;
        try { document = JsonDocument.Parse(utf8, Options); }
        catch (JsonException)
        {
            reason = "not JSON";
            return null;
        }
        // The document's elements die with it, so the frame takes only strings, ints and arrays
        // copied out, which also leaves it independent of the utf8 buffer.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("not a JSON object", out reason);
            if (!root.TryGetProperty("op", out var op) || op.ValueKind != JsonValueKind.String) return Fail("no op", out reason);
            return op.GetString() switch
            {
                "hello" => Hello(root, out reason),
                "lobby" => new ClientFrame { Op = ClientOp.Lobby },
                "joinRandom" => JoinRandom(root, out reason),
                "create" => Create(root, out reason),
                "raise" => Raise(root, out reason),
                "leave" => new ClientFrame { Op = ClientOp.Leave },
                "ping" => Ping(root, out reason),
                _ => Fail("unknown op", out reason),
            };
        }
    }

    static ClientFrame? Hello(JsonElement root, out string reason)
    {
        reason = "";
        // The pattern tests for null and names the result at once: an empty version passes, a
        // missing one does not.
        if (Text(root, "version", 0, FrameRules.MaxVersion) is not { } version) return Fail("version must be a string of at most 16", out reason);
        if (Text(root, "name", 0, FrameRules.MaxPlayerName) is not { } name) return Fail("name must be a string of at most 32", out reason);
        string? token = null;
        // An absent token and an explicit null both mean no token; a number or an overlong string
        // refuses the frame.
        if (root.TryGetProperty("token", out var t) && t.ValueKind != JsonValueKind.Null)
        {
            token = Text(root, "token", 0, FrameRules.MaxToken);
            if (token == null) return Fail("token must be a string of at most 1024", out reason);
        }
        return new ClientFrame { Op = ClientOp.Hello, Version = version, Name = name, Token = token };
    }

    static ClientFrame? JoinRandom(JsonElement root, out string reason)
    {
        reason = "";
        // Without expected the frame keeps its default empty Props; an explicit null is not an
        // object and is refused below.
        if (!root.TryGetProperty("expected", out var expected)) return new ClientFrame { Op = ClientOp.JoinRandom };
        if (Properties(expected) is not { } props) return Fail("expected must be properties", out reason);
        return new ClientFrame { Op = ClientOp.JoinRandom, Props = props };
    }

    static ClientFrame? Create(JsonElement root, out string reason)
    {
        reason = "";
        if (Text(root, "name", 1, FrameRules.MaxRoomName) is not { } name) return Fail("name must be a string of 1 to 64", out reason);
        var props = root.TryGetProperty("props", out var p) ? Properties(p) : [];
        if (props == null) return Fail("props must be properties", out reason);
        var lobbyProps = root.TryGetProperty("lobbyProps", out var l) ? Keys(l) : [];
        if (lobbyProps == null) return Fail("lobbyProps must be an array of keys", out reason);
        if (!Int(root, "max", out var max) || max is < 1 or > 2) return Fail("max must be 1 or 2", out reason);
        if (Text(root, "plugin", 0, FrameRules.MaxRoomName) is not { } plugin) return Fail("plugin must be a string", out reason);
        return new ClientFrame { Op = ClientOp.Create, Name = name, Props = props, LobbyProps = lobbyProps, Max = max, Plugin = plugin };
    }

    static ClientFrame? Raise(JsonElement root, out string reason)
    {
        reason = "";
        if (!Int(root, "code", out var code) || code is < 0 or > FrameRules.MaxRaiseCode) return Fail("code must be an int from 0 to 199", out reason);
        object[]? data = null;
        // Absent data stays null while [] becomes an empty array, a difference FrameWriter.Event
        // also keeps.
        if (root.TryGetProperty("data", out var d))
        {
            data = EventData(d);
            if (data == null) return Fail("data must be an array of ints, strings and int arrays", out reason);
        }
        return new ClientFrame { Op = ClientOp.Raise, Code = code, Data = data };
    }

    static ClientFrame? Ping(JsonElement root, out string reason)
    {
        reason = "";
        if (!Int(root, "t", out var t)) return Fail("t must be an int", out reason);
        return new ClientFrame { Op = ClientOp.Ping, T = t };
    }

    static ClientFrame? Fail(string why, out string reason)
    {
        reason = why;
        return null;
    }

    /// <summary>
    /// Null stands alike for missing, not a string and outside the bounds. Length counts UTF-16
    /// units, so a 32-unit name holds only 16 emoji that need surrogate pairs.
    /// </summary>
    static string? Text(JsonElement root, string member, int min, int max)
    {
        if (!root.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.String) return null;
        var text = value.GetString()!;
        return text.Length >= min && text.Length <= max ? text : null;
    }

    static bool Int(JsonElement root, string member, out int value)
    {
        value = 0;
        return root.TryGetProperty(member, out var element) && AsInt(element, out value);
    }

    // A JSON integer in the signed 32-bit range: no fraction, no exponent.
    static bool AsInt(JsonElement element, out int value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Number) return false;
        var raw = element.GetRawText();
        // 1.0 and 1e2 are refused by their spelling though their values are whole; 2147483648
        // passes this test and fails in TryGetInt32.
        if (raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0) return false;
        return element.TryGetInt32(out value);
    }

    static Dictionary<string, string>? Properties(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) return null;
        var props = new Dictionary<string, string>();
        foreach (var property in element.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.String || property.Name.Length > FrameRules.MaxPropText) return null;
            var value = property.Value.GetString()!;
            // The count is checked before storing, so a sixteenth distinct name fits and any entry
            // after it is refused, even a repeat; an earlier repeat overwrites its value and uses
            // no extra slot.
            if (value.Length > FrameRules.MaxPropText || props.Count == FrameRules.MaxProps) return null;
            props[property.Name] = value;
        }
        return props;
    }

    static string[]? Keys(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() > FrameRules.MaxProps) return null;
        var keys = new string[element.GetArrayLength()];
        var i = 0;
        foreach (var key in element.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.String || key.GetString()!.Length > FrameRules.MaxPropText) return null;
            keys[i++] = key.GetString()!;
        }
        return keys;
    }

    /// <summary>
    /// Gives each item one of three runtime types, the ones FrameWriter.Event can write:
    /// [5,"a",[1,2]] becomes an int, a string and an int[]. One unfit item refuses the whole array.
    /// </summary>
    static object[]? EventData(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Array) return null;
        var data = new object[element.GetArrayLength()];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            switch (item.ValueKind)
            {
                case JsonValueKind.String:
                    data[i++] = item.GetString()!;
                    break;
                // A number such as 1.5 fails the when clause and ends up in the default case.
                case JsonValueKind.Number when AsInt(item, out var value):
                    data[i++] = value;
                    break;
                case JsonValueKind.Array:
                    var ints = new int[item.GetArrayLength()];
                    var j = 0;
                    foreach (var n in item.EnumerateArray())
                    {
                        if (!AsInt(n, out var v)) return null;
                        ints[j++] = v;
                    }
                    data[i++] = ints;
                    break;
                default:
                    return null;
            }
        }
        return data;
    }
}
