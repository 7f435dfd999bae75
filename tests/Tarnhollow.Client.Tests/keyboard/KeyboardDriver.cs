using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Keyboard;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Keyboard;

/// <summary>
/// Plays by keys alone, a key a frame, as a player at the keyboard would: it reads the screen's model (what the
/// frame is on, the board's colours) and taps keys; it never touches the pointer or calls the game.
/// </summary>
sealed class KeyboardDriver(TestWorld game)
{
    const int MaxTabs = 40;
    readonly IRandomSource random = new SeededRandom(5);
    readonly List<Swap> tied = [];

    public World World => game.World;
    public BattleKeys Keys => BattleKeys.instance ?? throw new InvalidOperationException("no battle keys");
    public int Swaps { get; private set; }
    public int Casts { get; private set; }

    public void Tap(Key key)
    {
        World.Keys.Tap(key);
        game.Frames(1);
    }

    /// <summary>Taps Tab until <paramref name="focused"/> holds for what the frame is on.</summary>
    public void TabUntil(Func<GameObject?> frameTarget, Func<GameObject, bool> focused, string what)
    {
        for (var i = 0; i < MaxTabs; i++)
        {
            if (frameTarget() is { } on && focused(on)) return;
            Tap(Key.Tab);
        }
        Assert.Fail($"Tab never reached {what}");
    }

    public void TabInBattle(Func<GameObject, bool> focused, string what) => TabUntil(() => Keys.frame.target, focused, what);

    /// <summary>Every free slot gets a hero: a card picked, then its slot; then a formation and MATCHMAKING.</summary>
    public void FillRoster(PVPManager pvp)
    {
        for (var placed = 0; placed < PVPManager.TeamSize && Array.IndexOf(pvp.userInitialized, false) >= 0; placed++)
        {
            TabInBattle(o => o.GetComponent<S_EquippableObject>() is { } card && Array.IndexOf(pvp.arrangementID, card.commanderObject.commanderID) < 0,
                "a hero card not yet in the team");
            Tap(Key.Enter);
            TabInBattle(o => o.GetComponent<S_DragDropReceiver>() is { } slot && !pvp.userInitialized[slot.position], "a free slot");
            Tap(Key.Enter);
        }
        TabInBattle(o => o == pvp.formationQuickplayButtons[0].GameObject, "V-Fin");
        Tap(Key.Enter);
        TabInBattle(o => o == pvp.quickplayStartMatchmaking!.GameObject, "MATCHMAKING");
        Tap(Key.Enter);
    }

    /// <summary>Moves the board cursor to a cell, an arrow a frame.</summary>
    public void CursorTo(int x, int y)
    {
        var cursor = Keys.board;
        // The first arrow shows the cursor where it stands.
        if (!cursor.used) Tap(Key.Down);
        for (var guard = 0; guard < 20 && (cursor.x != x || cursor.y != y); guard++)
            Tap(cursor.x < x ? Key.Right : cursor.x > x ? Key.Left : cursor.y < y ? Key.Down : Key.Up);
        Assert.Equal((x, y), (cursor.x, cursor.y));
    }

    public void Swap(C_Grid grid)
    {
        var swap = MostTilesSwapSearch.Best(MostTilesSwapSearch.ColoursOf(grid), random, tied) ?? new Swap(0, 0, 1, 0, 0);
        CursorTo(swap.X1, swap.Y1);
        Tap(Key.Space);
        Tap(swap.X2 > swap.X1 ? Key.Right : swap.X2 < swap.X1 ? Key.Left : swap.Y2 > swap.Y1 ? Key.Down : Key.Up);
        Swaps++;
        game.Frames(20);
    }

    /// <summary>Casts each skill the panel offers once, Tab by Tab (a target takes the lane offered first), then skips.</summary>
    public void SkillPhase(PVPManager pvp)
    {
        var tried = new HashSet<GameObject>();
        for (var tabs = 0; tabs < MaxTabs && InSkills(); tabs++)
        {
            Tap(Key.Tab);
            if (Keys.frame.target is not { } on) continue;
            if (on.GetComponent<S_AbilityTargetingHandler>() != null && tried.Add(on))
            {
                Tap(Key.Enter);
                if (Keys.skills.Aiming) Tap(Key.Enter);
                Casts++;
                // The cast shows its banner; a placed skill asks for a cell.
                for (var wait = 0; wait < 600 && InSkills() && !pvp.animCueFinished && pvp.gridRef is not { isInSkillPlacement: true }; wait++) game.Frames(1);
                if (pvp.gridRef is { isInSkillPlacement: true } grid) Place(grid);
                game.Frames(30);
            }
            else if (on == pvp.skipButton?.GameObject && tabs > C_AbilityPanelController.ButtonCount)
            {
                Tap(Key.Enter);
                return;
            }
        }
    }

    /// <summary>A placed skill: the cursor to an offered cell, Enter.</summary>
    public void Place(C_Grid grid)
    {
        foreach (var tile in grid.tiles)
        {
            if (tile is not { skillPlacementInteract: true }) continue;
            CursorTo(tile.x, tile.y);
            Tap(Key.Enter);
            return;
        }
    }

    bool InSkills() => Keys.Current == BattleKeys.Mode.Skills;

    public static bool CanSwap(PVPManager pvp) =>
        pvp is { whosePlayerTurn: true, returnFillStatus: false, turnReceivedDelay: false, enablePostPhaseSkill: false, animCueFinished: true }
        && pvp.tileInteractionOverlay is not { ActiveSelf: true } && PVPManager.AnyPipLit(pvp.playerTurnObject)
        && pvp.gridRef is { _gridStarted: true, gameOver: false, gridInteractable: true, isFilling: false } grid && Settled(grid);

    static bool Settled(C_Grid grid)
    {
        foreach (var tile in grid.tiles)
            if (tile?.GetMovable is { isMoving: true }) return false;
        return true;
    }
}
