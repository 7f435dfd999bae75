/*
 * Checks how the board's grid recycles tiles: one taken off with RemoveTile must come back from a
 * later SpawnNewTile as the same object, yet in the state of a new one. The tests dirty a tile by
 * hand, put another tile in its cell, remove the old one and spawn its type again. One test lets a
 * real swap, clear and refill do this and compares what is drawn. The rest cover removal while a
 * chain runs, when the tile is destroyed instead, and the rank of tiles reserved ahead.
 */
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Board;

public class TilePoolTests
{
    /// <summary>
    /// Each name needs a case in Mark, whose switch has no default: a name without one would leave
    /// the tile unmarked and test only plain reuse.
    /// </summary>
    public static TheoryData<string> Marks => ["rigged", "pressed", "lightninged", "cleared", "placement", "dropping", "wobbled", "chained"];

    // What a tile may carry when it leaves the board.
    static void Mark(S_Tile tile, string mark)
    {
        switch (mark)
        {
            case "rigged":
                tile.rigged = true;
                tile.trapIcon!.SetActive(true);
                break;
            case "pressed":
                tile.glowSprite!.SetActive(true);
                tile.playerInv = true;
                break;
            case "lightninged":
                tile.lightninged = true;
                break;
            case "cleared":
                // As the clear leaves it: drawn above its neighbours, shrunk to nothing, faded out, mid-clear.
                tile.tileSprite!.SortingOrder += 1;
                tile.tileSprite.LocalScale = Vector3.Zero;
                tile.tileSprite.Colour = Colour.White.WithAlpha(0f);
                tile.tileSprite.GetComponent<Image>()!.Colour = Colour.White.WithAlpha(0f);
                tile.GetClearable!.isClearing = true;
                break;
            case "placement":
                tile.skillPlacementInteract = true;
                tile.highlightIndicator!.SetActive(true);
                tile.highlightIndicator.GetComponent<Image>()!.Colour = Colour.White;
                tile.highlightIndicatorChild!.SetActive(true);
                break;
            case "dropping":
                tile.GetMovable!.doingFill = true;
                tile.GetMovable.isMoving = true;
                // Throws when called, so a callback that outlives the tile's first turn on the
                // board cannot run unnoticed.
                tile.OnTileDropEnd.Add(_ => throw new InvalidOperationException("an old drop callback ran"));
                break;
            case "wobbled":
                tile.GameObject.LocalRotation = 20f;
                // Still under way when the tile is removed; reuse has to stop it as well as reset
                // the scale, or the frame run before the checks would move LocalScale off one.
                tile.GameObject.ScaleTo(2f, 5f);
                break;
            case "chained":
                tile.GetComponent<Collider>()!.Enabled = false;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Marks))]
    public void A_plain_tile_comes_back_from_the_pool_as_a_new_one(string mark)
    {
        using var board = new BoardFixture(Boards.With());
        var fresh = board.Grid.SpawnNewTile(0, 0, TileType.NORMAL, ColorType.ANY);
        // Read from an unmarked tile: the "cleared" mark raises the order by 1, and reuse must
        // bring it back to this value.
        var restOrder = fresh.tileSprite!.SortingOrder;
        var tile = board[3, 3];
        Mark(tile, mark);

        // The filler is EMPTY, not NORMAL, so the removed tile is still waiting when (4, 2) asks
        // for a NORMAL one.
        board.Grid.SpawnNewTile(3, 3, TileType.EMPTY, ColorType.ANY);
        board.Grid.RemoveTile(tile);
        Assert.False(tile.GameObject.ActiveSelf);
        var again = board.Grid.SpawnNewTile(4, 2, TileType.NORMAL, ColorType.ANY);
        again.GetColored!.SetColor(ColorType.GREEN);
        board.Game.Frames(1);

        // Without this the checks below would prove nothing, since a newly made tile passes them
        // too.
        Assert.Same(tile, again);
        Assert.True(again.GameObject.ActiveInHierarchy);
        Assert.Equal((4, 2, TileType.NORMAL), (again.x, again.y, again.type));
        Assert.Equal(board.Grid.GetWorldPosition(4, 2), new Vector2(again.GameObject.Position.X, again.GameObject.Position.Y));
        Assert.Same(again, board[4, 2]);
        Assert.Equal((false, false, false, false), (again.rigged, again.playerInv, again.lightninged, again.skillPlacementInteract));
        Assert.True(again.pressable && again.matchable);
        Assert.Empty(again.OnTileDropEnd);
        Assert.Equal((false, false, false, false), (again.trapIcon!.ActiveSelf, again.glowSprite!.ActiveSelf, again.highlightIndicator!.ActiveSelf,
            again.highlightIndicatorChild!.ActiveSelf));
        // Hiding the indicator is not enough: the "placement" mark painted it white, and at rest
        // it is also fully transparent.
        Assert.Equal(0f, again.highlightIndicator.GetComponent<Image>()!.Colour.A);
        Assert.Equal(restOrder, again.tileSprite!.SortingOrder);
        Assert.Equal(Vector3.One, again.tileSprite.LocalScale);
        Assert.Equal((1f, 1f), (again.tileSprite.Colour.A, again.tileSprite.GetComponent<Image>()!.Colour.A));
        Assert.Equal((0f, Vector3.One), (again.GameObject.LocalRotation, again.GameObject.LocalScale));
        Assert.True(again.GetComponent<Collider>()!.Enabled);
        Assert.Equal((false, false, false), (again.GetMovable!.doingFill, again.GetMovable.isMoving, again.GetClearable!.isClearing));
        Assert.Equal(ColorType.GREEN, again.GetColored.Color);
        Assert.DoesNotContain(board.Game.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void After_a_clear_and_its_refill_every_tile_is_drawn_as_a_new_one_of_its_colour()
    {
        // The swap lines up three reds at the bottom; they spin, shrink and fade out, and the refill takes them back.
        using var board = new BoardFixture(Boards.With("0,5=R", "1,5=R", "2,5=P", "3,5=R"));
        board.World.Create("Main Camera").AddComponent<Camera>();
        // Taken before the swap, while the third red is still at (3, 5); the swap moves it to (2,
        // 5), completing the row 0, 1, 2.
        var cleared = new[] { board[0, 5], board[1, 5], board[3, 5] };
        board.Grid.SwapTiles(board[2, 5], board[3, 5]);
        board.Grid.DoFill();
        board.Game.RunFor(12);
        Assert.False(board.Grid.isFilling);
        // At least one cleared tile must be back on the board, or the loop below would compare no
        // reused tile at all.
        Assert.Contains(board.Grid.tiles.Cast<S_Tile>(), cleared.Contains);

        var items = new List<DrawItem>();
        foreach (var tile in board.Grid.tiles)
        {
            Assert.Equal(TileType.NORMAL, tile.type);
            // A tile just made from the template, in the same colour at the same place: what the tile must look like.
            var fresh = board.Grid.tilePrefabDict[TileType.NORMAL](board.World, tile.GameObject.Parent);
            fresh.Position = tile.GameObject.Position;
            fresh.GetComponent<S_Tile_Colored>()!.SetColor(tile.GetColored!.Color);
            // One collection holds both the tile and its copy, so the two are compared as drawn at
            // the same moment; Drawn picks out the parts of each.
            board.World.RenderOrder.Collect(items, hits: false);
            Assert.Equal(Drawn(board.World, items, fresh), Drawn(board.World, items, tile.GameObject));
            board.World.Destroy(fresh);
            board.Game.Frames(1);
        }
    }

    // What the host draws of an object and its parts: each picture, its tint, size, turn and offset from the object.
    static string[] Drawn(World world, List<DrawItem> items, GameObject root)
    {
        var centre = world.MainCamera!.WorldToScreen(root.Position);
        var drawn = new List<string>();
        foreach (var item in items)
        {
            var path = "";
            // Climbs from the drawn object to root, putting each name in front: for B under A
            // under root the path grows from "B/" to "A/B/". The root itself gives "". Reaching a
            // parentless object other than root sets null, which marks the item as belonging
            // elsewhere and ends the climb.
            for (var o = item.Object; o != null && path != null; o = o.Parent)
                if (o == root) break;
                else if (o.Parent == null) path = null;
                else path = o.Name + "/" + path;
            if (path == null) continue;
            var offset = item.Centre - centre;
            // Offsets are taken from the object's own centre, and sizes and offsets are rounded to
            // a tenth, so tiny float differences do not count. The list keeps the order of items,
            // so the parts must also come in the same order.
            drawn.Add($"{path} {(item.Graphic as Image)?.Sprite?.GetHashCode()} {item.Colour} {item.Size.X:F1}x{item.Size.Y:F1} {item.Rotation:F3} ({offset.X:F1}, {offset.Y:F1})");
        }
        return [.. drawn];
    }

    [Fact]
    public void Empty_bomb_and_rainbow_tiles_come_back_from_the_pool_as_new_ones()
    {
        using var board = new BoardFixture(Boards.With("1,1=.", "5,5=3", "4,4=r"));
        var empty = board[1, 1];
        var rainbow = board[5, 5];
        var bomb = board[4, 4];
        // As a chain and a clear leave them: the rainbow set off and deaf to the pointer, both overlays mid-spin.
        ((S_Tile_Clearable_Color)rainbow.GetClearable!).activated = true;
        rainbow.GetComponent<Collider>()!.Enabled = false;
        rainbow.overlaySprite!.LocalScale = new Vector3(0.2f, 1f, 1f);
        bomb.overlaySprite!.LocalScale = new Vector3(-0.5f, 1f, 1f);
        bomb.GetClearable!.isClearing = true;
        // The old EMPTY tile is still on the board during both EMPTY spawns and is removed only
        // afterwards. Removed earlier, it could be handed out here, and the later check that (1,
        // 1) gets it back would fail.
        board.Grid.SpawnNewTile(4, 4, TileType.EMPTY, ColorType.ANY);
        board.Grid.RemoveTile(bomb);
        board.Grid.SpawnNewTile(5, 5, TileType.EMPTY, ColorType.ANY);
        board.Grid.RemoveTile(rainbow);
        board.Grid.SpawnNewTile(1, 1, TileType.NORMAL, ColorType.RED);
        board.Grid.RemoveTile(empty);
        board.Game.Frames(1);

        var bombAgain = board.Grid.SpawnNewTile(2, 2, TileType.CLEAR_BOMB, ColorType.BLUE);
        var rainbowAgain = board.Grid.SpawnNewTile(3, 3, TileType.CLEAR_COLOR, ColorType.YELLOW);
        board.Game.Frames(1);

        Assert.Same(bomb, bombAgain);
        Assert.Same(rainbow, rainbowAgain);
        Assert.Same(empty, board.Grid.SpawnNewTile(1, 1, TileType.EMPTY, ColorType.ANY));
        Assert.Equal((TileType.CLEAR_BOMB, GenericTileType.BOMB_TILE, ColorType.BLUE, false),
            (bombAgain.type, bombAgain.genericType, bombAgain.GetColored!.Color, bombAgain.GetClearable!.isClearing));
        // A rainbow's colour is read from its clearable component, while the bomb's comes from
        // GetColored.
        var chain = (S_Tile_Clearable_Color)rainbowAgain.GetClearable!;
        Assert.Equal((GenericTileType.RAINBOW_TILE, ColorType.YELLOW, false), (rainbowAgain.genericType, chain.Color, chain.activated));
        Assert.True(rainbowAgain.GetComponent<Collider>()!.Enabled);
        Assert.Equal((Vector3.One, Vector3.One), (bombAgain.overlaySprite!.LocalScale, rainbowAgain.overlaySprite!.LocalScale));
        // Special tiles were always made new: a reused one ranks and draws as the newest tile.
        foreach (var t in board.Grid.tiles)
        {
            // The EMPTY tile reused at (1, 1) was spawned after both of these, yet it must rank
            // below them: only the special tiles move to the top on reuse.
            if (t == bombAgain || t == rainbowAgain) continue;
            Assert.True(t.boardOrder < bombAgain.boardOrder);
            Assert.True(t.GameObject.SiblingIndex < bombAgain.GameObject.SiblingIndex);
        }
        Assert.Equal(bombAgain.boardOrder + 1, rainbowAgain.boardOrder);
        Assert.DoesNotContain(board.Game.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void While_a_lightning_chain_runs_removed_tiles_are_destroyed_so_the_chain_never_meets_them_again()
    {
        using var board = new BoardFixture(Boards.With());
        var tile = board[2, 2];
        // Set by hand, with no real chain started: the count alone must make RemoveTile destroy
        // the tile rather than keep it.
        board.Grid.runningChains = 1;
        board.Grid.SpawnNewTile(2, 2, TileType.EMPTY, ColorType.ANY);
        board.Grid.RemoveTile(tile);
        board.Game.Frames(1);

        Assert.True(tile.IsDestroyed);
        Assert.NotSame(tile, board.Grid.SpawnNewTile(2, 2, TileType.NORMAL, ColorType.BLUE));
    }

    [Theory]
    [InlineData(TileType.NORMAL)]
    [InlineData(TileType.EMPTY)]
    [InlineData(TileType.CLEAR_BOMB)]
    [InlineData(TileType.CLEAR_COLOR)]
    public void A_tile_made_ahead_ranks_and_draws_as_one_made_when_it_comes_onto_the_board(TileType type)
    {
        using var board = new BoardFixture(Boards.With());
        board.Grid.ReserveTiles(4, 4, 4, 4);
        var before = board[2, 2];
        // Placed now, after the reserve, a bomb is the newest tile yet.
        var bomb = board.Grid.SpawnNewTile(5, 5, TileType.CLEAR_BOMB, ColorType.RED);

        // Spawned while the old tile is still in its cell, so the placed tile cannot be that one,
        // even when the type is NORMAL.
        var placed = board.Grid.SpawnNewTile(2, 2, type, ColorType.GREEN);
        board.Grid.RemoveTile(before);
        board.Game.Frames(1);

        foreach (var t in board.Grid.tiles)
        {
            if (t == placed) continue;
            Assert.True(t.boardOrder < placed.boardOrder);
            Assert.True(t.GameObject.SiblingIndex < placed.GameObject.SiblingIndex);
        }
        // Rank is given on placement, not on making: the reserve was filled before the bomb was
        // placed, so ranks fixed then would fall below the bomb's.
        Assert.Equal(bomb.boardOrder + 1, placed.boardOrder);
        // A tile reused after a turn on the board keeps its place.
        var reused = board.Grid.SpawnNewTile(3, 3, TileType.NORMAL, ColorType.ANY);
        // The returned tile must be handed out ahead of any NORMAL tile still in reserve.
        Assert.Same(before, reused);
        Assert.True(reused.boardOrder < bomb.boardOrder);
    }
}
