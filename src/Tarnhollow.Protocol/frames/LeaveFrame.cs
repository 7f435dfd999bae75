/*
 * Carries only its op, so there is nothing to refuse.
 */
namespace Tarnhollow.Protocol.Frames;

/// <summary>Leaves the room.</summary>
public sealed record LeaveFrame : ClientFrame
{
    public override string? Refusal() => null;
}
