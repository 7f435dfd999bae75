using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Tests.Board;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Battle;

public class BattleBoardTests
{
    static void Lay(C_Grid grid, string[] rows)
    {
        grid.InitializeComponents();
        for (var y = 0; y < grid.yDim; y++)
            for (var x = 0; x < grid.xDim; x++)
                grid.SpawnNewTile(x, y, TileType.NORMAL, BoardFixture.Colour(rows[y][x])).GetColored?.SetColor(BoardFixture.Colour(rows[y][x]));
        grid._gridStarted = true;
    }

    [Fact]
    public void A_practice_match_clears_tiles_whose_units_fly_up_their_lanes_and_hit_while_a_lane_nobody_covers_charges()
    {
        using var battle = new BattleFixture(withBoard: true);
        var grid = battle.Grid!;
        // The opponent stands in a V with its first commander fallen: lane 0 is nobody's, lanes 1 and 2 are slot 1's.
        battle.Pvp.enemyFormation = Formation.Vfin;
        battle.Enemy[0].ThisHealth = 0;
        Assert.Empty(battle.Enemy[0].lanesOccupied);
        Assert.Equal([1, 2], battle.Enemy[1].lanesOccupied);

        Lay(grid, Boards.With("0,5=R", "1,5=R", "2,5=P", "3,5=R"));
        grid._customColorDropList.AddRange([ColorType.YELLOW, ColorType.PURPLE, ColorType.YELLOW]);
        grid.SwapTiles(grid.tiles[2, 5], grid.tiles[3, 5]);
        grid.DoFill();

        // The units go when the tiles' spins end.
        var red = battle.Battle.unitPoolingList[C_GameManager.PoolIndex(ColorType.RED)].unit;
        for (var frame = 0; frame < 300 && red.Count < 3; frame++) battle.Game.Frames(1);
        Assert.Equal(3, red.Count);
        Assert.Contains(red, u => u.GameObject.ActiveSelf && u.FliesUp);

        battle.Game.RunFor(4);

        // Two red units of 40 on the blue commander, halved by the colour wheel; the third flew on and charged.
        Assert.Equal(960, battle.Enemy[1].ThisHealth);
        Assert.All(battle.Enemy[2..], c => Assert.Equal(1000, c.ThisHealth));
        Assert.Equal(3 + 1, battle.Player[0].charges);
        Assert.All(battle.Player[1..], c => Assert.Equal(0, c.charges));
        Assert.All(red, u => Assert.False(u.GameObject.ActiveSelf));
        // The settled board reports the round's damage and starts the next round's count from 0.
        Assert.Contains(battle.Game.Log, l => l.Text == PVPManager.RoundDamageReport + 3 * 40);
        Assert.Equal(0, battle.Battle.roundDamage);
        Assert.Empty(battle.SentWith(EventCode.Damage));
    }
}
