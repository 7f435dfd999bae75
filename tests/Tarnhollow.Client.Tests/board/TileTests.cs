/*
 * Tests single tiles and their components on a small board: how a type maps to a class, how moves
 * start, end and replace each other, what a line clear sends out, and what a press does. Most
 * tests change one field or call one method directly and then read the tile back. Movement needs
 * frames to run, so those tests step the game before checking positions. Presses go through
 * OnPlayerPressed, whose effect depends on the clock, the tile's pressable flag and whether skill
 * placement is open.
 */
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Board;

public class TileTests
{
    /// <summary>
    /// The tile starts as a bomb, so BOMB_TILE in the last three rows means the old class was kept.
    /// The type is stored in every case, even 42, which has no mapping.
    /// </summary>
    [Theory]
    [InlineData(TileType.CLEAR_BOMB, GenericTileType.BOMB_TILE)]
    [InlineData(TileType.CLEAR_COLOR, GenericTileType.RAINBOW_TILE)]
    [InlineData(TileType.CLEAR_LINE_VERTICAL, GenericTileType.POWER_TILE)]
    [InlineData(TileType.NORMAL, GenericTileType.NORMAL_TILE)]
    [InlineData(TileType.OBSTACLE_CAGE, GenericTileType.BOMB_TILE)]
    [InlineData(TileType.EMPTY, GenericTileType.BOMB_TILE)]
    [InlineData((TileType)42, GenericTileType.BOMB_TILE)]
    public void Setting_a_type_maps_its_class_and_other_kinds_keep_the_old_one(TileType type, GenericTileType expected)
    {
        using var board = new BoardFixture(Boards.With("1,1=r"));
        var tile = board[1, 1];
        tile.setType(type);
        Assert.Equal(expected, tile.genericType);
        Assert.Equal(type, tile.type);
    }

    [Fact]
    public void The_class_alone_can_be_set_without_changing_the_kind()
    {
        using var board = new BoardFixture(Boards.With());
        // Takes a tile type and stores only the class it maps to, here a line type to POWER_TILE.
        board[0, 0].setGenericType(TileType.CLEAR_LINE_CROSS);
        Assert.Equal(GenericTileType.POWER_TILE, board[0, 0].genericType);
        Assert.Equal(TileType.NORMAL, board[0, 0].type);
    }

    [Fact]
    public void An_empty_tile_ignores_coordinate_writes()
    {
        using var board = new BoardFixture(Boards.With("4,4=."));
        var empty = board[4, 4];
        // The writes go through the XInfo and YInfo setters, which leave x and y alone on a tile
        // that is not movable.
        empty.XInfo = 1;
        empty.YInfo = 2;
        Assert.Equal((4, 4), (empty.x, empty.y));
        Assert.False(empty.Movable || empty.Colored || empty.Clearable);
    }

    [Fact]
    public void A_drop_that_lands_on_a_clearing_tile_skips_the_bounce()
    {
        using var board = new BoardFixture(Boards.With());
        var tile = board[2, 2];
        var ended = 0;
        tile.OnTileDropEnd.Add(_ => ended++);
        tile.GetClearable!.isClearing = true;
        // Starts the drop outside the grid, at row -1, three cells from its goal.
        tile.GameObject.Position = new Vector3(board.Grid.GetWorldPosition(2, -1), 0);
        tile.GetMovable!.Move(2, 2, true, 0f, 0.5f, true);

        var frames = 0;
        // The cap of 60 frames ends the loop if the drop never reports its end; the count check
        // below then fails instead of the test hanging.
        while (ended == 0 && frames < 60) { board.Game.Frames(1); frames++; }
        Assert.Equal(1, ended);
        Assert.True(frames <= 8, $"took {frames} frames: the bounce ran");
    }

    [Fact]
    public void A_new_move_stops_the_running_one_and_starts_from_where_the_tile_is()
    {
        using var board = new BoardFixture(Boards.With());
        var movable = board[0, 0].GetMovable!;
        movable.Move(0, 5, false, 0.05f, 0f, false);
        // Five frames leave the drop under way, so the nudge begins between two cells.
        board.Game.Frames(5);
        var halfway = board[0, 0].GameObject.Position;
        movable.MoveBackAndForth(1, 0, 0.1f, null);
        board.Game.Frames(1);

        var after = board[0, 0].GameObject.Position;
        // One frame of a nudge covers little ground, so a distance of 0.5 or more would mean it
        // had jumped to a cell first.
        Assert.True(Vector3.Distance(halfway, after) < 0.5f, "the nudge did not start where the drop was");
        board.Game.RunFor(1);
        // The cell changed when the drop began, so the nudge comes home to the drop's cell.
        Assert.True(Vector3.Distance(new Vector3(board.Grid.GetWorldPosition(0, 5), 0), board[0, 0].GameObject.Position) < 1e-4f);
        Assert.False(movable.isMoving);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_line_tile_sweeps_only_along_one_line(bool horizontal, bool vertical)
    {
        using var board = new BoardFixture(Boards.With());
        var line = board.World.Create("Line");
        // The object stays inactive while its components and settings are put in place, so
        // activation finds them complete. Init follows activation.
        line.SetActive(false);
        line.AddComponent<S_Tile>();
        line.AddComponent<S_Tile_Colored>();
        var clear = line.AddComponent<S_Tile_Clearable_Line>();
        clear.clearHorizontal = horizontal;
        clear.clearVertical = vertical;
        // Stands in for the sweep effect. The name "Sweep" and the S_PowerClear component are what
        // the search through the scene roots relies on.
        clear.powerClearPrefab = (w, _) =>
        {
            var sweep = w.Create("Sweep");
            sweep.AddComponent<S_PowerClear>();
            return sweep;
        };
        line.SetActive(true);
        line.GetComponent<S_Tile>()!.Init(3, 3, TileType.CLEAR_LINE_HORIZONTAL, board.Grid);
        clear.Clear(false, false);

        var sweeps = board.World.Scene.Roots.Where(r => r.Name == "Sweep").Select(r => r.GetComponent<S_PowerClear>()!.clearDir).ToList();
        // Exactly one flag must be set for anything to be sent; both or neither give no sweep. The
        // order counts too: Right before Left, Up before Down.
        ClearDirection[] expected = horizontal == vertical ? [] : horizontal ? [ClearDirection.Right, ClearDirection.Left] : [ClearDirection.Up, ClearDirection.Down];
        Assert.Equal(expected, sweeps);
    }

    [Theory]
    [InlineData(true, false, SkillTypeTemp.TRAP, true)]
    [InlineData(false, true, SkillTypeTemp.TRAP, false)]
    [InlineData(false, false, SkillTypeTemp.NONE, false)]
    public void A_placement_press_places_the_chosen_skill_and_closes_placement(bool isSub, bool isMain, SkillTypeTemp expected, bool rigged)
    {
        using var board = new BoardFixture(Boards.With());
        var commander = board.World.Create("Commander").AddComponent<S_Commander>();
        (commander.isSub, commander.isMain) = (isSub, isMain);
        // The two skills differ, so the one reported shows which flag was followed: isSub gives
        // TRAP, isMain gives COLORCHANGE.
        commander.subSkillType = SkillTypeTemp.TRAP;
        commander.skillType = SkillTypeTemp.COLORCHANGE;
        var placed = new List<(SkillTypeTemp, int, int)>();
        commander.SkillPlaced += (skill, x, y, _) => placed.Add((skill, x, y));

        board.Grid.MarkAvailablePlacement(commander);
        Assert.All(board.Grid.tiles.Cast<S_Tile>(), t => Assert.True(t.skillPlacementInteract));
        // The press closes placement and unmarks all tiles even when neither flag is set and no
        // skill is placed.
        board[4, 2].OnPlayerPressed(false);

        Assert.False(board.Grid.isInSkillPlacement);
        Assert.All(board.Grid.tiles.Cast<S_Tile>(), t => Assert.False(t.skillPlacementInteract));
        // Only the trap rigs the tile and shows its icon; the colour change leaves both alone.
        Assert.Equal(rigged, board[4, 2].rigged);
        Assert.Equal(rigged, board[4, 2].trapIcon!.ActiveSelf);
        if (expected == SkillTypeTemp.NONE) Assert.Empty(placed);
        else if (isSub) Assert.Equal([(SkillTypeTemp.TRAP, 4, 2)], placed);
        else Assert.Equal([(SkillTypeTemp.COLORCHANGE, 4, 2)], placed);
    }

    [Fact]
    public void A_press_while_paused_or_on_an_unpressable_tile_does_nothing()
    {
        using var board = new BoardFixture(Boards.With());
        // A time scale of 0 is the pause. It is set back to 1 before the second case, so that only
        // the pressable flag can block that press.
        board.World.Clock.TimeScale = 0f;
        board[1, 1].OnPlayerPressed(false);
        Assert.Null(board.Grid.pressedTile);
        board.World.Clock.TimeScale = 1f;
        board[1, 1].pressable = false;
        board[1, 1].OnPlayerPressed(false);
        Assert.Null(board.Grid.pressedTile);
        // The counter-check: with time running and a pressable tile, the same call does register,
        // so the nulls above come from the two blocks.
        board[2, 2].OnPlayerPressed(false);
        Assert.Same(board[2, 2], board.Grid.pressedTile);
        Assert.True(board[2, 2].glowSprite!.ActiveSelf);
    }
}
