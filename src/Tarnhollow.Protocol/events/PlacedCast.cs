/*
 * Carries a tile-placed cast as five flat integers; ToPayload and Decode must keep the same
 * element order, caster before kind.
 */
namespace Tarnhollow.Protocol.Events;

/// <summary>Event 35, replayed as 74: a skill placed on a tile.</summary>
public readonly record struct PlacedCast(int CasterSlot, int SkillKind, Cell Cell, int Variant)
{
    public object[] ToPayload() => [CasterSlot, SkillKind, Cell.X, Cell.Y, Variant];

    public static Decoded<PlacedCast> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 5);
        var caster = r.Slot(0, "caster");
        var kind = r.Int(1, 0, MatchRules.SkillKinds - 1, "skill kind");
        // The cell fills elements 2 and 3, so the variant is at 4.
        var cell = r.Cell(2);
        var variant = r.Int(4, CastVariant.Single, CastVariant.SubSkill, "cast variant");
        return r.Result(new PlacedCast(caster, kind, cell, variant));
    }
}
