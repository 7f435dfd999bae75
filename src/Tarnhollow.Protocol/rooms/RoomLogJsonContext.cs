using System.Text.Json.Serialization;

namespace Tarnhollow.Protocol.Rooms;

// Absent optional members are left out, so a log stays compact; a missing required member fails the read.
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(RoomLog))]
[JsonSerializable(typeof(RoomLogEntry))]
internal sealed partial class RoomLogJsonContext : JsonSerializerContext;
