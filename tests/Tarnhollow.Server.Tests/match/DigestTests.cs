/*
 * Tests how a match treats the state digests its two clients send: a turn, a moment, a hash and
 * the health of both teams. The first digest of a moment waits for the other side's. If they
 * agree, their health replaces the match's count, with later damage kept on top, and may decide
 * the match; if they differ, the dispute is logged, counted and told to both. Most tests begin in
 * turn 2 through InTurnTwo and build payloads with Digest and Health.
 */
using System.Diagnostics.Metrics;
using Microsoft.Extensions.Logging;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Server.Match;

namespace Tarnhollow.Server.Tests.Match;

/// <summary>The plugin compares the two clients' digests of each moment and takes its health count from those that agree.</summary>
public class DigestTests
{
    /// <summary>
    /// The moment defaults to the hand-over between turns; tests of the end of a match pass
    /// AtResult.
    /// </summary>
    static object[] Digest(int turn, ulong hash, int[] health, int moment = TurnDigest.HandOver) =>
        TurnDigest.Of(turn, moment, hash, health).ToPayload();

    /// <summary>
    /// Joins the teams in seat order, not mover first: indexes 0 to 4 are seat 0 and 5 to 9 are
    /// seat 1. Tests that know only mover and other must therefore choose the order by seat.
    /// </summary>
    static int[] Health(int[] seat0, int[] seat1) => [.. seat0, .. seat1];

    static readonly int[] Full = [100, 100, 100, 100, 100];

    // A driver in turn 2, its mover's moves not yet made.
    static MatchDriver InTurnTwo(int seed = 7)
    {
        var driver = new MatchDriver(seed);
        driver.QuickOpening(health: 100);
        // One full turn without a skill phase hands the move to the other side, which is what
        // makes the digests below belong to turn 2.
        driver.PlayTurn();
        return driver;
    }

    [Fact]
    public void Digests_that_agree_pass_silently_and_their_health_becomes_the_count()
    {
        var driver = InTurnTwo();
        // No damage was reported, so the match's own count is 100 throughout; values such as 60
        // and 55 can have come only from the digests.
        var agreed = Health([100, 90, 80, 70, 60], [100, 100, 100, 100, 55]);

        // With one digest in there is nothing to compare yet, so nothing is sent.
        Assert.Empty(driver.Send(0, EventCode.TurnDigest, Digest(2, 0xabc, agreed)).Sends);
        var second = driver.Send(1, EventCode.TurnDigest, Digest(2, 0xabc, agreed));

        Assert.False(second.IsRefused);
        Assert.Empty(second.Sends);
        Assert.Equal((1, 0), (driver.Match.DigestsCompared, driver.Match.Divergences));
        Assert.Equal(agreed[..5], driver.Match.Team(0)!.Health);
        Assert.Equal(agreed[5..], driver.Match.Team(1)!.Health);
        Assert.DoesNotContain(driver.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Digests_that_differ_are_logged_with_room_seed_turn_and_both_counted_and_told_to_both_clients()
    {
        var driver = InTurnTwo(seed: 4242);
        var counted = 0L;
        using var listener = new MeterListener();
        // Set before Start, which also reports instruments that already exist; a callback set
        // later would miss them.
        listener.InstrumentPublished = (instrument, l) =>
        {
            if (instrument.Meter.Name == MatchMetrics.MeterName && instrument.Name == MatchMetrics.DivergencesName) l.EnableMeasurementEvents(instrument);
        };
        listener.SetMeasurementEventCallback<long>((_, value, _, _) => Interlocked.Add(ref counted, value));
        listener.Start();
        var health = Health(Full, Full);

        driver.Send(0, EventCode.TurnDigest, Digest(2, 0x1111, health));
        // Same turn, moment and health, so the hash alone makes the two digests differ.
        var mismatch = driver.Send(1, EventCode.TurnDigest, Digest(2, 0x2222, health));

        Assert.Equal([(0, EventCode.DigestsDisagree), (1, EventCode.DigestsDisagree)], mismatch.Sends.Select(s => (s.To, s.Code)));
        Assert.All(mismatch.Sends, s => Assert.Equal(new DigestMismatch(2, TurnDigest.HandOver), DigestMismatch.Decode(s.Data).Value));
        var warning = Assert.Single(driver.Log.Lines, l => l.Level == LogLevel.Warning);
        // The hashes are logged as 16 hex digits, so 0x1111 appears with twelve leading zeros.
        foreach (var part in new[] { "Test Match 1", "turn 2", "seed 4242", "hash 0000000000001111", "hash 0000000000002222" })
            Assert.Contains(part, warning.Text);
        Assert.Equal((1, 1, (2, TurnDigest.HandOver)), (driver.Match.DigestsCompared, driver.Match.Divergences, driver.Match.FirstDivergence));
        // The listener picks the counter by name and so also hears other matches in this process;
        // an exact 1 could fail when tests run side by side.
        Assert.True(Interlocked.Read(ref counted) >= 1);
        // A dispute changes nothing of the match: its count stays its own.
        Assert.Equal(Full, driver.Match.Team(0)!.Health);
    }

    [Fact]
    public void The_results_digests_are_compared_after_the_result()
    {
        var driver = InTurnTwo();
        var mover = driver.Match.Mover;
        driver.UseMoves();
        // Five hits of 100 empty the other team's count; without them the claim below would be
        // refused and the match would not end.
        for (var slot = 0; slot < 5; slot++) driver.Send(mover, EventCode.Damage, slot, 100, DamageReport.EnemyTeam);
        driver.Send(mover, EventCode.TeamDown, TeamDown.EnemyTeam);
        Assert.True(driver.Match.Ended);
        // The mover is untouched and the other team is at zero, laid out by seat.
        var end = mover == 0 ? Health(Full, new int[5]) : Health(new int[5], Full);

        Assert.Empty(driver.Send(0, EventCode.TurnDigest, Digest(2, 9, end, TurnDigest.AtResult)).Sends);
        var mismatch = driver.Send(1, EventCode.TurnDigest, Digest(2, 8, end, TurnDigest.AtResult));

        Assert.Equal(2, mismatch.Sends.Count(s => s.Code == EventCode.DigestsDisagree));
        Assert.Equal((2, TurnDigest.AtResult), driver.Match.FirstDivergence);
    }

    [Fact]
    public void A_second_digest_of_a_moment_a_turn_not_yet_begun_and_a_digest_before_the_board_are_refused()
    {
        var opening = new MatchDriver();
        // No opening was played, so there is no board and even turn 1 is refused.
        Assert.True(opening.Send(0, EventCode.TurnDigest, Digest(1, 1, Health(Full, Full))).IsRefused);

        var driver = InTurnTwo();
        Assert.False(driver.Send(0, EventCode.TurnDigest, Digest(2, 1, Health(Full, Full))).IsRefused);
        Assert.True(driver.Send(0, EventCode.TurnDigest, Digest(2, 1, Health(Full, Full))).IsRefused);
        // Side 1 has sent nothing yet, so this is refused for its turn number alone. It does not
        // use up the side's turn 2 digest, which is accepted next.
        Assert.True(driver.Send(1, EventCode.TurnDigest, Digest(3, 1, Health(Full, Full))).IsRefused);
        Assert.False(driver.Send(1, EventCode.TurnDigest, Digest(2, 1, Health(Full, Full))).IsRefused);
        // Still refused after the pair has been compared: a moment takes one digest from each
        // side, and the counts below stay at one comparison.
        Assert.True(driver.Send(1, EventCode.TurnDigest, Digest(2, 1, Health(Full, Full))).IsRefused);
        Assert.Equal((1, 0), (driver.Match.DigestsCompared, driver.Match.Divergences));
    }

    [Fact]
    public void What_a_side_reported_after_its_digest_counts_on_top_of_the_agreed_health()
    {
        var driver = InTurnTwo();
        var mover = driver.Match.Mover;
        var other = driver.Other;
        var agreed = Health([100, 100, 100, 100, 90], [100, 100, 100, 100, 90]);

        // The mover's client is ahead: its digest of turn 2, then its first hit, before the other's digest comes.
        driver.Send(mover, EventCode.TurnDigest, Digest(2, 5, agreed));
        driver.UseMoves();
        driver.Send(mover, EventCode.Damage, 0, 30, DamageReport.EnemyTeam);
        driver.Send(other, EventCode.TurnDigest, Digest(2, 5, agreed));

        // Slot 0 is the agreed 100 less the later hit of 30, so 70. Simply overwriting the count
        // would give 100 there, and ignoring the digests would leave slot 4 at 100 in place of 90.
        Assert.Equal([70, 100, 100, 100, 90], driver.Match.Team(other)!.Health);
        Assert.Equal([100, 100, 100, 100, 90], driver.Match.Team(mover)!.Health);
    }

    [Fact]
    public void A_claimed_win_is_refused_until_the_count_shows_the_team_down_and_an_agreed_wipe_out_decides_alone()
    {
        var driver = InTurnTwo();
        var mover = driver.Match.Mover;
        var other = driver.Other;
        // Four commanders are down and slot 4 still has 40, so the team is one hit from beaten.
        int[] beaten = [0, 0, 0, 0, 40];
        var agreed = mover == 0 ? Health(Full, beaten) : Health(beaten, Full);
        driver.Send(0, EventCode.TurnDigest, Digest(2, 3, agreed));
        driver.Send(1, EventCode.TurnDigest, Digest(2, 3, agreed));
        driver.UseMoves();

        // Refused because the count still has 40 in slot 4. The hit of 40 that follows brings it
        // to 0, and the same claim then wins.
        Assert.True(driver.Send(mover, EventCode.TeamDown, TeamDown.EnemyTeam).IsRefused);
        var last = driver.Send(mover, EventCode.Damage, 4, 40, DamageReport.EnemyTeam);
        Assert.Contains(last.Sends, s => (s.To, s.Code) == (other, EventCode.OwnDefeated));
        var won = driver.Send(mover, EventCode.TeamDown, TeamDown.EnemyTeam);
        Assert.Contains(won.Sends, s => s.To == mover && s.Code == EventCode.Result && (int)s.Data![0] == MatchResult.Won);

        // Clients whose claims the count refused still end the match when their agreed state shows the team down.
        var stalled = InTurnTwo();
        var loser = stalled.Other;
        var wiped = loser == 0 ? Health(new int[5], Full) : Health(Full, new int[5]);
        stalled.Send(0, EventCode.TurnDigest, Digest(2, 3, wiped));
        // No TeamDown is sent here: the second matching digest carries the result itself.
        var decided = stalled.Send(1, EventCode.TurnDigest, Digest(2, 3, wiped));
        Assert.Equal([(1 - loser, MatchResult.Won), (loser, MatchResult.Lost)],
            decided.Sends.Where(s => s.Code == EventCode.Result).Select(s => (s.To, (int)s.Data![0])));
        Assert.Equal(1 - loser, stalled.Match.Winner);
    }

    [Fact]
    public void A_riposte_on_the_movers_own_team_and_the_other_sides_trap_strike_the_team_they_name()
    {
        var driver = new MatchDriver();
        driver.QuickOpening(health: 50);
        var mover = driver.Match.Mover;
        var other = driver.Other;
        driver.UseMoves();

        // The riposte the mover's hit drew, reported by the mover as its own team's loss.
        var riposte = driver.Send(mover, EventCode.Damage, 2, 60, DamageReport.OwnTeam);
        // A hit of 60 on 50 health fells slot 2. The sort key is false for OwnDefeated and true
        // for EnemyDefeated, so the mover's event comes first whatever order they were sent in.
        Assert.Equal([(mover, EventCode.OwnDefeated, 2), (other, EventCode.EnemyDefeated, 2)],
            riposte.Sends.Select(s => (s.To, s.Code, (int)s.Data![0])).OrderBy(s => s.Code == EventCode.EnemyDefeated));
        Assert.Equal(Enumerable.Repeat(50, 5), driver.Match.Team(other)!.Health);

        // The other side's trap strikes the mover's team: reported from the other side as its enemy's loss.
        Assert.False(driver.Send(other, EventCode.Damage, 3, 20, DamageReport.EnemyTeam).IsRefused);
        // Slot 2 stays at 0 from the riposte and slot 3 is 50 less 20. The sender is not on turn,
        // yet its report counts because it names the team.
        Assert.Equal([50, 50, 0, 30, 50], driver.Match.Team(mover)!.Health);
        // A report that names no team is read as before: the mover's alone.
        Assert.True(driver.Send(other, EventCode.Damage, 3, 20).IsRefused);
    }

    [Fact]
    public void A_shuffle_moves_the_count_with_the_commanders()
    {
        var driver = new MatchDriver();
        driver.QuickOpening(health: 100);
        var mover = driver.Match.Mover;
        var other = driver.Other;
        driver.UseMoves();
        // Marks one commander with 70 health, so the test can follow it through the shuffle.
        driver.Send(mover, EventCode.Damage, 0, 30, DamageReport.EnemyTeam);
        driver.BothSettled();
        driver.Send(mover, EventCode.SkillAnswer, SkillAnswer.HasSkill);
        // Filler for the five arrays between the order and the health, which the assertions do not
        // look at.
        int[] any = [0, 0, 0, 0, 0];

        // Each entry is the old slot whose commander now stands there: the last entry is 0, so the
        // wounded commander moves from slot 0 to slot 4 and the health array puts its 70 there.
        Assert.False(driver.Send(mover, EventCode.EnemyShuffled, new[] { 4, 3, 2, 1, 0 }, any, any, any, any, any, new[] { 100, 100, 100, 100, 70 }).IsRefused);

        var team = driver.Match.Team(other)!;
        Assert.Equal([100, 100, 100, 100, 70], team.Health);
        Assert.Equal([4, 3, 2, 1, 0], team.Order);
        // Seat 0 plays heroes 1 to 5 and seat 1 plays 6 to 10; taking 5 off for seat 1 lets one
        // expected list serve both.
        Assert.Equal([5, 4, 3, 2, 1], team.HeroIds.Select(id => id - (other == 0 ? 0 : 5)));
        // Exactly 70 fells slot 4, which shows that later damage is counted against the new order.
        var hit = driver.Send(mover, EventCode.Damage, 4, 70, DamageReport.EnemyTeam);
        Assert.Contains(hit.Sends, s => s.To == other && s.Code == EventCode.OwnDefeated && (int)s.Data![0] == 4);
    }
}
