/*
 * Plays a complete draft on the battle screen and the start of the match after it, with the test
 * in the server's place. Receive feeds one event and lets time pass, Drop imitates the player's
 * drag, and game.Sent holds what the client sent in return. The constructor prepares the profile,
 * the seat and the splash before it loads the scene. The long test is a single script in which
 * each stage needs the state left by the one before, so its steps cannot be reordered. The other
 * test builds a turbo instance of this class and follows the round counter.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Online;

/// <summary>A draft on the battle screen, seated in an in-memory room where the test plays the server.</summary>
public sealed class DraftTests : IDisposable
{
    /// <summary>
    /// One hero for each of the opponent's five slots, in the order the test sends them. Hero 7 is
    /// also dropped by the player later, so both sides may hold the same one.
    /// </summary>
    static readonly int[] OpponentHeroes = [7, 8, 10, 11, 12];

    readonly TestWorld game = new(3);

    /// <summary>
    /// The test runner makes an instance through this constructor for each test; the private one
    /// lets a test ask for turbo itself.
    /// </summary>
    public DraftTests() : this(turbo: false)
    {
    }

    DraftTests(bool turbo)
    {
        using var scope = game.World.Enter();
        var profile = PlayerTemplates.AddPlayerData(game.World);
        (profile.isOnlineMatch, profile.isPracticeMode, profile.isDraftMode, profile.isTurboMode) = (true, false, true, turbo);
        profile.thisPlayer.playername = "Ash";
        game.Seat();
        // The menu's search left its splash up.
        MatchmakingSplash.ShowFor(game.World);
        // Loaded last, so the battle screen finds the profile, the seat and the splash already in
        // place.
        game.World.Scene.Load(BattleScreenScene.Name);
    }

    public void Dispose() => game.Dispose();

    PVPManager Pvp => Singleton<PVPManager>.Of(game.World)!;

    /// <summary>
    /// Gives one zero for each sent event with this code, so only the length of the result means
    /// anything.
    /// </summary>
    int[] SentCodes(byte code) => [.. game.Sent.Where(s => s.Code == code).Select(_ => 0)];

    /// <summary>
    /// Covers the whole draft in the order of sending, so later stages must skip the picks already
    /// checked.
    /// </summary>
    HeroPick[] Picks() => [.. game.Sent.Where(s => s.Code == EventCode.DraftPick).Select(s => HeroPick.Decode(s.Content).Value)];

    void Drop(int heroId, int slot)
    {
        using var scope = game.World.Enter();
        var pvp = Pvp;
        // Finds the hero's card by its ID among those on offer and makes it the selected one,
        // which is what DropOnSlot then places. First throws if the hero is not offered.
        pvp.selectedHeroObject = pvp.teamDraftContent!.Children.Select(c => c.GetComponent<S_EquippableObject>()!).First(c => c.commanderObject.commanderID == heroId);
        pvp.DropOnSlot(pvp.playerSlots[slot].GetComponent<S_DragDropReceiver>()!);
    }

    void Receive(byte code, object? content, double seconds = 0.1)
    {
        // The default 0.1 s gives the client time to react to the event; a longer time also lets
        // its timers run.
        game.Receive(code, content);
        game.RunFor(seconds);
    }

    [Fact]
    public void A_draft_runs_from_the_opponents_name_through_timed_out_picks_and_formations_to_the_coin_toss()
    {
        // 40 half a second after the scene starts.
        game.RunFor(0.7);
        var opening = Assert.Single(game.Sent, s => s.Code == EventCode.DraftOpening);
        Assert.Equal("Ash", DraftOpening.Decode(opening.Content).Value.PlayerName);

        // 100: the splash names the opponent; the draft screen waits for it to go before it is built and 42 goes out.
        Receive(EventCode.DraftOpponent, new OpponentName("Birch").ToPayload(), 1);
        var splash = MatchmakingSplash.instance!;
        Assert.Equal(MatchmakingSplash.OpponentPrefix + "Birch", splash.opponentName.Value);
        Assert.False(splash.ready);
        // One second in, the splash is still showing the name, so 42 must be held back. Six
        // seconds later it has gone out exactly once.
        Assert.Empty(SentCodes(EventCode.DraftScreenReady));
        game.RunFor(6);
        Assert.True(splash.ready);
        Assert.Single(SentCodes(EventCode.DraftScreenReady));
        Assert.Equal("Birch", Pvp.opponentName);
        Assert.True(Pvp.draftCanvas!.ActiveSelf);
        Assert.True(Pvp.opponentSelectionHolder!.ActiveSelf);
        Assert.True(Pvp.NUMBER_OF_HEROES > 0);

        // 101 "one": a single pick by drop, then placement closes.
        Receive(EventCode.DraftPickTurn, new Instruction("Select one hero").ToPayload());
        Assert.True(Pvp.draftInteract);
        Assert.Equal("30", Pvp.timeLimitText[1].Value);
        Drop(3, 0);
        Assert.False(Pvp.draftInteract);
        // The single pick is already spent, so this drop must send nothing: the list still holds
        // only hero 3 in slot 0.
        Drop(4, 1);
        Assert.Equal([new HeroPick(0, 3)], Picks());

        // 102, then the opponent's highlight (106) toggles and moves, and its picks (104) clear it.
        Receive(EventCode.DraftWait, null);
        Assert.Equal(PVPManager.WaitingInstruction, Pvp.instructionText!.Value);
        Assert.False(Pvp.draftInteract);
        Receive(EventCode.OpponentHighlight, new CommanderSlot(0).ToPayload());
        Assert.Equal([true, false, false, false, false], Pvp.opponentHighlightObject.Select(h => h.ActiveSelf));
        Receive(EventCode.OpponentHighlight, new CommanderSlot(0).ToPayload());
        Assert.All(Pvp.opponentHighlightObject, h => Assert.False(h.ActiveSelf));
        Receive(EventCode.OpponentHighlight, new CommanderSlot(1).ToPayload());
        Assert.Equal([false, true, false, false, false], Pvp.opponentHighlightObject.Select(h => h.ActiveSelf));
        Receive(EventCode.OpponentPick, new HeroPick(0, OpponentHeroes[0]).ToPayload());
        Receive(EventCode.OpponentPick, new HeroPick(1, OpponentHeroes[1]).ToPayload());
        Assert.All(Pvp.opponentHighlightObject, h => Assert.False(h.ActiveSelf));
        Assert.Equal([true, true, false, false, false], Pvp.opponentInitialized);

        // 101 "two" and nobody picks: the timer counts down and, 31 s on, picks two heroes into the free slots.
        Receive(EventCode.DraftPickTurn, new Instruction("Select two heroes").ToPayload(), 10.1);
        Assert.Equal("20", Pvp.timeLimitText[1].Value);
        // After 10 of the 30 s the count shows 20 and only the earlier pick has been sent.
        Assert.Single(Picks());
        // 10.1 s and 21.5 s make 31.6 s, just beyond the 31 s at which the timer picks.
        game.RunFor(21.5);
        var timed = Picks()[1..];
        Assert.Equal([1, 2], timed.Select(p => p.Slot));
        // Which heroes the timer takes is not fixed, so only their presence in the hero list is
        // checked.
        Assert.All(timed, p => Assert.Contains(p.HeroId, Pvp.heroList.Select(h => h.commanderID)));
        Assert.False(Pvp.draftInteract);

        // A timer that runs while waiting picks nothing.
        Receive(EventCode.DraftWait, null, 32);
        Assert.Equal(3, Picks().Length);
        Receive(EventCode.OpponentPick, new HeroPick(2, OpponentHeroes[2]).ToPayload());
        Receive(EventCode.OpponentPick, new HeroPick(3, OpponentHeroes[3]).ToPayload());
        Receive(EventCode.DraftPickTurn, new Instruction("Select two heroes").ToPayload());
        Drop(6, 3);
        // With two heroes to pick, the first drop leaves the placement open for the second.
        Assert.True(Pvp.draftInteract);
        Drop(7, 4);
        Receive(EventCode.DraftWait, null);
        // The player's five slots are full but the opponent has four, nine picks of ten, so the
        // second 42 must not have gone out yet.
        Assert.Single(SentCodes(EventCode.DraftScreenReady));

        // The tenth pick opens formation selection; 42 follows after 1.5 s.
        Receive(EventCode.OpponentPick, new HeroPick(4, OpponentHeroes[4]).ToPayload(), 1.3);
        Assert.Equal(PVPManager.FormationTitle, Pvp.draftType!.Value);
        // 1.3 s after the tenth pick is too early for 42; the next 0.4 s reaches 1.7 s, past the
        // 1.5 s wait.
        Assert.Single(SentCodes(EventCode.DraftScreenReady));
        game.RunFor(0.4);
        Assert.Equal(2, SentCodes(EventCode.DraftScreenReady).Length);

        // 101 offers the choice; A-Fin sends the team (44) and the formation with the drafted IDs (45).
        Receive(EventCode.DraftPickTurn, new Instruction("Choose a formation").ToPayload(), 1);
        game.Click(RosterTemplates.FormationButtonCentre(1));
        var drafted = Pvp.arrangementID.ToArray();
        // The IDs stand in slot order: the dropped 3, the two timed picks in slots 1 and 2, then 6
        // and 7. Events 44 and 45 must both carry this same order.
        Assert.Equal([3, timed[0].HeroId, timed[1].HeroId, 6, 7], drafted);
        var team = TeamLists.Decode(Assert.Single(game.Sent, s => s.Code == EventCode.DraftTeam).Content);
        Assert.False(team.IsRefused, team.Refusal);
        Assert.Equal(drafted, team.Value.HeroIds);
        var formation = TeamFormation.Decode(Assert.Single(game.Sent, s => s.Code == EventCode.Formation).Content).Value;
        Assert.Equal(MatchRules.FormationAfin, formation.Formation);
        Assert.Equal(drafted, formation.HeroIds);
        Assert.Equal(PVPManager.WaitingInstruction, Pvp.selectFormationText!.Value);

        // 105: both formations known; the screen clears and 46 goes out.
        Receive(EventCode.OpponentFormation, new TeamFormation(MatchRules.FormationVfin, OpponentHeroes).ToPayload(), 1);
        Assert.Empty(SentCodes(EventCode.DraftCleared));
        // 46 is still held back 1 s after the formation and has been sent by 2.2 s.
        game.RunFor(1.2);
        Assert.Single(SentCodes(EventCode.DraftCleared));
        Assert.False(Pvp.draftCanvas.ActiveSelf);
        Assert.Equal(OpponentHeroes, Pvp.enemyTeamCommanders.Select(c => c.commanderID));
        Assert.Equal(drafted, Pvp.playerTeamCommanders.Select(c => c.commanderID));

        // 61 and 50 start the match as in quick play.
        Receive(EventCode.CoinToss, new TurnOwner(TurnOwner.Local).ToPayload());
        // Colours 1 and 0 alternate like a chessboard over rows of six: index 0 gives 1, index 1
        // gives 0, and index 6, which begins the next row, gives 0. No two neighbours match.
        var colours = Enumerable.Range(0, 42).Select(i => (i / 6 + i) % 2 == 0 ? 1 : 0).ToArray();
        Receive(EventCode.BoardFeed, new BoardFeed(colours, [.. Enumerable.Range(0, 48).Select(i => i % 5)]).ToPayload(), 8);
        Assert.True(Pvp.whosePlayerTurn);
        Assert.DoesNotContain(game.Log, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Standard_counts_a_round_on_the_battle_screen_at_each_turn_of_the_side_that_started(int starter)
    {
        // The instance made by the test runner is not turbo, so the test works on a second one and
        // disposes it itself.
        using var standard = new DraftTests(turbo: true);
        var game = standard.game;
        game.RunFor(0.7);
        var pvp = standard.Pvp;
        Assert.False(pvp.roundCounter!.GameObject.ActiveSelf);
        using (game.World.Enter())
        {
            // Fills the slots with IDs 1 to 4 and then 6, since ID 5 is replaced by 6.
            for (var i = 0; i < PVPManager.TeamSize; i++)
                PlayerStaticData.instance!.equippedCommander[i] = PlayerStaticData.instance.ReturnCommanderDefinition(i + 1 == 5 ? 6 : i + 1);
            // Sets the team directly instead of playing a draft; this is what brings up the
            // counter, at round 1.
            pvp.InitPlayerTeam();
        }
        Assert.True(pvp.roundCounter.GameObject.ActiveSelf);
        Assert.Equal("Current Round:1", pvp.roundCounter.Value);

        standard.Receive(EventCode.CoinToss, new TurnOwner(starter).ToPayload(), 8);
        // The other side's turn is no new round; the starter's next one is.
        standard.Receive(EventCode.TurnHandedOver, new TurnOwner(1 - starter).ToPayload(), 5);
        // With starter 1 the turns go 1, 0, 1, 0, 1, and the counter reads 1, 1, 2, 2, 3.
        Assert.Equal("Current Round:1", pvp.roundCounter.Value);
        standard.Receive(EventCode.TurnHandedOver, new TurnOwner(starter).ToPayload(), 5);
        Assert.Equal("Current Round:2", pvp.roundCounter.Value);
        standard.Receive(EventCode.TurnHandedOver, new TurnOwner(1 - starter).ToPayload(), 5);
        standard.Receive(EventCode.TurnHandedOver, new TurnOwner(starter).ToPayload(), 5);
        Assert.Equal("Current Round:3", pvp.roundCounter.Value);
    }
}
