using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Online;

/// <summary>
/// The first turn of a match after the draft, beside the first turn of a quick-play match, each world seated in an
/// in-memory room where the test plays the server: the turn's timer and pips show at once, and the panels and the
/// teams stand where quick play has them, before the first swap and after it.
/// </summary>
public sealed class DraftMatchStartTests
{
    static readonly int[] OwnHeroes = [1, 2, 3, 4, 6];
    static readonly int[] OpponentHeroes = [7, 8, 10, 11, 12];

    // What the player sees of the turn: which timer shows, how many pips are lit, and where on the screen the
    // timers, the first pips and the first hero of each team are (rounded to the pixel).
    sealed record Displays(bool OwnTimer, bool OpponentTimer, int OwnPipsLit, int OpponentPipsLit,
        Vector2 OwnTimerAt, Vector2 OpponentTimerAt, Vector2 OwnPipAt, Vector2 OpponentPipAt, Vector2 OwnHeroAt, Vector2 EnemyHeroAt);

    [Theory]
    [InlineData(TurnOwner.Local)]
    [InlineData(TurnOwner.Opponent)]
    public void After_the_draft_the_first_turn_shows_its_timer_and_pips_where_quick_play_has_them(int starter)
    {
        using var quick = QuickPlayMatch();
        using var draft = DraftedMatch();
        Start(quick, starter);
        Start(draft, starter);

        var before = Seen(draft);
        Assert.Equal(Seen(quick), before);
        var mover = starter == TurnOwner.Local;
        Assert.True(mover ? before.OwnTimer : before.OpponentTimer, $"the mover's timer is not shown: {before}");
        Assert.Equal(mover ? (2, 0) : (0, 2), (before.OwnPipsLit, before.OpponentPipsLit));
        foreach (var at in new[] { before.OwnTimerAt, before.OpponentTimerAt, before.OwnPipAt, before.OpponentPipAt })
            Assert.True(OnScreen(at, TurnTemplates.PipSize / 2f), $"a turn display is off the screen at {at}: {before}");

        // A swap's press and release: the view settles where it was, and so does everything on it.
        Swipe(quick);
        Swipe(draft);
        Assert.Equal(Seen(quick), Seen(draft));
        Assert.Equal(before with { OwnTimer = false, OpponentTimer = false }, Seen(draft) with { OwnTimer = false, OpponentTimer = false });
        Assert.DoesNotContain(draft.Log, l => l.Level == LogLevel.Error);
    }

    static TestWorld OnlineWorld(bool draft)
    {
        var game = new TestWorld(3);
        using var scope = game.World.Enter();
        var profile = PlayerTemplates.AddPlayerData(game.World);
        (profile.isOnlineMatch, profile.isPracticeMode, profile.isDraftMode) = (true, false, draft);
        profile.thisPlayer.playername = "Ash";
        game.Seat();
        MatchmakingSplash.ShowFor(game.World);
        game.World.Scene.Load(BattleScreenScene.Name);
        return game;
    }

    // The roster screen with a full roster and a formation, then MATCHMAKING; the room is found at once.
    static TestWorld QuickPlayMatch()
    {
        var game = OnlineWorld(draft: false);
        game.RunFor(2.5);
        using (game.World.Enter())
        {
            var profile = PlayerStaticData.instance!;
            for (var slot = 0; slot < OwnHeroes.Length; slot++) profile.equippedCommander[slot] = profile.ReturnCommanderDefinition(OwnHeroes[slot]);
            var pvp = PVPManager.instance!;
            pvp.QpSetFormation(MatchRules.FormationAfin);
            pvp.CreateRoomQuickMatch();
            pvp.InitPlayerTeam();
        }
        game.Receive(EventCode.OpponentName, new OpponentName("Birch").ToPayload());
        game.Receive(EventCode.EnemyTeam, new TeamFormation(MatchRules.FormationVfin, OpponentHeroes).ToPayload());
        game.RunFor(6);
        return game;
    }

    // The whole draft, picks by drop, to the cleared screen and 46.
    static TestWorld DraftedMatch()
    {
        var game = OnlineWorld(draft: true);
        game.RunFor(0.7);
        Receive(game, EventCode.DraftOpponent, new OpponentName("Birch").ToPayload(), 7);
        (int Slot, int Hero)[][] ownTurns = [[(0, OwnHeroes[0])], [(1, OwnHeroes[1]), (2, OwnHeroes[2])], [(3, OwnHeroes[3]), (4, OwnHeroes[4])]];
        var opponentSlot = 0;
        foreach (var turn in ownTurns)
        {
            Receive(game, EventCode.DraftPickTurn, new Instruction(turn.Length == 1 ? "Select one hero" : "Select two heroes").ToPayload());
            foreach (var (slot, hero) in turn) Drop(game, hero, slot);
            Receive(game, EventCode.DraftWait, null);
            for (var n = 0; n < 2 && opponentSlot < OpponentHeroes.Length; n++, opponentSlot++)
                Receive(game, EventCode.OpponentPick, new HeroPick(opponentSlot, OpponentHeroes[opponentSlot]).ToPayload());
        }
        game.RunFor(2);
        Receive(game, EventCode.DraftPickTurn, new Instruction("Choose a formation").ToPayload(), 1);
        game.Click(RosterTemplates.FormationButtonCentre(1));
        Receive(game, EventCode.OpponentFormation, new TeamFormation(MatchRules.FormationVfin, OpponentHeroes).ToPayload(), 3);
        Assert.Contains(game.Sent, s => s.Code == EventCode.DraftCleared);
        return game;
    }

    // 61 and 50, as the server sends them together; then the coin toss runs out and the turn's timer opens.
    static void Start(TestWorld game, int starter)
    {
        game.Receive(EventCode.CoinToss, new TurnOwner(starter).ToPayload());
        var colours = Enumerable.Range(0, 42).Select(i => (i / 6 + i) % 2 == 0 ? 1 : 0).ToArray();
        game.Receive(EventCode.BoardFeed, new BoardFeed(colours, [.. Enumerable.Range(0, 48).Select(i => i % 5)]).ToPayload());
        game.RunFor(8);
    }

    static void Swipe(TestWorld game)
    {
        Vector2 from = new(DesignResolution.Width / 2f, DesignResolution.Height / 2f), to = from + new Vector2(0f, -60f);
        game.World.Pointer.QueueMove(from);
        game.World.Pointer.QueueDown(from);
        game.Frames(1);
        game.World.Pointer.QueueMove(to);
        game.Frames(1);
        game.World.Pointer.QueueUp(to);
        game.RunFor(1);
    }

    static Displays Seen(TestWorld game)
    {
        using var scope = game.World.Enter();
        var pvp = PVPManager.instance!;
        var camera = game.World.MainCamera!;
        return new Displays(pvp.timerCanvas!.ActiveInHierarchy, pvp.timerCanvasOpponent!.ActiveInHierarchy,
            LitPips(pvp.playerTurnObject), LitPips(pvp.opponentTurnObject),
            At(pvp.timerCanvas.Position), At(pvp.timerCanvasOpponent.Position),
            At(pvp.playerTurnObject[0].Position), At(pvp.opponentTurnObject[0].Position),
            Round(camera.WorldToScreen(pvp.playerTeamCommanders[0].GameObject.Position)),
            Round(camera.WorldToScreen(pvp.enemyTeamCommanders[0].GameObject.Position)));
    }

    static int LitPips(GameObject[] pips) => Enumerable.Range(0, pips.Length).Count(i => pips[i].ActiveInHierarchy && PVPManager.IsPipLit(pips, i));

    static Vector2 At(Vector3 uiPosition) => Round(new Vector2(uiPosition.X, uiPosition.Y));

    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    static bool OnScreen(Vector2 at, float margin) =>
        at.X >= margin && at.X <= DesignResolution.Width - margin && at.Y >= margin && at.Y <= DesignResolution.Height - margin;

    static void Receive(TestWorld game, byte code, object? content, double seconds = 0.1)
    {
        game.Receive(code, content);
        game.RunFor(seconds);
    }

    static void Drop(TestWorld game, int heroId, int slot)
    {
        using var scope = game.World.Enter();
        var pvp = PVPManager.instance!;
        pvp.selectedHeroObject = pvp.teamDraftContent!.Children.Select(c => c.GetComponent<S_EquippableObject>()!).First(c => c.commanderObject.commanderID == heroId);
        pvp.DropOnSlot(pvp.playerSlots[slot].GetComponent<S_DragDropReceiver>()!);
    }
}
