namespace Tarnhollow.Protocol.Events;

/// <summary>Event 34, replayed as 73: a cast that needs no tile.</summary>
public readonly record struct SkillCast(int SkillKind, int CasterSlot, int Target, int Variant)
{
    /// <summary>The target of a skill that has none.</summary>
    public const int NoTarget = -1;

    public object[] ToPayload() => [SkillKind, CasterSlot, Target, Variant];

    public static Decoded<SkillCast> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 4);
        var kind = r.Int(0, 0, MatchRules.SkillKinds - 1, "skill kind");
        var caster = r.Slot(1, "caster");
        var target = r.Int(2, NoTarget, MatchRules.TeamSize - 1, "target");
        var variant = r.Int(3, CastVariant.Single, CastVariant.SubSkill, "cast variant");
        return r.Result(new SkillCast(kind, caster, target, variant));
    }
}
