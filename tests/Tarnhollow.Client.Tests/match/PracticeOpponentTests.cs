/*
 * Checks the draws that make up the practice bot's team: five hero ids taken from the catalogue
 * lines, and a formation. A line's index is the hero's id, with a header at index 0, and lines
 * that are retired or empty cannot be drawn. The tests loop over fixed seeds, so a failure repeats
 * on every run.
 */
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Match;

public class PracticeOpponentTests
{
    [Fact]
    public void The_bot_never_fields_a_retired_hero_but_may_field_one_twice()
    {
        var catalogue = HeroCatalogue.Lines();
        var seen = new HashSet<int>();
        var repeats = 0;
        // Many seeds are needed because the last checks are about coverage: each drawable hero
        // must turn up at least once, and at least one team must hold a duplicate.
        for (var seed = 0; seed < 400; seed++)
        {
            var ids = PracticeOpponent.DrawHeroIds(catalogue, new SeededRandom(seed))!;
            Assert.Equal(5, ids.Length);
            Assert.All(ids, id => Assert.DoesNotContain(id, HeroCatalogue.Retired));
            seen.UnionWith(ids);
            if (ids.Distinct().Count() < ids.Length) repeats++;
        }
        // Ten of the twelve ids are expected; 5 and 9 are missing because they are retired.
        Assert.Equal([1, 2, 3, 4, 6, 7, 8, 10, 11, 12], seen.Order());
        Assert.True(repeats > 0);
    }

    [Fact]
    public void Only_heroes_the_catalogue_has_are_drawn()
    {
        // With six heroes, of which 5 is retired, exactly five ids remain to draw from.
        var catalogue = HeroCatalogue.Lines(heroes: 6);
        for (var seed = 0; seed < 100; seed++)
            Assert.All(PracticeOpponent.DrawHeroIds(catalogue, new SeededRandom(seed))!, id => Assert.Contains(id, new[] { 1, 2, 3, 4, 6 }));
    }

    [Theory]
    [InlineData("5,---,---", false)]
    [InlineData("", false)]
    [InlineData("3,Hero3,3,1003,30,10,3,9,53,7,0,3,5,8,Skill3,Sub3", true)]
    public void Lines_with_the_retired_mark_or_nothing_are_not_drawable(string line, bool drawable) =>
        Assert.Equal(drawable, PracticeOpponent.IsDrawable(["header", line], 1));

    /// <summary>
    /// With nothing drawable the result is null, not an empty or partly filled array, so callers
    /// have to check for it.
    /// </summary>
    [Fact]
    public void A_catalogue_of_retired_heroes_gives_no_team() =>
        Assert.Null(PracticeOpponent.DrawHeroIds(["header", "1,---", "2,---"], new SeededRandom(1)));

    [Fact]
    public void The_formation_is_either_fin()
    {
        var drawn = Enumerable.Range(0, 200).Select(seed => PracticeOpponent.DrawFormation(new SeededRandom(seed))).ToHashSet();
        Assert.Equal([1, 2], drawn.Order());
    }
}
