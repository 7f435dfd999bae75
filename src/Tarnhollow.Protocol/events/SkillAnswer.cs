namespace Tarnhollow.Protocol.Events;

/// <summary>Event 19: whether the own team can cast in this skill phase, or that the player skips the rest of it.</summary>
public readonly record struct SkillAnswer(int Answer)
{
    public const int NoSkill = 0;
    public const int HasSkill = 1;
    public const int Skip = 2;

    public object[] ToPayload() => [Answer];

    public static Decoded<SkillAnswer> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 1);
        return r.Result(new SkillAnswer(r.Int(0, NoSkill, Skip, "answer")));
    }
}
