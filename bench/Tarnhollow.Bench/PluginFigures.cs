/*
 * Drives fresh match plugins directly on the calling thread, with no server or network between.
 * Print plays the whole script twice to warm up and a third time under the clock and the
 * allocation counter. Play creates one plugin per match and raises events in the order its rules
 * accept, reading the mover and the remaining moves back from the plugin so that script and match
 * stay in step. A refused event ends the run with an exception.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Server.Match;

namespace Tarnhollow.Bench;

/// <summary>
/// The "TestMatch" plugin alone, per event: scripted quick-play matches (the opening, then turns of swaps, seconds,
/// both boards' colour reports, hits, settling, the skill answer and both digests) raised straight into it.
/// </summary>
static class PluginFigures
{
    const int Matches = 2_000;
    const int Turns = 30;

    /// <summary>
    /// Time stands still until the script assigns Now, so the plugin sees the same times on each
    /// run, however fast the machine is.
    /// </summary>
    sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    static readonly int[] HeroesA = [1, 2, 3, 4, 5];
    static readonly int[] HeroesB = [6, 7, 8, 9, 10];

    static object[] OwnTeam(int[] heroes, string name) =>
        [heroes, new[] { 0, 1, 2, 3, 4 }, new[] { 900_000, 900_000, 900_000, 900_000, 900_000 }, new[] { 10, 10, 10, 10, 10 },
         new[] { 5, 5, 5, 5, 5 }, new[] { 0, 3, 4, 9, 16 }, name];

    public static void Print()
    {
        // Two rounds first, so that what is measured runs as the tiered compiler's final code.
        Play(Matches);
        Play(Matches);
        // Play has no awaits, so this thread's counter covers what the script allocates.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var events = Play(Matches);
        var elapsed = clock.Elapsed;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"plugin: {events} events in {Matches} matches of {Turns} turns: {elapsed.TotalNanoseconds / events:F0} ns and " +
                          $"{allocated / (double)events:F0} B allocated an event (the opening and the answers' payloads included)");
    }

    // Raises the script into fresh plugins; returns the number of events raised.
    static int Play(int matches)
    {
        // Counted in Raise, so the divisor follows the moves actually played: four opening events,
        // then six per move and five to close each turn. A turn of two moves would make 17.
        var events = 0;
        object[] teamA = OwnTeam(HeroesA, "Ann"), teamB = OwnTeam(HeroesB, "Bob");
        object[] formationA = [1, HeroesA], formationB = [2, HeroesB];
        // The payload arrays are built once per Play and shared by its matches, so their cost is
        // spread thin over the events.
        object[] swap = [0, 0, 1, 0], seconds = [9], hit = [2, 1, DamageReport.EnemyTeam], noSkill = [SkillAnswer.NoSkill];
        object[] report = [new[] { 8, 9, 8, 7, 7 }, 3, new[] { 0, 1, 1 }];
        var health = Enumerable.Repeat(900_000, 2 * MatchRules.TeamSize).ToArray();
        for (var m = 0; m < matches; m++)
        {
            var clock = new ManualClock();
            var match = new TestMatch("bench", m, clock, NullLogger.Instance);
            match.Join(0, "Ann");
            match.Join(1, "Bob");
            // Throwing on a refusal keeps a script that has strayed from the rules from passing
            // off cheap refusals as the cost of real events.
            void Raise(int side, byte code, object[]? data)
            {
                events++;
                if (match.OnEvent(side, code, data).IsRefused) throw new InvalidOperationException($"event {code} refused");
            }
            Raise(0, EventCode.OwnTeam, teamA);
            Raise(1, EventCode.OwnTeam, teamB);
            Raise(0, EventCode.Formation, formationA);
            Raise(1, EventCode.Formation, formationB);
            for (var turn = 1; turn <= Turns; turn++)
            {
                // Read once per turn and kept, because the closing events must still name the side
                // that moved even if the plugin's own Mover changes.
                var mover = match.Mover;
                // The script has no move count of its own: the loop ends only when the events
                // raised bring the plugin's MovesLeft to zero.
                while (match.MovesLeft > 0)
                {
                    Raise(mover, EventCode.SwapRequest, swap);
                    Raise(mover, EventCode.SecondsLeft, seconds);
                    Raise(1 - mover, EventCode.ColourReport, report);
                    Raise(mover, EventCode.ColourReport, report);
                    Raise(mover, EventCode.Damage, hit);
                    Raise(mover, EventCode.SwapDone, null);
                }
                Raise(1 - mover, EventCode.BoardSettled, null);
                Raise(mover, EventCode.BoardSettled, null);
                Raise(mover, EventCode.SkillAnswer, noSkill);
                // The digest names the coming turn, so the first one built is for turn 2. Both
                // sides send the same payload, so the two agree.
                var digest = TurnDigest.Of(turn + 1, TurnDigest.HandOver, (ulong)turn, health).ToPayload();
                Raise(0, EventCode.TurnDigest, digest);
                Raise(1, EventCode.TurnDigest, digest);
                // Moves simulated time on by 20 seconds a turn, or 600 seconds over the 30 turns
                // of a match.
                clock.Now += TimeSpan.FromSeconds(20);
            }
        }
        return events;
    }
}
