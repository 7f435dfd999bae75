/*
 * Checks how a team is re-ordered, both when this client shuffles the enemies and reports it, and
 * when event 56 brings a new order for the own team. A commander keeps its relativeOrder for good,
 * and only its slot changes; the events name commanders by that number. After a re-order the lanes
 * are shared out anew and the commanders move to their slots' positions, which takes some frames.
 * The tests copy a team before acting, so the expected order can be written in terms of the old
 * slots.
 */
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Match;

public class TeamShuffleTests
{
    /// <summary>
    /// Gives each enemy its own values, so an entry that ends up in the wrong place shows in a
    /// payload. The one in slot 2 has fallen and the one in slot 4 is hurt, which sets current
    /// health apart from full health. The lanes are updated by hand because currentHealth is
    /// written directly.
    /// </summary>
    static MatchFixture Fielded(bool online = true)
    {
        var match = new MatchFixture(online);
        ColorType[] colours = [ColorType.BLUE, ColorType.GREEN, ColorType.PURPLE, ColorType.RED, ColorType.YELLOW];
        for (var i = 0; i < 5; i++)
        {
            var c = match.Enemies[i];
            MatchFixture.Dress(c, id: i + 1, colours[i], health: 100 * (i + 1), unitDamage: 10 + i);
            c.skillDamage = 50 + i;
            c.skillType = (SkillTypeTemp)i;
        }
        match.Field(Formation.Vfin, Formation.Vfin);
        match.Enemies[2].currentHealth = 0;
        match.Enemies[4].currentHealth = 123;
        match.Pvp.UpdateLanesOccupiedEnemy();
        return match;
    }

    [Fact]
    public void A_shuffle_keeps_every_relative_order_and_reports_the_new_order()
    {
        using var match = Fielded();
        var before = match.Enemies.ToArray();
        // Starting from 0, 1, 2, 3, 4, the draws swap slots 4 and 2, 3 and 0, 2 and 1, then 1 and
        // 0, which ends in 4, 3, 1, 0, 2.
        match.Pvp.rng = new ScriptedRandom(2, 0, 1, 0);

        match.Pvp.ReInitCommanderPosition(true, null, null);

        Assert.Equal([before[4], before[3], before[1], before[0], before[2]], match.Enemies);
        for (var slot = 0; slot < 5; slot++) Assert.Equal(slot, before[slot].relativeOrder);
        var payload = Assert.Single(match.SentWith(EventCode.EnemyShuffled))!;
        Assert.Equal(7, payload.Length);
        // Every array in the payload runs in the new slot order. Entry 2 is full health, 3 skill
        // damage, 4 unit damage and 6 current health, so the hurt commander shows 500 in one and
        // 123 in the other.
        Assert.Equal(new[] { 4, 3, 1, 0, 2 }, payload[0]);
        Assert.Equal(new[] { 4, 3, 1, 0, 2 }, payload[1]);
        Assert.Equal(new[] { 500, 400, 200, 100, 300 }, payload[2]);
        Assert.Equal(new[] { 54, 53, 51, 50, 52 }, payload[3]);
        Assert.Equal(new[] { 14, 13, 11, 10, 12 }, payload[4]);
        Assert.Equal(new[] { 4, 3, 1, 0, 2 }, payload[5]);
        Assert.Equal(new[] { 123, 400, 200, 100, 0 }, payload[6]);
    }

    [Fact]
    public void After_a_shuffle_the_lanes_follow_the_commanders_to_their_new_slots()
    {
        using var match = Fielded();
        match.Pvp.rng = new ScriptedRandom(2, 0, 1, 0);
        match.Pvp.ReInitCommanderPosition(true, null, null);
        // Lets the commanders reach their new places before the positions are read.
        match.Game.RunFor(0.5);

        // The fallen commander is in slot 4 now.
        Assert.Equal("0,1 | 2 | 3 | 4,5 | -", MatchFixture.Lanes(match.Enemies));
        for (var slot = 0; slot < 5; slot++)
            Assert.Equal(1.425f * slot - 2.85f, match.Enemies[slot].GameObject.LocalPosition.X, 3);
        // The hurt commander went from slot 4 to slot 0 and took its health along.
        Assert.Equal(123, match.Enemies[0].currentHealth);
    }

    [Fact]
    public void A_practice_shuffle_tells_nobody()
    {
        using var match = Fielded(online: false);
        match.Pvp.practiceMode = true;
        match.Game.Seat();
        match.Pvp.ReInitCommanderPosition(true, null, null);
        Assert.Empty(match.SentWith(EventCode.EnemyShuffled));
    }

    [Fact]
    public void The_shuffled_side_without_lists_only_warns()
    {
        using var match = Fielded();
        var before = match.Players.ToArray();
        // With false the own side is re-ordered, which needs the lists from the other client; with
        // null for both, the team stays as it is and nothing is sent.
        match.Pvp.ReInitCommanderPosition(false, null, null);
        Assert.Equal(before, match.Players);
        Assert.Contains(match.Game.Log, l => l is (LogLevel.Warning, "Shuffled formation not received!"));
        Assert.Empty(match.Sent);
    }

    [Fact]
    public void Event_56_re_orders_the_own_team_by_relative_order_and_ignores_the_health()
    {
        using var match = Fielded();
        var before = match.Players.ToArray();
        match.Players[3].currentHealth = 0;
        match.Pvp.UpdateLanesOccupiedPlayer();

        // The first array gives, for each slot, the relative order of the commander to put there.
        // The second is health; its 1s must not replace the 0 and 100s the team already has.
        match.Game.Receive(EventCode.OwnTeamShuffled, new object[] { new[] { 3, 4, 0, 2, 1 }, new[] { 1, 1, 1, 1, 1 } });
        match.Game.RunFor(0.5);

        Assert.Equal([before[3], before[4], before[0], before[2], before[1]], match.Players);
        Assert.Equal(new[] { 0, 100, 100, 100, 100 }, match.Players.Select(c => c.currentHealth));
        Assert.Equal(new[] { 3, 4, 0, 2, 1 }, match.Players.Select(c => c.relativeOrder));
        // The fallen commander now stands in slot 0. Its lane 1 passes to slot 1, and lane 0 is
        // held by nobody.
        Assert.Equal("- | 1,2 | 3 | 4 | 5,6", MatchFixture.Lanes(match.Players));
        for (var slot = 0; slot < 5; slot++)
            Assert.Equal(1.425f * slot - 2.85f, match.Players[slot].GameObject.LocalPosition.X, 3);
    }

    [Fact]
    public void Event_56_with_a_relative_order_no_own_commander_has_leaves_that_slot_as_it_was()
    {
        using var match = Fielded();
        var before = match.Players.ToArray();

        // No commander has relative order 9, so slot 1 keeps its own. The other four entries still
        // apply, since the outcome has each commander exactly once.
        match.Game.Receive(EventCode.OwnTeamShuffled, new object[] { new[] { 2, 9, 0, 4, 3 }, new[] { 0, 0, 0, 0, 0 } });
        match.Game.Frames(1);

        Assert.Equal([before[2], before[1], before[0], before[4], before[3]], match.Players);
        Assert.Contains(match.Game.Log, l => l is (LogLevel.Warning, "???"));
        Assert.Contains(match.Game.Log, l => l is (LogLevel.Warning, "[???] : RelativeOrder: 9 has issues with shuffle"));
    }

    /// <summary>
    /// In turn: no content, a bare number, a missing health array, health of the wrong type, an
    /// order of the wrong type, and arrays of six entries for a team of five.
    /// </summary>
    public static TheoryData<object?> MalformedReorders => new()
    {
        { null },
        { 5 },
        { new object[] { new[] { 4, 3, 2, 1, 0 } } },
        { new object[] { new[] { 4, 3, 2, 1, 0 }, "health" } },
        { new object[] { "order", new[] { 0, 0, 0, 0, 0 } } },
        { new object[] { new[] { 4, 3, 2, 1, 0, 5 }, new[] { 0, 0, 0, 0, 0, 0 } } },
    };

    [Theory]
    [MemberData(nameof(MalformedReorders))]
    public void A_malformed_event_56_changes_nothing(object? content)
    {
        using var match = Fielded();
        var before = match.Players.ToArray();
        match.Game.Receive(EventCode.OwnTeamShuffled, content);
        match.Game.Frames(1);
        Assert.Equal(before, match.Players);
        Assert.DoesNotContain(match.Game.Log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The first and last rows name a commander twice. The middle one does so indirectly: unknown 9
    /// leaves commander 0 in slot 0, while slot 1 asks for 0 as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 1, 2, 3 })]
    [InlineData(new[] { 9, 0, 1, 2, 3 })]
    [InlineData(new[] { 4, 3, 2, 1, 4 })]
    public void Event_56_that_would_put_one_commander_in_two_slots_is_refused_whole(int[] order)
    {
        using var match = Fielded();
        var before = match.Players.ToArray();

        match.Game.Receive(EventCode.OwnTeamShuffled, new object[] { order, new[] { 0, 0, 0, 0, 0 } });
        match.Game.Frames(1);

        // Refused whole means that even the entries that would fit are not applied, so neither
        // slots nor relative orders change.
        Assert.Equal(before, match.Players);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, match.Players.Select(c => c.relativeOrder));
        Assert.Contains(match.Game.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Team order refused"));
    }
}
