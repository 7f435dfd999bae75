using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Tests.Board;

namespace Tarnhollow.Client.Tests.Battle;

/// <summary>
/// What the board and the battle do many times a turn reuses what it made the first time: once warm, doing it
/// again allocates nothing on the thread that steps the world.
/// </summary>
[Collection(AllocationCounts.Name)]
public class PerEventAllocationTests
{
    [Fact]
    public void A_tile_that_drops_into_its_cell_again_and_bounces_allocates_nothing()
    {
        using var board = new BoardFixture(Boards.With("3,2=r"));
        var tile = board[3, 2];
        var home = tile.GameObject.Position;
        var drops = 0;
        tile.OnTileDropEnd.Add(_ => drops++);
        void Drop()
        {
            tile.GameObject.Position = home + new Vector3(0, 2f, 0);
            tile.GetMovable!.Move(3, 2, useMomentum: true, initialSpeed: 0.05f, time: 0.02f, doShake: true);
            board.Game.RunFor(1.5);
        }
        Drop();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++) Drop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(6, drops);
        Assert.Equal(home, tile.GameObject.Position);
        Assert.False(tile.GetMovable!.isMoving);
    }

    [Fact]
    public void A_pooled_unit_that_flies_out_and_times_out_again_allocates_nothing()
    {
        using var battle = new BattleFixture();
        // A lane nobody covers: the unit flies to its time-out and hands its charge to commanders already full (a
        // commander still charging plays its ready sound, which the test world records).
        foreach (var c in battle.Enemy) c.lanesOccupied.Clear();
        foreach (var c in battle.Player) c.charges = c.maxCharges;
        var charges = 0;
        battle.Battle.ChargesFilled += _ => charges++;
        void Fly()
        {
            battle.Release(ColorType.RED, 3);
            battle.Game.RunFor(S_Unit.TimeOutSeconds + 0.2);
        }
        Fly();
        Fly();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++) Fly();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(7, charges);
        Assert.Single(battle.Battle.unitPoolingList[0].unit);
    }
}
