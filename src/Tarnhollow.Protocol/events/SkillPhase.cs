/*
 * Carries one condition code, 0 to 2; Decode reads it before Result looks for a fault, so a bad
 * code is refused.
 */
namespace Tarnhollow.Protocol.Events;

/// <summary>Event 58: whose skill phase opens, or that it ends.</summary>
public readonly record struct SkillPhase(int Condition)
{
    public const int Opponent = 0;
    public const int Own = 1;
    public const int Over = 2;

    public object[] ToPayload() => [Condition];

    public static Decoded<SkillPhase> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 1);
        return r.Result(new SkillPhase(r.Int(0, Opponent, Over, "condition")));
    }
}
