/*
 * Covers the digest messages a running match sends, which are decoded and compared, and
 * StateDigest itself, captured by hand inside the world. One state must give the same digest from
 * either seat, so teams are ordered by seat and not by which side is the player's. When the server
 * reports a disagreement, the client logs the state of the turn and moment named, if it still
 * keeps it.
 */
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Match;

/// <summary>The client's turn digest: sent at each hand-over and at the result, in seat terms; written out when the plugin disputes it.</summary>
public class TurnDigestTests
{
    static MatchFixture Online()
    {
        var match = new MatchFixture(online: true);
        match.Field();
        match.Game.Frames(2);
        // Sets the match going without a coin toss. With turnCount at 1, the next hand-over begins
        // turn 2, while a result that comes first still belongs to turn 1.
        match.Pvp.matchStarted = true;
        match.Pvp.turnCount = 1;
        return match;
    }

    static TurnDigest[] Sent(MatchFixture match) => [.. match.SentWith(EventCode.TurnDigest).Select(p => TurnDigest.Decode(p).Value)];

    [Fact]
    public void A_hand_over_sends_the_digest_of_the_turn_it_begins_with_the_health_of_seat_0_first()
    {
        using var match = Online();
        // These two values mark one place in each team. With five heroes a side, Players[1] lands
        // at index 1 and Enemies[3] at 5 + 3 = 8.
        match.Players[1].currentHealth = 70;
        match.Enemies[3].currentHealth = 20;

        match.Game.Receive(EventCode.TurnHandedOver, new object[] { 1 });
        match.Game.RunFor(3);

        var digest = Assert.Single(Sent(match));
        Assert.Equal((2, TurnDigest.HandOver), (digest.Turn, digest.Moment));
        // This client sits in seat 0: its own team comes first.
        Assert.Equal([100, 70, 100, 100, 100, 100, 100, 100, 20, 100], digest.Health);
        Assert.NotEqual(0UL, digest.Hash);
    }

    [Fact]
    public void The_same_state_digests_alike_from_either_seat_and_any_change_moves_the_hash()
    {
        using var match = Online();
        var digest = new StateDigest();
        using (match.World.Enter())
        {
            var asSeat0 = digest.Capture(match.Pvp, 0, 4, TurnDigest.HandOver);
            // The other client of the same match sees the teams the other way round and the other side to move.
            (match.Pvp.playerTeamCommanders, match.Pvp.enemyTeamCommanders) = (match.Pvp.enemyTeamCommanders, match.Pvp.playerTeamCommanders);
            match.Pvp.whosePlayerTurn = !match.Pvp.whosePlayerTurn;
            Assert.Equal(asSeat0, digest.Capture(match.Pvp, 1, 4, TurnDigest.HandOver));

            // toxicTurn is changed and then put back, so in the last comparison only the moment
            // differs from asSeat0.
            match.Pvp.playerTeamCommanders[2].toxicTurn = 1;
            Assert.NotEqual(asSeat0, digest.Capture(match.Pvp, 1, 4, TurnDigest.HandOver));
            match.Pvp.playerTeamCommanders[2].toxicTurn = 0;
            Assert.NotEqual(asSeat0, digest.Capture(match.Pvp, 1, 4, TurnDigest.AtResult));
        }
    }

    [Fact]
    public void Taking_a_digest_allocates_nothing()
    {
        using var match = Online();
        var digest = new StateDigest();
        using (match.World.Enter())
        {
            // The first capture lies outside the measure, so one-time allocations are not counted.
            // The 38 captures after it, turns 2 to 39, must leave this thread's total unchanged.
            digest.Capture(match.Pvp, 0, 1, TurnDigest.HandOver);
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var turn = 2; turn < 40; turn++) digest.Capture(match.Pvp, 0, turn, TurnDigest.HandOver);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }

    [Fact]
    public void After_the_result_its_digest_goes_out_and_the_plugins_word_on_it_writes_the_state_into_the_log()
    {
        using var match = Online();
        match.Enemies[0].currentHealth = 0;

        match.Game.Receive(EventCode.Result, new object[] { 1 });
        match.Game.RunFor(1);
        Assert.True(match.Pvp.turnCycleStopped);
        Assert.Equal((1, TurnDigest.AtResult), Sent(match).Select(d => (d.Turn, d.Moment)).Single());

        // Turn 1 is the digest just sent, so its state can be written out. Turn 9 was never
        // played, and the client must still log a line saying so.
        match.Game.Receive(EventCode.DigestsDisagree, new object[] { 1, TurnDigest.AtResult });
        match.Game.Receive(EventCode.DigestsDisagree, new object[] { 9, TurnDigest.HandOver });
        match.Game.Frames(1);

        var dumps = match.Game.Log.Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith(PVPManager.DigestsDisagreeLog)).Select(l => l.Text).ToList();
        Assert.Equal(2, dumps.Count);
        Assert.Contains("turn 1 at the result, seen from seat 0", dumps[0]);
        Assert.Contains("slot 0: hero 20 hp 0", dumps[0]);
        Assert.Contains("turn 9: its state is no longer kept", dumps[1]);
    }
}
