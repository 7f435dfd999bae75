/*
 * Checks how a hero is filled from one comma-separated record and how a colour becomes a display
 * colour. Parse feeds a line to a new PlayerCommander through ReturnCommanderParamInit, and the
 * tests then read the public fields. Valid lines pin the field order and the rules for numbers and
 * text. Malformed lines must throw a FormatException that names the field and must leave an
 * already filled hero as it was, which Snapshot shows by comparing field values before and after
 * the call.
 */
using System.Reflection;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Battle;

public class PlayerCommanderTests
{
    /// <summary>
    /// Sixteen fields, index 0 to 15. The colour and the two skill kinds count from one in the
    /// record and are stored one lower, so the 9 at index 7 is stored as 8, RIPOSTE.
    /// </summary>
    const string Example = "7,Name,4,1200,35,10,1,9,80,0,0,3,6,8,Strike,Wall";

    static PlayerCommander Parse(string line)
    {
        var hero = new PlayerCommander();
        hero.ReturnCommanderParamInit(line);
        return hero;
    }

    // Every field of the record, so a check covers fields added later too.
    static object?[] Snapshot(PlayerCommander hero) =>
        [.. typeof(PlayerCommander).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.GetValue(hero))];

    [Fact]
    public void The_worked_example_fills_every_field_in_record_order()
    {
        var hero = Parse(Example);

        Assert.Equal(7, hero.commanderID);
        Assert.Equal("Name", hero.commanderName);
        Assert.Equal(ColorType.RED, hero.commanderColor);
        Assert.Equal(1200, hero.totalHealth);
        Assert.Equal(35, hero.unitDamage);
        Assert.Equal(10, hero.maxCharges);
        Assert.Equal(SkillTypeTemp.SINGLE, hero.skillType);
        Assert.Equal(SkillTypeTemp.RIPOSTE, hero.subSkillType);
        Assert.Equal(80, hero.skillDamage);
        Assert.Equal(0, hero.subSkillDamage);
        Assert.Equal(0, hero.skillDuration);
        Assert.Equal(3, hero.subSkillDuration);
        Assert.Equal(6, hero.skillCost);
        Assert.Equal(8, hero.subSkillCost);
        Assert.Equal("Strike", hero.skillName);
        Assert.Equal("Wall", hero.subSkillName);
        // The record has no field for the sprite, so parsing leaves it null.
        Assert.Null(hero.commanderSprite);
    }

    /// <summary>
    /// The stored kind is the catalogue number minus one, with no range check: 0 gives -1 and 99
    /// gives 98. The same number goes into both kind fields, so a rule applied to just one of them
    /// would show.
    /// </summary>
    [Theory]
    [InlineData(1, SkillTypeTemp.SINGLE)]
    [InlineData(10, SkillTypeTemp.BARRIER)]
    [InlineData(21, SkillTypeTemp.DEBUFF_DAMAGE_ALL)]
    [InlineData(22, SkillTypeTemp.DEBUFF_MANA_GAIN)]
    [InlineData(0, (SkillTypeTemp)(-1))]
    [InlineData(99, (SkillTypeTemp)98)]
    public void Skill_kinds_count_from_one_in_the_catalogue_and_are_not_range_checked(int catalogue, SkillTypeTemp expected)
    {
        var hero = Parse($"3,A,2,900,30,9,{catalogue},{catalogue},1,2,3,4,5,6,S,T");

        Assert.Equal(expected, hero.skillType);
        Assert.Equal(expected, hero.subSkillType);
    }

    [Fact]
    public void A_colour_of_zero_is_stored_as_minus_one_and_drawn_white()
    {
        var hero = Parse("3,A,0,900,30,9,1,1,1,2,3,4,5,6,S,T");

        Assert.Equal((ColorType)(-1), hero.commanderColor);
        Assert.Equal(new Colour(1, 1, 1, 1), hero.ReturnColorType(hero.commanderColor));
    }

    /// <summary>
    /// A trailing carriage return stays in the last name, so a caller that splits text at the
    /// newline alone must strip it first.
    /// </summary>
    [Theory]
    [InlineData("7,Name,4,1200,35,10,1,9,80,0,0,3,6,8,Strike,", "Strike", "")]
    [InlineData("7,Name,4,1200,35,10,1,9,80,0,0,3,6,8,Strike,Wall\r", "Strike", "Wall\r")]
    [InlineData("7,Name,4,1200,35,10,1,9,80,0,0,3,6,8,Strike,Wall,extra,99", "Strike", "Wall")]
    [InlineData("7,Name,4,1200,35,10,1,9,80,0,0,3,6,8, Strike , Wall ", " Strike ", " Wall ")]
    public void Text_fields_are_taken_unchanged_and_fields_past_the_sixteenth_ignored(string line, string skill, string subSkill)
    {
        var hero = Parse(line);

        Assert.Equal(skill, hero.skillName);
        Assert.Equal(subSkill, hero.subSkillName);
        // The last number before the names shows that odd text does not shift the fields in front
        // of it.
        Assert.Equal(8, hero.subSkillCost);
    }

    [Fact]
    public void Numbers_may_carry_a_sign_and_surrounding_spaces()
    {
        var hero = Parse(" 7 ,Name, +4 ,1200 , -35,10,1,9,80,0,0,3,6,8,Strike,Wall");

        Assert.Equal(7, hero.commanderID);
        Assert.Equal(ColorType.RED, hero.commanderColor);
        Assert.Equal(1200, hero.totalHealth);
        Assert.Equal(-35, hero.unitDamage);
    }

    /// <summary>
    /// A line that is too short is reported at its first missing index, before any number is read:
    /// an empty line splits into one empty piece, so index 1 is named and not 0. In a full line the
    /// first unreadable number is named; in the last row the id 5 is valid and dashes are a legal
    /// name, so the colour at index 2 fails first.
    /// </summary>
    [Theory]
    [InlineData("7,Name,4,1200,35,10,1,9,80,0,0,3,6,8,Strike", "field 15 (subSkillName)")]
    [InlineData("7,Name,4", "field 3 (totalHealth)")]
    [InlineData("", "field 1 (commanderName)")]
    [InlineData("7,Name,4,12O0,35,10,1,9,80,0,0,3,6,8,Strike,Wall", "field 3 (totalHealth)")]
    [InlineData("seven,Name,4,1200,35,10,1,9,80,0,0,3,6,8,Strike,Wall", "field 0 (commanderID)")]
    [InlineData("7,Name,4,1200,35,10,1,9,80,0,0,3,,8,Strike,Wall", "field 12 (skillCost)")]
    [InlineData("7,Name,4,1200,35,10,1,9,80,0,0,3,6,8.5,Strike,Wall", "field 13 (subSkillCost)")]
    [InlineData("7,Name,4,1200,35,99999999999,1,9,80,0,0,3,6,8,Strike,Wall", "field 5 (maxCharges)")]
    [InlineData("5,---,---,---,---,---,---,---,---,---,---,---,---,---,---,---", "field 2 (commanderColor)")]
    public void A_malformed_line_is_reported_by_field_and_leaves_the_hero_untouched(string line, string field)
    {
        // These values differ from those in the bad lines at each index, so even one field written
        // before the failure would show.
        var hero = Parse("2,Before,1,999,20,8,4,5,60,90,1,2,3,4,Old,Older");
        // Snapshot builds a new array of the present values, so writes made by the failing call
        // cannot change it as well.
        var before = Snapshot(hero);

        var error = Assert.Throws<FormatException>(() => hero.ReturnCommanderParamInit(line));

        Assert.Contains(field, error.Message);
        Assert.Equal(before, Snapshot(hero));
    }

    [Theory]
    [InlineData(ColorType.BLUE, 0f, 0f, 1f)]
    [InlineData(ColorType.GREEN, 0f, 1f, 0f)]
    [InlineData(ColorType.PURPLE, 0.65f, 0f, 1f)]
    [InlineData(ColorType.RED, 1f, 0f, 0f)]
    [InlineData(ColorType.YELLOW, 1f, 0.9215686f, 0.01568628f)]
    [InlineData(ColorType.NEUTRAL, 1f, 1f, 1f)]
    [InlineData(ColorType.ANY, 1f, 1f, 1f)]
    [InlineData(ColorType.NULL, 1f, 1f, 1f)]
    [InlineData((ColorType)42, 1f, 1f, 1f)]
    public void Display_colours_come_from_the_colour_alone(ColorType colour, float r, float g, float b)
    {
        var blank = new PlayerCommander();
        // This hero is red, so a lookup that used the hero's own colour instead of the argument
        // would differ from the blank hero.
        var filled = Parse(Example);

        Assert.Equal(new Colour(r, g, b, 1f), blank.ReturnColorType(colour));
        Assert.Equal(blank.ReturnColorType(colour), filled.ReturnColorType(colour));
    }
}
