namespace Tarnhollow.Client.Tests.Match;

/// <summary>A hero catalogue for match tests: a header, then heroes 1 to 12 with 5 and 9 retired.</summary>
static class HeroCatalogue
{
    public static readonly int[] Retired = [5, 9];

    /// <summary>Hero n: colour (n - 1) % 5 + 1 on the catalogue's scale, health 1000 + n, unit damage 10 n, skill kind n.</summary>
    public static string Line(int id) => Retired.Contains(id)
        ? $"{id},---,---,---,---,---,---,---,---,---,---,---,---,---,---,---"
        : $"{id},Hero{id},{(id - 1) % 5 + 1},{1000 + id},{10 * id},10,{id},9,{50 + id},7,0,3,{id % 4 + 2},8,Skill{id},Sub{id}";

    public static string[] Lines(int heroes = 12) =>
        ["ID,Name,Color,Health,UnitDamage,MaxCharges,Skill,SubSkill,SkillDamage,SubSkillDamage,SkillDuration,SubSkillDuration,SkillCost,SubSkillCost,SkillName,SubSkillName",
         .. Enumerable.Range(1, heroes).Select(Line)];
}
