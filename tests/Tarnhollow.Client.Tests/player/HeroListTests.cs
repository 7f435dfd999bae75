/*
 * Checks the packaged hero list as data: its line layout, the balance of its numbers, and its
 * agreement with the hero assets built in code. PackagedLines reads the raw text through a test
 * world, and PlayableHeroes parses the lines that are neither empty nor retired into
 * PlayerCommander objects. The line index doubles as the hero id, so the order of lines matters as
 * much as their content.
 */
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;

namespace Tarnhollow.Client.Tests.Player;

public class HeroListTests
{
    /// <summary>
    /// Ids of heroes left out of play. Their lines stay in the list because removing one would
    /// shift the ids after it.
    /// </summary>
    static readonly int[] RetiredLines = [5, 9];

    /// <summary>
    /// The split is at line feeds only, so a carriage return would remain at the end of a line, and
    /// a final line feed yields one last empty string.
    /// </summary>
    static string[] PackagedLines()
    {
        using var game = new TestWorld();
        var text = game.World.Resources.LoadText(PlayerStaticData.HeroListResource);
        Assert.NotNull(text);
        return text.Split('\n');
    }

    /// <summary>
    /// Parsed afresh on each call, in ascending id order, with ids 5 and 9 missing; the tests that
    /// compare sequences rely on this order.
    /// </summary>
    static List<PlayerCommander> PlayableHeroes()
    {
        var lines = PackagedLines();
        List<PlayerCommander> heroes = [];
        for (var id = 1; id < lines.Length; id++)
        {
            if (lines[id].Length == 0 || PracticeOpponent.IsRetired(lines[id])) continue;
            var hero = new PlayerCommander();
            hero.ReturnCommanderParamInit(lines[id]);
            heroes.Add(hero);
        }
        return heroes;
    }

    [Fact]
    public void The_packaged_list_is_a_header_and_twelve_lines_with_five_and_nine_retired_but_readable()
    {
        var lines = PackagedLines();

        // One header, twelve heroes and the empty string after the final line feed make 14.
        Assert.Equal(14, lines.Length);
        Assert.Equal("", lines[13]);
        Assert.StartsWith("ID,Name,Color", lines[0]);
        for (var id = 1; id <= 12; id++)
        {
            Assert.Equal(RetiredLines.Contains(id), PracticeOpponent.IsRetired(lines[id]));
            var hero = new PlayerCommander();
            // Retired lines are parsed here too, so they must remain well formed; the id in the
            // text must equal the line index.
            hero.ReturnCommanderParamInit(lines[id]);
            Assert.Equal(id, hero.commanderID);
        }
    }

    [Fact]
    public void Ten_playable_heroes_two_of_each_colour_with_distinct_names_and_balanced_stats()
    {
        var heroes = PlayableHeroes();

        Assert.Equal(10, heroes.Count);
        Assert.Equal(10, heroes.Select(h => h.commanderName).Distinct().Count());
        // Main and secondary skill names are pooled, so a name may not recur even between the two
        // kinds.
        Assert.Equal(20, heroes.SelectMany(h => new[] { h.skillName, h.subSkillName }).Distinct().Count());
        for (var colour = ColorType.BLUE; colour <= ColorType.YELLOW; colour++)
            Assert.Equal(2, heroes.Count(h => h.commanderColor == colour));
        Assert.All(heroes, h =>
        {
            Assert.InRange(h.totalHealth, 900, 1400);
            Assert.InRange(h.unitDamage, 25, 45);
            Assert.InRange(h.maxCharges, 8, 14);
            // A cost above maxCharges could never be paid, so the upper bound is the hero's own
            // limit and not a fixed number.
            Assert.InRange(h.skillCost, 1, h.maxCharges);
            Assert.InRange(h.subSkillCost, 1, h.maxCharges);
            // A carriage return left by Windows line endings would stick to the last field of the
            // line.
            Assert.DoesNotContain('\r', h.subSkillName);
        });
    }

    [Fact]
    public void The_twenty_skills_cover_every_kind_but_disco_with_sensible_magnitudes_and_durations()
    {
        var skills = PlayableHeroes().SelectMany(h => new[]
        {
            (kind: h.skillType, magnitude: h.skillDamage, duration: h.skillDuration),
            (kind: h.subSkillType, magnitude: h.subSkillDamage, duration: h.subSkillDuration),
        }).ToList();

        // The second argument of Range is a count, not an end value; the extra one takes in
        // DEBUFF_DAMAGE_ALL itself, counting from zero.
        var expectedKinds = Enumerable.Range((int)SkillTypeTemp.SINGLE, (int)SkillTypeTemp.DEBUFF_DAMAGE_ALL + 1)
            .Select(k => (SkillTypeTemp)k).Where(k => k != SkillTypeTemp.DISCO);
        // The sorted kinds must match the expected sequence element by element, so a kind used
        // twice fails just as a missing one does.
        Assert.Equal(expectedKinds, skills.Select(s => s.kind).Order());
        Assert.All(skills, s =>
        {
            var (low, high) = MagnitudeRange(s.kind);
            Assert.InRange(s.magnitude, low, high);
            // A kind that acts at once must carry a duration of exactly 0, not merely a small one.
            if (Lasts(s.kind)) Assert.InRange(s.duration, 1, 3);
            else Assert.Equal(0, s.duration);
        });
    }

    [Fact]
    public void The_hero_assets_stand_for_the_playable_lines_in_order()
    {
        var heroes = PlayableHeroes();

        // Compares id, name and colour in sequence, so a swapped pair of assets fails even when
        // both heroes exist.
        Assert.Equal(heroes.Select(h => (h.commanderID, h.commanderName, h.commanderColor)),
            PlayerTemplates.HeroAssets.Select(a => (a.commanderID, a.heroName, a.colour)));
        Assert.Equal(10, PlayerTemplates.HeroAssets.Select(a => a.heroConstantName).Distinct().Count());
    }

    /// <summary>
    /// Bounds are inclusive, and their unit varies by kind: a heal may be 80 to 200, a barrier only
    /// 1 to 3. Kinds not listed must have magnitude 0, so a new kind with a magnitude needs its own
    /// entry.
    /// </summary>
    static (int low, int high) MagnitudeRange(SkillTypeTemp kind) => kind switch
    {
        SkillTypeTemp.SINGLE or SkillTypeTemp.SINGLE_VAMPIRE or SkillTypeTemp.SINGLE_TOXIC or SkillTypeTemp.MULTIPLE => (60, 150),
        SkillTypeTemp.HEAL_ALL or SkillTypeTemp.HEAL_ADJACENT => (80, 200),
        SkillTypeTemp.BARRIER or SkillTypeTemp.RESTORE_CHARGE or SkillTypeTemp.DISRUPT => (1, 3),
        SkillTypeTemp.BUFF_DEFENSE_SELF or SkillTypeTemp.BUFF_DAMAGE_ALL or SkillTypeTemp.BUFF_DAMAGE_SELF or SkillTypeTemp.DEBUFF_DAMAGE_ALL => (1, 5),
        _ => (0, 0),
    };

    /// <summary>
    /// Kinds whose effect spans a duration. RIPOSTE and SILENCE are here although their magnitude
    /// must be 0.
    /// </summary>
    static bool Lasts(SkillTypeTemp kind) => kind is SkillTypeTemp.SINGLE_TOXIC or SkillTypeTemp.RIPOSTE or SkillTypeTemp.SILENCE
        or SkillTypeTemp.BUFF_DEFENSE_SELF or SkillTypeTemp.BUFF_DAMAGE_ALL or SkillTypeTemp.BUFF_DAMAGE_SELF or SkillTypeTemp.DEBUFF_DAMAGE_ALL;
}
