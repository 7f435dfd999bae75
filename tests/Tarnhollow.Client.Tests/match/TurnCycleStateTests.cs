using Tarnhollow.Client.Match;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Match;

/// <summary>The turn cycle and the timers as plain state machines: no scene, no widgets, time on the virtual clock.</summary>
public class TurnCycleStateTests
{
    // A hand-over sequence: the coin toss, then the sides the server hands the turn to (9: a code that names no side).
    [Theory]
    [InlineData(1, false, new[] { 0, 1, 0, 1 }, 5, true, 0)]
    [InlineData(0, false, new[] { 1, 0, 1 }, 4, true, 0)]
    [InlineData(1, true, new[] { 0, 1, 0, 1, 0 }, 6, false, 2)]
    [InlineData(0, true, new[] { 1, 0, 1, 0 }, 5, false, 2)]
    [InlineData(1, false, new[] { 0, 9, 1 }, 3, true, 0)]
    [InlineData(0, false, new int[0], 1, false, 0)]
    public void Hand_overs_count_turns_pass_the_turn_and_in_turbo_count_the_starters_rounds(
        int toss, bool turbo, int[] handOvers, int turns, bool ownTurn, int newRounds)
    {
        var cycle = new TurnCycle();
        cycle.CoinToss(toss, turbo);
        Assert.Equal((1, toss == 1, toss == 1, turbo ? toss : 0), (cycle.TurnCount, cycle.WhosePlayerTurn, cycle.JustReceivedTurn, cycle.StartingPlayer));

        var rounds = 0;
        foreach (var side in handOvers)
        {
            var handOver = cycle.BeginHandOver();
            Assert.False(cycle.SettledSince(handOver, boardAtRest: true), "a hand-over counts as settled before its statuses tick");
            if (cycle.HandOver(side, turbo)) rounds++;
            cycle.Ticked(handOver);
            Assert.True(cycle.SettledSince(handOver, boardAtRest: true));
            Assert.False(cycle.SettledSince(handOver, boardAtRest: false));
        }

        Assert.Equal((turns, ownTurn, newRounds, handOvers.Length), (cycle.TurnCount, cycle.WhosePlayerTurn, rounds, cycle.HandOversBegun));
        Assert.Equal(cycle.WhosePlayerTurn, cycle.JustReceivedTurn);
    }

    // Moves, pip by pip: the pip spent, and whether the turn's moves are then used up (practice only: online the server says).
    [Theory]
    // Practice, the local player starts: its first turn (pips 1, 2) and the bot's first (0, 1: the starter's side
    // is 0 outside turbo, so the bot's first turn ends on pip 1), then three moves each.
    [InlineData(true, 1, "own:1-,2+ bot:0-,1+ own:0-,1-,2+ bot:0-,1-,2+")]
    // Practice, the bot starts: its first turn ends on pip 1, later ones on pip 2.
    [InlineData(true, 0, "bot:1+ own:0-,1-,2+ bot:0-,1-,2+")]
    // Online no move ends a turn here.
    [InlineData(false, 1, "own:1-,2- bot:0-,1-,2- own:0-,1-,2-")]
    public void A_turns_moves_are_used_up_on_the_pip_the_turn_ends_on(bool practice, int toss, string turns)
    {
        var cycle = new TurnCycle();
        cycle.CoinToss(toss, turbo: false);
        foreach (var turn in turns.Split(' '))
        {
            var (side, moves) = (turn[..3], turn[4..].Split(','));
            var own = side == "own";
            if (cycle.WhosePlayerTurn != own) cycle.HandOver(own ? 1 : 0, turbo: false);
            foreach (var move in moves)
                Assert.True((move[1] == '+') == cycle.SpendMove(move[0] - '0', practice), $"{turn}: pip {move[0]}");
        }
    }

    // A skill phase's end, step by step: o opens it, e ends it (the server, the skip or practice's no-skill pass,
    // with the side named or - for the other), x is its timer running out. What each end does, in order:
    // r reports to the server, 0 or 1 hands the turn to that side, . does nothing.
    [Theory]
    [InlineData(false, true, "o x e-", "r .")]
    [InlineData(false, true, "o e- x", "r .")]
    [InlineData(false, true, "o e- e- o e-", "r . r")]
    [InlineData(true, true, "o x", "0")]
    [InlineData(true, false, "o x", "1")]
    [InlineData(true, true, "o e1", "1")]
    [InlineData(true, true, "o e-", "0")]
    // Practice hands the turn on at every end, a forced side only on the first.
    [InlineData(true, true, "o x e1", "0 0")]
    [InlineData(true, false, "o e0 x", "0 .")]
    public void A_skill_phase_ends_once_online_and_hands_the_turn_on_in_practice(bool practice, bool ownTurn, string steps, string ends)
    {
        var cycle = new TurnCycle { WhosePlayerTurn = ownTurn };
        var done = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            if (step == "o")
            {
                cycle.OpenSkillPhase();
                Assert.False(cycle.PhaseEndSent);
                continue;
            }
            var end = step == "x" ? cycle.ExpireSkillPhase(practice) : cycle.EndSkillPhase(step == "e-" ? -1 : step[1] - '0', practice);
            done.Add(end.Reports ? "r" : end.HandsTo >= 0 ? end.HandsTo.ToString(System.Globalization.CultureInfo.InvariantCulture) : ".");
            Assert.True(cycle.PhaseEndSent);
        }
        Assert.Equal(ends, string.Join(" ", done));
    }

    [Theory]
    [InlineData(true, true, SkillPhase.Own, -1)]
    [InlineData(false, true, SkillPhase.Opponent, -1)]
    [InlineData(true, false, SkillPhase.Over, 0)]
    [InlineData(false, false, SkillPhase.Over, 1)]
    public void In_practice_a_side_with_a_castable_skill_gets_its_phase_and_one_without_passes_the_turn(bool self, bool canCast, int condition, int forcePass) =>
        Assert.Equal((condition, forcePass), TurnCycle.PracticeSkillCheck(self, canCast));

    // Runs the running timer to its expiry on virtual time from its first tick: each tick comes when the wait it
    // asked for is over. The board resolves in the given windows of time. Gives the expiry's time and the counts.
    static (double Expiry, List<(double At, int Seconds)> Counts, double Opened) RunOut(MatchTimers timers, double start, params (double From, double To)[] resolving)
    {
        var counts = new List<(double, int)>();
        var opened = -1.0;
        var t = start;
        for (var guard = 0; guard < 10_000; guard++)
        {
            var now = t;
            var step = timers.Tick(resolving.Any(w => now >= w.From && now < w.To));
            if (step.Opens) opened = t;
            if (step.Counts) counts.Add((t, timers.Seconds - 1));
            if (step.Expires) return (t, counts, opened);
            t += step.Wait;
        }
        throw new InvalidOperationException("the timer never ran out");
    }

    [Theory]
    // 15 s from a 1.25 s start-up: a second lasts 1.1 s.
    [InlineData(15, 1.25, 0, 0, 17.75)]
    [InlineData(15, 8, 0, 0, 24.5)]
    // The board resolving from 5 s to 7 s holds the count due at 5.75 s until the first 0.1 s step after 7 s.
    [InlineData(15, 1.25, 5, 7, 19.05)]
    [InlineData(3, 0, 0, 0, 3.3)]
    // A turn of no seconds runs out as it shows.
    [InlineData(0, 2, 0, 0, 2)]
    public void The_turn_timer_shows_counts_a_second_per_1_1_s_stands_still_while_the_board_resolves_and_runs_out(
        int seconds, double delay, double resolvingFrom, double resolvingTo, double expiry)
    {
        var timers = new MatchTimers();
        timers.StartTurn(side: true, seconds);
        var (at, counts, opened) = RunOut(timers, delay, (resolvingFrom, resolvingTo));

        Assert.Equal(delay, opened, 6);
        Assert.Equal(expiry, at, 6);
        Assert.Equal(Enumerable.Range(0, seconds).Reverse(), counts.Select(c => c.Seconds));
        Assert.Equal(0, timers.Seconds);
        Assert.All(counts, c => Assert.False(c.At >= resolvingFrom && c.At < resolvingTo, $"counted at {c.At} s while the board resolved"));
        Assert.False(timers.IsSkillPhase);
    }

    [Theory]
    [InlineData(20, 21.5)]
    [InlineData(1, 2.5)]
    [InlineData(0, 1.5)]
    public void The_skill_phase_timer_opens_after_its_banner_counts_a_second_per_second_and_the_board_does_not_stall_it(int seconds, double expiry)
    {
        var timers = new MatchTimers();
        timers.StartSkillPhase(side: false, seconds);
        Assert.True(timers.IsSkillPhase);
        Assert.False(timers.SkillPhaseOpen);

        var (at, counts, opened) = RunOut(timers, PVPManager.SkillPhaseOpening, (0, 100));

        Assert.Equal(PVPManager.SkillPhaseOpening, opened, 6);
        Assert.True(timers.SkillPhaseOpen);
        Assert.Equal(expiry, at, 6);
        Assert.Equal(Enumerable.Range(0, seconds).Reverse(), counts.Select(c => c.Seconds));
        Assert.False(timers.Side);
    }

    [Fact]
    public void Starting_one_timer_ends_the_other_and_the_new_one_counts_from_its_own_length()
    {
        var timers = new MatchTimers();
        timers.StartSkillPhase(side: true, 20);
        timers.Tick(false);
        timers.Tick(false);
        timers.StartTurn(side: false, 15);
        Assert.Equal((15, false, false), (timers.Seconds, timers.Side, timers.IsSkillPhase));
        Assert.Equal(15 * 1.1 + 1.25, RunOut(timers, 1.25).Expiry, 6);
    }

    sealed class Host : Component;

    // The timers' steps, run as the match runs them: one routine made once, its waits on the world's virtual clock.
    [Fact]
    public void On_the_virtual_clock_a_turn_timer_runs_out_on_the_frame_its_seconds_are_up()
    {
        using var world = new World();
        var host = world.Create("Host").AddComponent<Host>();
        var timers = new MatchTimers();
        var expiredAt = -1.0;
        TickRoutine? routine = null;
        routine = new TickRoutine(() =>
        {
            var step = timers.Tick(boardResolving: false);
            if (step.Expires)
            {
                expiredAt = world.Clock.Time;
                return false;
            }
            routine!.Interval = step.Wait;
            return true;
        });
        timers.StartTurn(side: true, 15);
        host.StartRoutine(routine.Restart(1.25f));

        world.RunFor(17.7);
        Assert.Equal(-1.0, expiredAt);
        Assert.Equal(1, timers.Seconds);
        world.RunFor(0.2);
        Assert.InRange(expiredAt, 17.75, 17.75 + 2.0 / 60);
        Assert.Equal(0, timers.Seconds);
    }
}
