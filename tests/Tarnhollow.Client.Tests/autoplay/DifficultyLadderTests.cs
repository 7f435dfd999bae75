using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Autoplay;

public class DifficultyLadderTests
{
    // Half the matches with the stronger bot moving first, half second: moving first is worth a lot. Each match has a
    // world of its own, so they are played side by side.
    static int WinsOf(PracticeDifficulty stronger, PracticeDifficulty weaker, int matches)
    {
        var wins = 0;
        Parallel.For(0, matches, i =>
        {
            // Match 2 runs on seed 102 with the stronger bot first, match 3 on seed 103 with it
            // second.
            var strongerFirst = i % 2 == 0;
            var result = strongerFirst ? BalanceMatch.Play(100 + i, stronger, weaker) : BalanceMatch.Play(100 + i, weaker, stronger);
            Assert.True(result.Finished, $"match {i} did not finish");
            // The stronger bot won when both values agree: moving second, it wins if the first
            // mover did not. The matches run in parallel, so a plain increment could lose counts.
            if (result.FirstMoverWon == strongerFirst) Interlocked.Increment(ref wins);
        });
        return wins;
    }

    /// <summary>
    /// 16 of 20 is exactly four in five.
    /// </summary>
    [Fact]
    public void The_veteran_beats_the_rookie_at_least_four_times_in_five() =>
        Assert.InRange(WinsOf(PracticeDifficulty.Veteran, PracticeDifficulty.Rookie, 20), 16, 20);

    // The champion's edge over the veteran is small (about 52 of 100), so forty matches could not tell it from a coin.
    [Fact]
    public void The_champion_beats_the_veteran_more_often_than_not() =>
        Assert.InRange(WinsOf(PracticeDifficulty.Champion, PracticeDifficulty.Veteran, 400), 201, 400);

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        var first = BalanceMatch.Play(7);
        var again = BalanceMatch.Play(7);
        Assert.Equal((first.FirstMoverWon, first.Turns, first.MatchSeconds), (again.FirstMoverWon, again.Turns, again.MatchSeconds));
        Assert.Equal(first.FirstHeroes, again.FirstHeroes);
        Assert.Equal(first.SecondHeroes, again.SecondHeroes);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, as " champion " shows, and a name that is no
    /// difficulty gives the rookie.
    /// </summary>
    [Theory]
    [InlineData("", PracticeDifficulty.Rookie)]
    [InlineData("Veteran", PracticeDifficulty.Veteran)]
    [InlineData(" champion ", PracticeDifficulty.Champion)]
    [InlineData("Grandmaster", PracticeDifficulty.Rookie)]
    public void The_stored_difficulty_is_read_by_name_and_a_new_player_meets_the_rookie(string stored, PracticeDifficulty expected)
    {
        using var world = new World();
        if (stored.Length > 0) world.Preferences.SetString(PracticeDifficultySetting.Key, stored);
        Assert.Equal(expected, PracticeDifficultySetting.Read(world.Preferences));
    }
}
