/*
 * Plays three scripted matches through MatchDriver with fixed seeds and compares the frames they
 * make with a stored transcript. Transcript hands its local Take to QuickPlay, Draft and Endings
 * in turn; Take checks each Decision and appends its sends to one list, under a step number that
 * runs on across the scripts. The order of the scripts and of the steps in them is therefore part
 * of the expected text. The codes seen on the way are collected too and checked against SentCodes.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Match;
using static Tarnhollow.Server.Tests.Match.MatchDriver;

namespace Tarnhollow.Server.Tests.Match;

/// <summary>
/// The frames the plugin's events make on the wire, byte for byte, against a record of them: three scripted matches
/// (quick play to a conceded result, a draft to the board, a leave and a stalled opening) that send every code the
/// plugin sends.
/// </summary>
public class SentFrameTests
{
    /// <summary>
    /// Compared with the set of codes the scripts produced, so each belongs here once, and a
    /// missing or an extra code fails the test. A new entry needs a script step that provokes it.
    /// </summary>
    static readonly byte[] SentCodes =
    [
        EventCode.BoardFeed, EventCode.PerformSwap, EventCode.RemotePress, EventCode.RefillColours, EventCode.OpponentName,
        EventCode.EnemyTeam, EventCode.OwnTeamShuffled, EventCode.SkillCheckAsked, EventCode.SkillPhaseCondition,
        EventCode.TurnHandedOver, EventCode.CoinToss, EventCode.MovesUsedUp, EventCode.Result, EventCode.EnemyDefeated,
        EventCode.OwnDefeated, EventCode.TargetMarked, EventCode.TargetCleared, EventCode.CastReplayed,
        EventCode.PlacedCastReplayed, EventCode.DraftOpponent, EventCode.DraftPickTurn, EventCode.DraftWait,
        EventCode.OpponentPick, EventCode.OpponentFormation, EventCode.OpponentHighlight, EventCode.DigestsDisagree,
    ];

    [Fact]
    public void Every_event_the_plugin_sends_makes_the_frame_it_made_before()
    {
        var (lines, codes) = Transcript();

        // Checked before the text, so a lost or new code shows up as such and not as a difference
        // between long lines. Both sides are sorted because a set has no order to rely on.
        Assert.Equal(SentCodes.Order(), codes.Order());
        Assert.Equal(File.ReadAllLines(FixturePath()), lines);
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the record is read from beside
    /// the source, not from the build output, and the source tree must be there at run time.
    /// </summary>
    static string FixturePath([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "SentFrames.txt");

    // Each line: the script's step, the receiver, the frame's UTF-8 text.
    static (List<string> Lines, HashSet<byte> Codes) Transcript()
    {
        var lines = new List<string>();
        var codes = new HashSet<byte>();
        var step = 0;
        void Take(Decision decision)
        {
            // Counts decisions, even those that send nothing, so a step inserted early renumbers
            // the lines of all later ones.
            step++;
            Assert.False(decision.IsRefused, $"step {step}: {decision.Refusal}");
            foreach (var send in decision.Sends)
            {
                codes.Add(send.Code);
                // What the plugin sends, the client's decoder of that code takes.
                Assert.Null(EventValidator.Refusal(send.Code, send.Data));
                lines.Add($"{step} {send.To} {Encoding.UTF8.GetString(FrameCodec.Encode(new EventFrame(send.Code, send.Data)))}");
            }
        }

        QuickPlay(Take);
        Draft(Take);
        Endings(Take);
        return (lines, codes);
    }

    static void QuickPlay(Action<Decision> take)
    {
        var d = new MatchDriver(seed: 4242);
        // The two names hold a non-ASCII mark, both kinds of quote, angle brackets, an ampersand
        // and a backslash, so the record pins how text is escaped in a frame.
        take(d.Send(0, EventCode.OwnTeam, OwnTeam(HeroesA, "Ann ✓ 'é'")));
        take(d.Send(1, EventCode.OwnTeam, OwnTeam(HeroesB, "Bob \"<b>\" & \\")));
        take(d.Send(0, EventCode.Formation, 1, HeroesA));
        take(d.Send(1, EventCode.Formation, 2, HeroesB));

        var mover = d.Match.Mover;
        var other = 1 - mover;
        take(d.Send(mover, EventCode.SwapRequest, 0, 0, 1, 0));
        take(d.Send(mover, EventCode.SecondsLeft, 9));
        // The watcher's report goes in first and must be accepted, since Take fails on a refusal.
        take(d.Send(other, EventCode.ColourReport, new[] { 8, 9, 8, 7, 7 }, 3, new[] { 0, 1, 1 }));
        take(d.Send(mover, EventCode.ColourReport, new[] { 8, 9, 8, 7, 7 }, 3, new[] { 0, 1, 1 }));
        take(d.Send(mover, EventCode.SwapDone));
        // The starter's first turn has two moves, so this second swap uses them up and the boards
        // can then settle.
        take(d.Send(mover, EventCode.SwapRequest, 6, 5, 6, 4));
        take(d.Send(mover, EventCode.SwapDone));
        take(d.Send(other, EventCode.BoardSettled));
        take(d.Send(mover, EventCode.BoardSettled));
        take(d.Send(mover, EventCode.SkillAnswer, SkillAnswer.HasSkill));
        take(d.Send(mover, EventCode.TargetChosen, 2));
        take(d.Send(mover, EventCode.TargetRemoved, 4));
        take(d.Send(mover, EventCode.Cast, 3, 1, 2, CastVariant.Main));
        take(d.Send(mover, EventCode.Cast, 23, 4, SkillCast.NoTarget, CastVariant.Single));
        take(d.Send(mover, EventCode.PlacedCast, 1, 5, 6, 5, CastVariant.SubSkill));
        take(d.Send(mover, EventCode.EnemyShuffled, new[] { 1, 0, 2, 4, 3 }, new[] { 0, 1, 2, 3, 8 }, new[] { 100, 100, 100, 100, 100 },
            new[] { 10, 10, 10, 10, 10 }, new[] { 5, 5, 5, 5, 5 }, new[] { 0, 3, 4, 9, 16 }, new[] { 100, 90, -5, 100, 0 }));
        take(d.Send(mover, EventCode.Damage, 0, 100));
        take(d.Send(mover, EventCode.Damage, 1, 30, DamageReport.OwnTeam));
        take(d.Send(mover, EventCode.HealAll, 10));
        take(d.Send(mover, EventCode.Heal, 5, 1));
        take(d.Send(mover, EventCode.SkillAnswer, SkillAnswer.Skip));

        int[] health = [.. Enumerable.Repeat(100, 10)];
        // The two digests differ only in the top digits of the third value (1111 against ffff);
        // turn, moment and health agree. They are the only digests in the scripts.
        take(d.Send(0, EventCode.TurnDigest, TurnDigest.Of(2, TurnDigest.HandOver, 0x1111_0000_2222UL, health).ToPayload()));
        take(d.Send(1, EventCode.TurnDigest, TurnDigest.Of(2, TurnDigest.HandOver, 0xffff_0000_2222UL, health).ToPayload()));

        // Turn 2 runs out on the server's watch; turn 3 on the mover's timer; then the mover concedes.
        take(d.Send(d.Match.Mover, EventCode.SwapRequest, 3, 3, 3, 2));
        // Moving the clock changes nothing by itself; the match acts on a passed deadline when
        // Tick is called.
        d.Clock.Advance(31);
        take(d.Match.Tick());
        d.Clock.Advance(16);
        // The mover is read afresh for each send, because the local taken in turn 1 no longer
        // holds after a hand-over. Sixteen seconds is well short of a timeout, so it is this
        // report that ends the turn.
        take(d.Send(d.Match.Mover, EventCode.TimerOver, TimerOver.TurnTimedOut));
        take(d.Send(d.Match.Mover, EventCode.TeamDown, TeamDown.OwnTeam));
    }

    static void Draft(Action<Decision> take)
    {
        var d = new MatchDriver(seed: 99);
        take(d.Send(0, EventCode.DraftOpening, "Ann", 1));
        take(d.Send(1, EventCode.DraftOpening, "Bob", 1));
        take(d.Send(0, EventCode.DraftScreenReady));
        var turn = d.Send(1, EventCode.DraftScreenReady);
        take(turn);
        // Zero marks a slot still to fill, so hero numbers must start at 1. Two teams of five take
        // at most ten picks, numbered 1 to 10, so the wrap after 12 is not reached.
        int[][] picked = [new int[5], new int[5]];
        var hero = 0;
        var picker = turn.Sends.Single(s => s.Code == EventCode.DraftPickTurn).To;
        while (d.Match.Phase == MatchPhase.DraftPicking)
        {
            var slot = Array.IndexOf(picked[picker], 0);
            picked[picker][slot] = hero++ % 12 + 1;
            turn = d.Send(picker, EventCode.DraftPick, slot, picked[picker][slot]);
            take(turn);
            // A pick that leaves the picker more to pick offers nothing new.
            if (turn.Sends.FirstOrDefault(s => s.Code == EventCode.DraftPickTurn) is { Code: EventCode.DraftPickTurn } offer) picker = offer.To;
        }
        // Side 0 finishes all three steps before side 1 begins, so the match must accept one side
        // running ahead. The formation is 2 for side 0 and 1 for side 1, which keeps the two apart
        // in the record.
        foreach (var side in new[] { 0, 1 })
        {
            take(d.Send(side, EventCode.DraftScreenReady));
            take(d.Send(side, EventCode.DraftTeam, Team(picked[side])));
            take(d.Send(side, EventCode.Formation, 2 - side, picked[side]));
        }
        take(d.Send(0, EventCode.DraftCleared));
        take(d.Send(1, EventCode.DraftCleared));
    }

    static void Endings(Action<Decision> take)
    {
        var left = new MatchDriver(seed: 3);
        // The opening's decisions are not passed to take, so they add neither lines nor step
        // numbers.
        left.QuickOpening();
        take(left.Match.Leave(0));

        var stalled = new MatchDriver(seed: 5);
        take(stalled.Send(1, EventCode.OwnTeam, OwnTeam(HeroesB, "Bob")));
        // Only side 1 has sent its team, and 91 seconds is enough for the next Tick to give the
        // opening up.
        stalled.Clock.Advance(91);
        take(stalled.Match.Tick());
    }
}
