/*
 * Converts an event's data between JSON and an object array of boxed ints, strings and int arrays,
 * the types PayloadReader tests for. Read gathers elements in a per-thread buffer and copies them
 * out at their exact size, leaving numbers to Int and nested arrays to Ints; Write accepts the
 * same three types. Faults are thrown as JsonException, and the read messages start with "data"
 * because FrameCodec passes such messages on unchanged.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnhollow.Protocol.Frames;

/// <summary>An event's <c>data</c>: a JSON array whose elements are each a 32-bit integer, a string or an array of them.</summary>
public sealed class PayloadJsonConverter : JsonConverter<object[]?>
{
    // A frame of 8 KiB holds fewer than 4096 numbers, so these scratch buffers bound every array.
    [ThreadStatic] static int[]? intScratch;
    /// <summary>
    /// Created on first use in each thread, because an initializer on a ThreadStatic field runs for
    /// one thread only.
    /// </summary>
    [ThreadStatic] static object[]? elementScratch;

    /// <summary>
    /// 8192 / 2 = 4096, as each number but the last takes at least a digit and a comma.
    /// </summary>
    const int Bound = FrameCodec.MaxFrameBytes / 2;

    /// <summary>
    /// Sends an explicit null to Read, which refuses it; otherwise the serializer would return null
    /// itself. A missing data member does not get here and stays null.
    /// </summary>
    public override bool HandleNull => true;

    public override object[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("data is not an array");
        var elements = elementScratch ??= new object[Bound];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (count == Bound) throw new JsonException("data has too many elements");
            // The index count++ is evaluated before the switch, so count - 1 is this element's
            // position.
            elements[count++] = reader.TokenType switch
            {
                JsonTokenType.Number => Int(ref reader, count - 1),
                JsonTokenType.String => reader.GetString()!,
                JsonTokenType.StartArray => Ints(ref reader, count - 1),
                _ => throw new JsonException($"data element {count - 1} is not an int, a string or an array of ints"),
            };
        }
        if (count == 0) return [];
        var result = new object[count];
        Array.Copy(elements, result, count);
        // Drops the references so that the thread's buffer does not keep the payload alive.
        Array.Clear(elements, 0, count);
        return result;
    }

    static object Int(ref Utf8JsonReader reader, int index) =>
        reader.TryGetInt32(out var value) ? value : throw new JsonException($"data element {index} is not an int");

    static int[] Ints(ref Utf8JsonReader reader, int index)
    {
        var values = intScratch ??= new int[Bound];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // A nested array, 1.5 or 2147483648 is refused; the count test must come before the
            // write below.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var value) || count == Bound)
                throw new JsonException($"data element {index} holds something that is not an int");
            values[count++] = value;
        }
        return values.AsSpan(0, count).ToArray();
    }

    public override void Write(Utf8JsonWriter writer, object[]? value, JsonSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        foreach (var element in value)
        {
            switch (element)
            {
                case int i:
                    writer.WriteNumberValue(i);
                    break;
                case string s:
                    writer.WriteStringValue(s);
                    break;
                case int[] ints:
                    writer.WriteStartArray();
                    foreach (var i in ints) writer.WriteNumberValue(i);
                    writer.WriteEndArray();
                    break;
                default:
                    throw new JsonException($"a payload element of type {element?.GetType().Name ?? "null"} has no wire form");
            }
        }
        writer.WriteEndArray();
    }
}
