using System.Collections;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Autoplay;

/// <summary>
/// Plays the local side of one practice match with a planning bot, choosing moves directly instead of through the
/// pointer: the restored roster is confirmed, then each swap and cast is made when a person could make it.
/// </summary>
public sealed class BotSide : Component
{
    /// <summary>The pause after each own swap, about what a drag takes.</summary>
    public const float SwapPause = 0.3f;

    /// <summary>The Rookie swaps at random and casts nothing; the others plan and cast.</summary>
    public PracticeDifficulty difficulty = PracticeDifficulty.Champion;

    TacticalBot bot = null!;
    PracticeBot rookie = null!;

    /// <summary>Raised once, as the end screen shows.</summary>
    public event Action<PVPManager>? MatchEnded;

    protected override void Start()
    {
        bot = TacticalBot.For(difficulty);
        rookie = new PracticeBot(new SeededRandom(World.Random.Range(int.MinValue, int.MaxValue)));
        StartRoutine(Play());
    }

    IEnumerator Play()
    {
        yield return Wait.Until(() => PVPManager.instance is { } p && p.QpRosterCheckComplete());
        var pvp = PVPManager.instance!;
        pvp.CreateRoomQuickMatch();

        while (!pvp.IsEndScreenShowing)
        {
            if (CanSwap(pvp))
            {
                if (difficulty == PracticeDifficulty.Rookie) RandomSwap(pvp.gridRef!);
                else bot.MakeSwap(pvp, pvp.gridRef!, ownSide: true);
                yield return Wait.Seconds(SwapPause);
            }
            else if (pvp is { whosePlayerTurn: true, enablePostPhaseSkill: true })
            {
                if (difficulty == PracticeDifficulty.Rookie) pvp.SkipPostPhase(true);
                else yield return bot.OwnSkillPhase(pvp);
            }
            else yield return null;
        }
        MatchEnded?.Invoke(pvp);
    }

    // The Rookie's draw: a tile off the outer ring and one of its neighbours.
    void RandomSwap(C_Grid grid)
    {
        rookie.Draw();
        grid.SwapTiles(grid.tiles[rookie.selectedTileMoveX, rookie.selectedTileMoveY], grid.tiles[rookie.destinationTileX, rookie.destinationTileY]);
    }

    static bool CanSwap(PVPManager pvp) =>
        pvp is { whosePlayerTurn: true, returnFillStatus: false, turnReceivedDelay: false, enablePostPhaseSkill: false }
        && pvp.tileInteractionOverlay is not { ActiveSelf: true } && PVPManager.AnyPipLit(pvp.playerTurnObject)
        && pvp.gridRef is { _gridStarted: true, gameOver: false, gridInteractable: true, isFilling: false } grid && Settled(grid);

    static bool Settled(C_Grid grid)
    {
        foreach (var tile in grid.tiles)
            if (tile?.GetMovable is { isMoving: true }) return false;
        return true;
    }
}
