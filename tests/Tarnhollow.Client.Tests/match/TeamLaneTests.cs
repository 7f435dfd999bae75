/*
 * Checks which of the seven board lanes, 0 to 6, each commander covers for a formation and how the
 * lanes are shared out again when commanders fall. The fixture's Lanes writes one group per slot,
 * split by bars, with a dash for a commander that holds none.
 */
using Tarnhollow.Client.Match;

namespace Tarnhollow.Client.Tests.Match;

public class TeamLaneTests
{
    /// <summary>
    /// In the second row -1 is no named formation, and the enemy side falls back to a layout where
    /// neighbours overlap.
    /// </summary>
    [Theory]
    [InlineData(Formation.Vfin, Formation.Afin, "0,1 | 2 | 3 | 4 | 5,6", "0 | 1 | 2,3,4 | 5 | 6")]
    [InlineData(Formation.Afin, (Formation)(-1), "0 | 1 | 2,3,4 | 5 | 6", "0,1 | 1,2 | 2,3,4 | 4,5 | 5,6")]
    public void Each_side_takes_the_lanes_of_its_own_formation(Formation player, Formation enemy, string playerLanes, string enemyLanes)
    {
        using var match = new MatchFixture();
        match.Field(player, enemy);
        Assert.Equal(playerLanes, MatchFixture.Lanes(match.Players));
        Assert.Equal(enemyLanes, MatchFixture.Lanes(match.Enemies));
    }

    [Theory]
    [InlineData(1, "0,1 | 2 | 3 | 4 | 5,6")]
    [InlineData(0, "0,1 | 2 | - | 4 | 5,6")]
    [InlineData(-3, "0,1 | 2 | - | 4 | 5,6")]
    public void A_commander_with_one_health_left_still_holds_its_lanes(int health, string lanes)
    {
        using var match = new MatchFixture();
        match.Field();
        // Writing currentHealth does not redo the lanes, so the update is called by hand.
        match.Players[2].currentHealth = health;
        match.Pvp.UpdateLanesOccupiedPlayer();
        Assert.Equal(lanes, MatchFixture.Lanes(match.Players));
    }

    [Fact]
    public void A_fallen_commander_gives_its_lanes_up_to_nobody_but_shared_ones_to_its_neighbours()
    {
        using var match = new MatchFixture();
        match.Field(Formation.Vfin, Formation.Afin);

        // Setting ThisHealth redoes the lanes itself. Enemy lane 0 stays empty, while player slot
        // 2 picks up lane 2.
        match.Enemies[0].ThisHealth = 0;
        match.Players[1].ThisHealth = -20;

        Assert.Equal("- | 1 | 2,3,4 | 5 | 6", MatchFixture.Lanes(match.Enemies));
        Assert.Equal("0,1 | - | 2,3 | 4 | 5,6", MatchFixture.Lanes(match.Players));
    }

    [Fact]
    public void A_short_roster_counts_its_missing_slots_as_fallen()
    {
        using var match = new MatchFixture();
        match.Pvp.playerTeamCommanders = match.Players[..2];
        match.Pvp.playerFormation = Formation.Vfin;
        match.Pvp.UpdateLanesOccupiedPlayer();
        Assert.Equal("0,1 | 2", MatchFixture.Lanes(match.Players));
    }
}
