using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Platform;

/// <summary>
/// What a raised event must be to travel: a code below 200, and a payload that is null or an array of integers,
/// strings and integer arrays.
/// </summary>
public static class RoomPayload
{
    /// <summary>What is wrong with the event, or null when it can travel.</summary>
    public static string? Problem(byte code, object[]? data)
    {
        if (code >= EventCode.RaiseLimit) return $"codes end at {EventCode.RaiseLimit - 1}";
        if (data == null) return null;
        for (var i = 0; i < data.Length; i++)
            if (data[i] is not (int or string or int[])) return $"element {i} is {data[i]?.GetType().Name ?? "null"}, not an integer, a text or an integer array";
        return null;
    }

    /// <summary>A copy that shares no array with the original, as a payload that crossed the wire would.</summary>
    public static object[]? Copy(object[]? data)
    {
        if (data == null) return null;
        var copy = new object[data.Length];
        for (var i = 0; i < data.Length; i++) copy[i] = data[i] is int[] values ? values.Clone() : data[i];
        return copy;
    }
}
