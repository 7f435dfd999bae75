using System.Text.Json.Serialization;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Protocol.Rooms;

/// <summary>
/// One step of a room log, <see cref="T"/> ms after the room opened. <see cref="Side"/> is the sender of an in
/// entry, the receiver of an out entry, the member of a join or leave, and absent for a tick or the cut marker.
/// Code and data are an event's, as on the wire.
/// </summary>
public sealed record RoomLogEntry(
    long T,
    string Kind,
    int? Side = null,
    int? Code = null,
    [property: JsonConverter(typeof(PayloadJsonConverter))] object[]? Data = null,
    string? Refused = null);
