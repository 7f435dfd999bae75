namespace Tarnhollow.Protocol.Frames;

/// <summary>Asks for the room list, sent again whenever it changes until the client joins a room.</summary>
public sealed record LobbyFrame : ClientFrame
{
    public override string? Refusal() => null;
}
