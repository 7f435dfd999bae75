using System.Text.Json.Serialization;

namespace Tarnhollow.Protocol.Frames;

// Unknown members are skipped; a missing member, a null where a value belongs or a number that is no int fails the frame.
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(Frame))]
[JsonSerializable(typeof(HelloFrame))]
[JsonSerializable(typeof(LobbyFrame))]
[JsonSerializable(typeof(JoinRandomFrame))]
[JsonSerializable(typeof(CreateFrame))]
[JsonSerializable(typeof(RaiseFrame))]
[JsonSerializable(typeof(LeaveFrame))]
[JsonSerializable(typeof(PingFrame))]
[JsonSerializable(typeof(WelcomeFrame))]
[JsonSerializable(typeof(RoomsFrame))]
[JsonSerializable(typeof(RoomListing))]
[JsonSerializable(typeof(JoinedFrame))]
[JsonSerializable(typeof(JoinRandomFailedFrame))]
[JsonSerializable(typeof(CreateFailedFrame))]
[JsonSerializable(typeof(EventFrame))]
[JsonSerializable(typeof(LeftFrame))]
[JsonSerializable(typeof(PongFrame))]
[JsonSerializable(typeof(ErrorFrame))]
[JsonSerializable(typeof(ResumeFrame))]
[JsonSerializable(typeof(ResumedFrame))]
[JsonSerializable(typeof(HistoryFrame))]
[JsonSerializable(typeof(ResumeFailedFrame))]
internal sealed partial class FrameJsonContext : JsonSerializerContext;
