using System.Text.Json.Serialization;

namespace Tarnhollow.Protocol.Frames;

/// <summary>One JSON object of the realtime wire, told apart by its <c>op</c>.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "op")]
[JsonDerivedType(typeof(HelloFrame), "hello")]
[JsonDerivedType(typeof(LobbyFrame), "lobby")]
[JsonDerivedType(typeof(JoinRandomFrame), "joinRandom")]
[JsonDerivedType(typeof(CreateFrame), "create")]
[JsonDerivedType(typeof(RaiseFrame), "raise")]
[JsonDerivedType(typeof(LeaveFrame), "leave")]
[JsonDerivedType(typeof(PingFrame), "ping")]
[JsonDerivedType(typeof(ResumeFrame), "resume")]
[JsonDerivedType(typeof(WelcomeFrame), "welcome")]
[JsonDerivedType(typeof(RoomsFrame), "rooms")]
[JsonDerivedType(typeof(JoinedFrame), "joined")]
[JsonDerivedType(typeof(JoinRandomFailedFrame), "joinRandomFailed")]
[JsonDerivedType(typeof(CreateFailedFrame), "createFailed")]
[JsonDerivedType(typeof(EventFrame), "event")]
[JsonDerivedType(typeof(LeftFrame), "left")]
[JsonDerivedType(typeof(PongFrame), "pong")]
[JsonDerivedType(typeof(ErrorFrame), "error")]
[JsonDerivedType(typeof(ResumedFrame), "resumed")]
[JsonDerivedType(typeof(HistoryFrame), "history")]
[JsonDerivedType(typeof(ResumeFailedFrame), "resumeFailed")]
public abstract record Frame
{
    /// <summary>Null when the frame keeps the rules of its op (lengths, ranges); otherwise why not.</summary>
    public abstract string? Refusal();
}
