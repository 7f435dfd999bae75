namespace Tarnhollow.Protocol.Frames;

/// <summary>The answer to hello: the player id the service made.</summary>
public sealed record WelcomeFrame(string Player) : ServerFrame
{
    public override string? Refusal() => FrameRules.Text("player", Player, 1, FrameRules.NameLength);
}
