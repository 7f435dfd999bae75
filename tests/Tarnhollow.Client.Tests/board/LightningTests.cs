/*
 * Follows a pressed special tile through its effect: the lightning chain of a rainbow, the choice
 * of the next tile in that chain, and the guard against a second press. Presses go through
 * OnPlayerPressed on the tile, and the tests then step time and look at the tiles. References are
 * taken before the press, because a tile that goes off leaves the grid while its object lives on.
 */
using Tarnhollow.Client.Board;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Board;

public class LightningTests
{
    static void SetOff(BoardFixture board, int x, int y) => board[x, y].OnPlayerPressed(true);

    [Fact]
    public void A_lone_rainbow_hops_onto_itself_and_clears_after_seven_tenths_of_a_second()
    {
        using var board = new BoardFixture(Boards.With("3,3=3"), online: true, practice: false);
        var rainbow = board[3, 3];
        SetOff(board, 3, 3);

        // The two checks stand at 0.65 and 0.75 seconds, on either side of the 0.7 second mark.
        // Changing the chain's timing means moving both.
        board.Game.RunFor(0.65);
        Assert.Equal(TileType.CLEAR_COLOR, board[3, 3].type);
        board.Game.RunFor(0.1);
        Assert.Equal(TileType.EMPTY, board[3, 3].type);
        Assert.True(rainbow.lightninged);

        // The press reports its own column; the colour clear reports nothing cleared.
        var reports = board.SentWith(EventCode.ColourReport).Select(r => ((int)r.Content![1], ((int[])r.Content[2]).Length)).ToList();
        Assert.Equal([(1, 1), (0, 0)], reports);
        board.Game.RunFor(1.5);
        // Off the board, hidden for reuse.
        Assert.False(rainbow.GameObject.ActiveSelf);
        Assert.DoesNotContain(rainbow, board.Grid.tiles.Cast<S_Tile>());
        // The rainbow was laid with colour value 3, which is red, and being alone it yields
        // exactly one unit.
        Assert.Equal(ColorType.RED, board.Units.Single().Colour);
    }

    [Fact]
    public void The_chain_reaches_every_tile_of_its_colour_but_other_rainbows_then_clears_them()
    {
        using var board = new BoardFixture(Boards.With("0,0=3", "6,0=R", "0,5=R", "6,5=R", "3,2=3"));
        var reds = new[] { board[6, 0], board[0, 5], board[6, 5] };
        SetOff(board, 0, 0);
        // Every red is reached (and so will show the lightning burst) before the colour is cleared.
        var reached = false;
        // Steps one frame at a time, for at most 360 frames, and stops as soon as all three reds
        // are marked, so the check does not depend on the exact length of the chain.
        for (var frame = 0; frame < 6 * 60 && !reached; frame++)
        {
            board.Game.Frames(1);
            reached = reds.All(t => t.lightninged);
        }
        Assert.True(reached);
        board.Game.RunFor(6);

        // Gone from the board: cleared tiles leave the table and are hidden (kept for reuse).
        Assert.All(reds, t => Assert.False(t.GameObject.ActiveInHierarchy));
        Assert.All(reds, t => Assert.DoesNotContain(t, board.Grid.tiles.Cast<S_Tile>()));
        Assert.Equal(TileType.CLEAR_COLOR, board[3, 2].type);
        Assert.False(board[3, 2].lightninged);
        // One charge for each red tile; the rainbow that was set off adds none.
        Assert.Equal(3, board.Charges.Count(c => c == ColorType.RED));
        // The chain's segments and glows must be gone from the scene, or they would pile up with
        // each rainbow.
        Assert.DoesNotContain(board.World.Scene.Roots, r => r.Name is LightningController.SegmentTemplate or LightningController.GlowTemplate);
        Assert.True(board.Grid.gridInteractable);
    }

    [Fact]
    public void Of_two_tiles_at_the_same_distance_the_later_in_the_list_is_next()
    {
        using var board = new BoardFixture(Boards.With());
        // From (3, 3) the first two tiles are one cell away and the third is two. The tie goes to
        // (4, 3), which stands later in the list.
        var list = new List<S_Tile> { board[2, 3], board[4, 3], board[3, 5] };
        Assert.Same(board[4, 3], LightningController.Nearest(board[3, 3].WorldPosition, list));
        board.World.Destroy(board[4, 3].GameObject);
        // The destroyed tile is still in the list but is passed over, so the other tile at
        // distance one wins.
        Assert.Same(board[2, 3], LightningController.Nearest(board[3, 3].WorldPosition, list));
    }

    [Fact]
    public void A_second_press_on_a_set_off_special_does_nothing()
    {
        using var board = new BoardFixture(Boards.With("3,3=r"));
        SetOff(board, 3, 3);
        var combo = board.Grid.ComboMatchCounter;
        // Searched for in the scene, since the bomb has left its cell and board[3, 3] now returns
        // a different tile.
        var bomb = board.World.Scene.Roots.SelectMany(Descendants).Select(o => o.GetComponent<S_Tile>()).First(t => t?.type == TileType.CLEAR_BOMB)!;
        bomb.OnPlayerPressed(true);
        Assert.Equal(combo, board.Grid.ComboMatchCounter);
        Assert.False(bomb.pressable);
    }

    /// <summary>
    /// Yields the object itself and then everything below it, depth first, so tiles nested under a
    /// parent are found too.
    /// </summary>
    static IEnumerable<Tarnhollow.Engine.GameObject> Descendants(Tarnhollow.Engine.GameObject o) => o.Children.SelectMany(Descendants).Prepend(o);
}
