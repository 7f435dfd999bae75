using System.Collections;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>
/// The practice opponent's moves: random swaps of neighbouring tiles, half a second apart. It keeps no state
/// between turns and never casts; its skill phase runs out by itself.
/// </summary>
public sealed class PracticeBot(IRandomSource random)
{
    public const float FirstSwapDelay = 5.5f;
    public const float SwapInterval = 0.5f;
    public const int Attempts = 3;

    public IRandomSource random = random;

    public int selectedTileMoveX;
    public int selectedTileMoveY;
    public int moveRandomiser;
    public int destinationTileX;
    public int destinationTileY;

    /// <summary>
    /// Three swap attempts; then, while the board refused one and the turn has not ended through its moves, more
    /// until it does, so a refused swap never leaves a practice match waiting on the bot. A swap that sets the
    /// board resolving ends the turn: one more, after the board settled, would start a second cascade on the
    /// player's hand-over and pass the turn straight back to the bot.
    /// </summary>
    public IEnumerator EnemyBotTurn(PVPManager pvp)
    {
        turnOf = pvp;
        return (turnLoop ??= new RoutineLoop(TurnSteps)).Next();
    }

    // The turn's routine, made once per bot; a run reads its match as it starts.
    PVPManager? turnOf;
    RoutineLoop? turnLoop;

    IEnumerator TurnSteps()
    {
        while (true)
        {
            var pvp = turnOf!;

            // 1.
            yield return Wait.Seconds(FirstSwapDelay);

            // 2.
            var attempt = 0;
            while (!pvp.whosePlayerTurn)
            {
                // 3. and 4.
                Draw();

                // 5.
                if ((pvp.gridRef ?? C_Grid.instance) is { _gridStarted: true } grid && grid.InBoard(destinationTileX, destinationTileY))
                    grid.SwapTiles(grid.tiles[selectedTileMoveX, selectedTileMoveY], grid.tiles[destinationTileX, destinationTileY]);
                if (pvp.returnFillStatus) break;

                // 6.
                yield return Wait.Seconds(SwapInterval);

                // 7.
                attempt++;
                if (attempt >= Attempts && !MovesLeft(pvp)) break;
            }
            yield return RoutineLoop.RunEnd;
        }
    }

    /// <summary>The tile to move is never on the outer ring, so every neighbour is on the board.</summary>
    public void Draw()
    {
        selectedTileMoveX = random.Range(1, 6);
        selectedTileMoveY = random.Range(1, 5);
        moveRandomiser = random.Range(0, 4);
        (destinationTileX, destinationTileY) = moveRandomiser switch
        {
            0 => (selectedTileMoveX, selectedTileMoveY + 1),
            1 => (selectedTileMoveX, selectedTileMoveY - 1),
            2 => (selectedTileMoveX - 1, selectedTileMoveY),
            _ => (selectedTileMoveX + 1, selectedTileMoveY),
        };
    }

    // Still the bot's turn, the board not resolving nor over, and a move pip still lit.
    static bool MovesLeft(PVPManager pvp) =>
        !pvp.whosePlayerTurn && !pvp.returnFillStatus && (pvp.gridRef ?? C_Grid.instance) is { gameOver: false, _gridStarted: true } &&
        PVPManager.AnyPipLit(pvp.opponentTurnObject);
}
