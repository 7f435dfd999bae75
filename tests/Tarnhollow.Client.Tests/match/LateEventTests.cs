using Tarnhollow.Client.Match;
using Tarnhollow.Engine;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Match;

/// <summary>Events a server sends after the result, out of order: nothing of the match starts again behind the end screen.</summary>
public class LateEventTests
{
    public enum Moment
    {
        // The opponent left right after the room was joined, before anything of the opening came.
        Opening,
        // The match was won in the first turn.
        FirstTurn,
    }

    public static TheoryData<byte, object?, Moment> Late() => new()
    {
        { EventCode.CoinToss, new TurnOwner(TurnOwner.Opponent).ToPayload(), Moment.FirstTurn },
        { EventCode.CoinToss, new TurnOwner(TurnOwner.Local).ToPayload(), Moment.Opening },
        { EventCode.OpponentName, new object[] { "Eve" }, Moment.Opening },
        { EventCode.EnemyTeam, new TeamFormation(MatchRules.FormationAfin, QuickPlayBattle.EnemyTeam).ToPayload(), Moment.Opening },
        { EventCode.BoardFeed, QuickPlayBattle.Board(), Moment.Opening },
        { EventCode.TurnHandedOver, new TurnOwner(TurnOwner.Opponent).ToPayload(), Moment.FirstTurn },
        { EventCode.SkillCheckAsked, null, Moment.FirstTurn },
    };

    // Each event changes the match at that moment (so the table watches what it should), and nothing once a result
    // has come first.
    [Theory]
    [MemberData(nameof(Late))]
    public void An_event_after_the_result_changes_nothing(byte code, object? content, Moment moment)
    {
        using (var control = At(moment))
        {
            var unchanged = State(control);
            control.Room.Send(0, code, content);
            control.Game.RunFor(4);
            Assert.NotEqual(unchanged, State(control));
        }

        using var battle = At(moment);
        battle.Room.Send(0, EventCode.Result, new object[] { moment == Moment.Opening ? 2 : 1 });
        battle.Game.RunFor(2);
        Assert.True(battle.Pvp.IsEndScreenShowing);
        var before = State(battle);

        battle.Room.Send(0, code, content);
        battle.Game.RunFor(4);

        Assert.Equal(before, State(battle));
        Assert.Contains(battle.Game.Log, l => l == (LogLevel.Warning, $"Match event {code} refused: the match is over"));
        Assert.DoesNotContain(battle.Game.Log, l => l.Level == LogLevel.Error);
    }

    static QuickPlayBattle At(Moment moment)
    {
        var battle = new QuickPlayBattle();
        if (moment == Moment.FirstTurn) battle.Open();
        return battle;
    }

    // What a player or the server would see change: whose turn and which turn, the opening's pieces, the screens,
    // the timer and the banner, and what was sent.
    static string State(QuickPlayBattle battle)
    {
        var pvp = battle.Pvp;
        return string.Join(" | ",
            (pvp.whosePlayerTurn, pvp.justReceivedTurn, pvp.turnCount, pvp.matchStarted, pvp.startTimeRecord),
            (pvp.opponentName, pvp.enemyTeamFilled, battle.Grid._gridStarted),
            (pvp.coinTossCanvas?.ActiveSelf, pvp.coinTossText?.Value, pvp.endScreenCanvas?.ActiveSelf, pvp.endScreenText?.Value),
            (pvp.timerRunning is { IsRunning: true }, pvp.timerCanvas?.ActiveSelf, pvp.timerCanvasOpponent?.ActiveSelf),
            (pvp.upperText?.Value, pvp.lowerText?.Value, pvp.tileInteractionOverlay?.ActiveSelf),
            string.Join(",", battle.Sent.Select(s => s.Code)));
    }
}
