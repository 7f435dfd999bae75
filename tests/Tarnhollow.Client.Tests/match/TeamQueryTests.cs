/*
 * Checks the questions the match manager answers about its two teams: who is standing, which slot
 * a commander is in, what damage a colour carries and which enemy is marked. Each test sets flags
 * and stats directly on the fixture's commanders and then asks the manager. Slots count from 0 to
 * 4, and -1 means no slot fits.
 */
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Match;

public class TeamQueryTests
{
    [Fact]
    public void Team_lists_are_the_teams_themselves_or_a_new_list_of_the_standing()
    {
        using var match = new MatchFixture();
        match.Enemies[1].isDefeated = true;
        match.Players[4].isDefeated = true;

        // Passing false hands out the team itself, so a caller that changes the list changes the
        // team. Passing true builds a filtered list in slot order.
        Assert.Same(match.Enemies, match.Pvp.ReturnEnemyList(false));
        Assert.Same(match.Players, match.Pvp.ReturnPlayerCommander(false));
        Assert.Equal([match.Enemies[0], match.Enemies[2], match.Enemies[3], match.Enemies[4]], match.Pvp.ReturnEnemyList(true));
        Assert.Equal(match.Players[..4], match.Pvp.ReturnPlayerCommander(true));
    }

    [Fact]
    public void Slots_that_travel_in_events_are_found_per_side()
    {
        using var match = new MatchFixture();
        Assert.Equal(3, match.Pvp.ReturnCollidedCommander(match.Enemies[3]));
        // Each lookup searches one side only, so a commander of the other team gives -1 even
        // though it has a slot there.
        Assert.Equal(-1, match.Pvp.ReturnCollidedCommander(match.Players[3]));
        Assert.Equal(2, match.Pvp.ReturnCommanderCasting(match.Players[2]));
        Assert.Equal(-1, match.Pvp.ReturnCommanderCasting(match.Enemies[2]));
    }

    /// <summary>
    /// Red is 10 + 15 = 25, so a defeated commander still counts. Blue comes to 2.5 and gives 2,
    /// green to 3.5 and gives 4: halves round to the even number. Yellow is 20 * (1 + 0.25 + 0.25)
    /// = 30; multiplying the two buffs one after the other would give 31. Purple is 5 * 3 = 15 on
    /// the enemy's turn and 0 on the player's, who has no purple commander.
    /// </summary>
    [Theory]
    [InlineData(true, ColorType.RED, 25)]
    [InlineData(true, ColorType.BLUE, 2)]
    [InlineData(true, ColorType.GREEN, 4)]
    [InlineData(true, ColorType.YELLOW, 30)]
    [InlineData(true, ColorType.PURPLE, 0)]
    [InlineData(false, ColorType.PURPLE, 15)]
    [InlineData(false, ColorType.RED, 0)]
    public void A_unit_carries_the_summed_damage_of_its_colour_on_the_side_whose_turn_it_is(bool playerTurn, ColorType colour, int damage)
    {
        using var match = new MatchFixture();
        MatchFixture.Dress(match.Players[0], 1, ColorType.RED, 100, unitDamage: 10);
        MatchFixture.Dress(match.Players[1], 2, ColorType.RED, 100, unitDamage: 15);
        match.Players[1].isDefeated = true;
        MatchFixture.Dress(match.Players[2], 3, ColorType.BLUE, 100, unitDamage: 5);
        match.Players[2].debuffUnitAttackModifier = 0.5;
        MatchFixture.Dress(match.Players[3], 4, ColorType.GREEN, 100, unitDamage: 7);
        match.Players[3].debuffUnitAttackModifier = 0.5;
        MatchFixture.Dress(match.Players[4], 5, ColorType.YELLOW, 100, unitDamage: 20);
        match.Players[4].buffUnitAttackSoloModifier = 0.25;
        match.Players[4].buffUnitAttackSquadModifier = 0.25;
        foreach (var enemy in match.Enemies) MatchFixture.Dress(enemy, 6, ColorType.PURPLE, 100, unitDamage: 3);
        match.Pvp.whosePlayerTurn = playerTurn;

        Assert.Equal(damage, match.Pvp.ReturnCommanderColorMatch(colour));
    }

    /// <summary>
    /// The strings list slot digits. In the third row both marked enemies are defeated: the target
    /// check finds none, but the marked location still gives 3 because it pays no heed to defeat.
    /// </summary>
    [Theory]
    [InlineData("13", "", true, 1, 3)]
    [InlineData("13", "1", true, 3, 3)]
    [InlineData("13", "13", false, -1, 3)]
    [InlineData("", "", false, -1, -1)]
    public void The_target_check_finds_the_lowest_standing_mark_and_the_marked_location_the_highest(
        string marked, string defeated, bool found, int target, int location)
    {
        using var match = new MatchFixture();
        match.Pvp.targetedEnemy = -1;
        for (var i = 0; i < 5; i++)
        {
            match.Enemies[i].isTargeted = marked.Contains((char)('0' + i));
            match.Enemies[i].isDefeated = defeated.Contains((char)('0' + i));
        }
        Assert.Equal(found, match.Pvp.TargetCheck());
        Assert.Equal(target, match.Pvp.ReturnTargetedEnemy());
        Assert.Equal(location, match.Pvp.ReturnMarkedLocation());
    }

    [Fact]
    public void Resetting_the_target_unmarks_the_standing_and_reports_each_slot()
    {
        using var match = new MatchFixture();
        match.Field();
        foreach (var i in new[] { 1, 3, 4 }) match.Enemies[i].isTargeted = true;
        // Slot 4 is marked and defeated, so it must keep its mark through the reset.
        match.Enemies[4].isDefeated = true;

        match.Pvp.ResetTarget();

        Assert.Equal(new[] { false, false, false, false, true }, match.Enemies.Select(c => c.isTargeted));
        // The first payload entry is the slot. The filter keeps the reports for the two standing
        // marked slots, which must come once each and in order.
        var ownReports = match.SentWith(EventCode.TargetRemoved).Select(p => (int)p![0]).Where(s => s is 1 or 3);
        Assert.Equal([1, 3], ownReports);
    }
}
