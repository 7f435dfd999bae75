/*
 * Compares play on reserved or reused pieces with play on pieces made on demand, for unit flights,
 * lightning chains, tile-clear bursts and commander shots. The unit, chain and burst tests run one
 * scenario in two separate fixtures and turn what can be observed into a string. That string ends
 * with a random number, which exposes a run that drew more or fewer random values than the other;
 * this relies on both worlds starting from the same random state. MarkUnits and MarkChainPieces
 * first leave state on the pieces, so that a missed reset shows in the comparison. The shot test
 * checks object identity and compares the damage with that of a fresh battle.
 */
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Tests.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Battle;

/// <summary>
/// Pools filled before the first turn, and pieces handed back after a use, serve exactly as pieces made on demand:
/// the same flight, chain, burst and random sequence. Each case leaves a mark on the pooled pieces first.
/// </summary>
public class ReservedPoolTests
{
    /// <summary>
    /// These names are the switch keys in MarkUnits. "none" matches no case and leaves the pool as
    /// it is, and a misspelt name would do the same without an error.
    /// </summary>
    public static TheoryData<string> UnitMarks => ["none", "flown up", "flown down rigged", "hit a commander"];

    // A unit's flight: where it hits and when, the charges it gives, and the random numbers left afterwards.
    static string Flight(BattleFixture battle, int lane, bool rigged)
    {
        battle.Release(ColorType.RED, lane, multiplier: 3, rigged: rigged);
        // Single throws unless exactly one red unit is active, so an earlier flight must be over
        // and its unit switched off before the next one is released.
        var unit = battle.Battle.unitPoolingList[0].unit.Single(u => u.GameObject.ActiveSelf);
        var heights = new List<float>();
        // Ninety frames are 1.5 s. Heights are kept to three decimals, so the string records the
        // path frame by frame as well as its outcome.
        for (var frame = 0; frame < 90; frame++)
        {
            battle.Game.Frames(1);
            heights.Add(MathF.Round(unit.GameObject.LocalPosition.Y, 3));
        }
        var health = string.Join(",", battle.Player.Concat(battle.Enemy).Select(c => c.currentHealth));
        var charges = string.Join(",", battle.Player.Select(c => c.charges));
        // Drawing a number here advances the world's random sequence, so the second flight of a
        // run starts from a later point; both runs do this alike.
        return $"{unit.currentMultiplier} {unit.riggedUnit} {unit.initDamage} {unit.spriteObject!.LocalScale.Y} {string.Join(",", heights)} " +
            $"{health} {charges} {battle.World.Random.Range(0, 1_000_000)}";
    }

    static void MarkUnits(BattleFixture battle, string mark)
    {
        void Fly(int lane, bool rigged)
        {
            battle.Release(ColorType.RED, lane, multiplier: 5, initialClear: true, rigged: rigged);
            // Waiting past the time-out ends even a flight that meets nobody, so the unit is idle
            // again before the measured flights.
            battle.Game.RunFor(S_Unit.TimeOutSeconds + 0.2);
        }
        switch (mark)
        {
            case "flown up":
                // Taking the opponents out of lane 6 leaves the unit nobody to hit there. The
                // measured flights use lanes 3 and 4 and are not affected.
                foreach (var c in battle.Enemy) c.lanesOccupied.Remove(6);
                Fly(6, rigged: false);
                break;
            case "flown down rigged":
                Fly(0, rigged: true);
                break;
            case "hit a commander":
                Fly(2, rigged: false);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(UnitMarks))]
    public void A_reserved_unit_flies_exactly_as_one_made_on_demand(string mark)
    {
        string Run(bool reserved)
        {
            using var battle = new BattleFixture();
            if (reserved) battle.Battle.Reserve(3);
            // Both runs get the same mark and only the reserve differs, so any difference in the
            // strings comes from the reserve.
            MarkUnits(battle, mark);
            // An unrigged flight is followed by a rigged one, so a flag or a scale carried over
            // from the first would show in the second.
            return Flight(battle, 3, rigged: false) + " | " + Flight(battle, 4, rigged: true);
        }

        var onDemand = Run(reserved: false);
        var reserved = Run(reserved: true);

        Assert.Equal(onDemand, reserved);
    }

    [Fact]
    public void A_reserve_fills_each_colour_with_units_at_rest_that_the_flights_then_use()
    {
        using var battle = new BattleFixture();
        battle.Battle.Reserve(3);
        // The lists are copied before any flight. A pool that later grew or swapped a unit would
        // then no longer match its copy.
        var reserved = battle.Battle.unitPoolingList.Select(p => p.unit.ToList()).ToList();

        Assert.All(reserved, pool => Assert.Equal(3, pool.Count));
        Assert.All(reserved.SelectMany(p => p), u => Assert.False(u.GameObject.ActiveSelf));
        // With the lanes empty no unit is stopped by a hit, so the three released below are all in
        // use together and need three separate pieces.
        foreach (var c in battle.Enemy) c.lanesOccupied.Clear();
        for (var i = 0; i < 3; i++) battle.Release(ColorType.GREEN, 3);
        // Index 1 is the green pool. Equality here means the same units in the same order, with no
        // fourth one made.
        Assert.Equal(reserved[1], battle.Battle.unitPoolingList[1].unit);
        Assert.All(reserved[1], u => Assert.True(u.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Except for "none" and "after a whole chain", each name is a switch key in MarkChainPieces
    /// for state set on pieces taken from the pool. With "none" the pieces are still taken and
    /// handed back, just unmarked.
    /// </summary>
    public static TheoryData<string> ChainMarks => ["none", "bolt removed by another chain", "linked to an old segment", "moved away", "after a whole chain"];

    // A rainbow's chain over four reds: the frame each red is reached, what stays shown, and the random numbers left.
    static string Chain(BoardFixture board)
    {
        var reds = new[] { board[6, 0], board[0, 5], board[6, 5], board[3, 3] };
        board[0, 0].OnPlayerPressed(true);
        // Frames are counted from 1, so a zero means that the red has not been reached yet.
        var reached = new int[reds.Length];
        for (var frame = 1; frame <= 6 * 60; frame++)
        {
            board.Game.Frames(1);
            for (var i = 0; i < reds.Length; i++)
                if (reached[i] == 0 && reds[i].lightninged) reached[i] = frame;
        }
        var segments = new List<LightningController>();
        board.World.Scene.FindAll(segments);
        var glows = new List<LightningGlow>();
        board.World.Scene.FindAll(glows);
        // Counts chain pieces left at the top level of the scene, in addition to the components
        // found by the two searches above.
        var roots = board.World.Scene.Roots.Count(r => r.Name is LightningController.SegmentTemplate or LightningController.GlowTemplate);
        return $"{string.Join(",", reached)} {segments.Count} {glows.Count} {roots} {board.Grid.runningChains} {board.World.Random.Range(0, 1_000_000)}";
    }

    /// <summary>
    /// The rainbow that Chain presses sits at 0,0, and the four reds are the tiles Chain watches.
    /// The two lists must be changed together.
    /// </summary>
    static readonly string[] ChainBoard = ["0,0=3", "6,0=R", "0,5=R", "6,5=R", "3,3=R"];

    static void MarkChainPieces(BoardFixture board, string mark)
    {
        var pool = board.Grid.Lightning;
        if (mark == "after a whole chain")
        {
            // Another rainbow's chain on its own board, whose pieces go back to the pool.
            board.Lay(Boards.With("2,2=1", "5,4=G", "1,4=G"));
            board[2, 2].OnPlayerPressed(true);
            board.Game.RunFor(5);
            // Puts the measured layout back, since Chain expects its rainbow and reds in these
            // places.
            board.Lay(Boards.With(ChainBoard));
            return;
        }
        // ToList takes the four segments once and keeps them out together. Without it each later
        // loop would run the query again and take further segments.
        var taken = Enumerable.Range(0, 4).Select(_ => pool.TakeSegment(new Vector3(2f, 2f, -2f))!).ToList();
        foreach (var s in taken)
        {
            switch (mark)
            {
                case "bolt removed by another chain":
                    s.Strip!.GameObject.SetActive(false);
                    break;
                case "linked to an old segment":
                    // Links the segments to the first one, which thereby points to itself; a
                    // reused segment must not keep that link.
                    s.LastNode = taken[0].GameObject;
                    break;
                case "moved away":
                    s.Location = new Vector3(9f, 9f, 0f);
                    foreach (var node in s.Node1.Concat(s.Node2)) node.Position = new Vector3(-9f, 9f, 0f);
                    break;
            }
        }
        // Handed back between frames: a bolt shown for a frame would have drawn its jag from the world's random numbers.
        pool.ShowGlow(Vector3.One);
        foreach (var s in taken) pool.Release(s.GameObject);
        // The glow is found by searching the scene, because the result of ShowGlow is not kept. It
        // has to be done before the release, while the glow is still showing.
        var glows = new List<LightningGlow>();
        board.World.Scene.FindAll(glows);
        foreach (var g in glows) pool.Release(g.GameObject);
    }

    [Theory]
    [MemberData(nameof(ChainMarks))]
    public void A_chain_on_reused_pieces_plays_exactly_as_on_new_ones(string mark)
    {
        string Run(bool reuse)
        {
            using var board = new BoardFixture(Boards.With(ChainBoard));
            // With a whole chain as the mark, the comparison run plays the extra chain too,
            // because that chain draws random numbers. It then destroys the pieces, so its
            // measured chain has to make new ones. For the other marks the comparison run starts
            // on an untouched pool.
            if (reuse) MarkChainPieces(board, mark);
            else if (mark == "after a whole chain")
            {
                // The same chain beforehand, on a world whose pool then drops its pieces.
                MarkChainPieces(board, mark);
                foreach (var s in FindAllIncludingIdle<LightningController>(board)) board.World.Destroy(s.GameObject);
                foreach (var g in FindAllIncludingIdle<LightningGlow>(board)) board.World.Destroy(g.GameObject);
                // Chain counts frames from its own press, so this extra frame does not shift the
                // frames it reports.
                board.Game.Frames(1);
            }
            return Chain(board);
        }

        var onNew = Run(reuse: false);
        var onReused = Run(reuse: true);

        Assert.Equal(onNew, onReused);
        // Two equal strings could also come from two chains that both got stuck. The four zeros
        // before the random number show that no segment, glow, top-level piece or running chain is
        // left after six seconds.
        Assert.EndsWith(" 0 0 0 0 " + onNew.Split(' ')[^1], onNew);
    }

    /// <summary>
    /// Walks the object tree itself so that switched-off pieces are found too. GetComponent gives
    /// null for an object without the component, and OfType drops those.
    /// </summary>
    static List<T> FindAllIncludingIdle<T>(BoardFixture board) where T : Component =>
        [.. board.World.Scene.Roots.SelectMany(Descendants).Select(o => o.GetComponent<T>()).OfType<T>()];

    static IEnumerable<GameObject> Descendants(GameObject o) => o.Children.SelectMany(Descendants).Prepend(o);

    [Fact]
    public void Reserved_clear_bursts_have_their_pictures_and_play_as_new_ones()
    {
        string Burst(bool reserved)
        {
            using var board = new BoardFixture(Boards.With());
            var effects = board.Grid.controllerTileClearEffect!;
            if (reserved) effects.Reserve(3, 2);
            // The particles must exist before the first burst is played, so that the reserve has
            // done this work in advance.
            if (reserved)
                Assert.All(FindAllIncludingIdle<ParticleBurst>(board), b => Assert.NotEmpty(b.Particles));
            effects.SpawnTileClearEffectColorShiftAtPos(ColorType.GREEN, new Vector3(1f, 1f, 0f));
            effects.SpawnTileClearEffectColorShiftAtPos(ColorType.ANY, new Vector3(2f, 1f, 0f));
            board.Game.Frames(10);
            // Idle reserved bursts are left out, because they exist in one run only and would make
            // the strings differ for no fault in play.
            var shown = FindAllIncludingIdle<ParticleBurst>(board).Where(b => b.GameObject.ActiveInHierarchy)
                .Select(b => string.Join(",", b.Particles.Select(p => $"{p.GameObject.LocalPosition.X:F3}/{p.Colour.A:F2}")));
            return string.Join(" ", shown) + " " + board.World.Random.Range(0, 1_000_000);
        }

        Assert.Equal(Burst(reserved: false), Burst(reserved: true));
    }

    /// <summary>
    /// The two targets differ in each row, so the reused shot has to aim and turn anew and cannot
    /// pass with its old direction.
    /// </summary>
    public static TheoryData<int, int> ShotReuses => new() { { 0, 1 }, { 0, 3 }, { 2, 4 } };

    [Theory]
    [MemberData(nameof(ShotReuses))]
    public void A_caster_s_shot_is_reused_for_its_next_cast_and_flies_and_hits_as_a_new_one(int firstTarget, int secondTarget)
    {
        using var battle = new BattleFixture();
        foreach (var c in battle.Player.Concat(battle.Enemy)) StatusArt.Dress(c);
        var caster = battle.Player[2];
        var first = caster.FireProjectile(battle.Enemy[firstTarget], SkillTypeTemp.SINGLE, 100, 0)!;
        // Twenty frames are a third of a second, well past the 0.2 s flight, so the shot has
        // landed and been switched off.
        battle.Game.Frames(20);
        Assert.False(first.GameObject.ActiveSelf);

        var target = battle.Enemy[secondTarget];
        var before = target.ThisHealth;
        var again = caster.FireProjectile(target, SkillTypeTemp.SINGLE, 100, 0)!;

        Assert.Same(first, again);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.Equal(caster.GameObject.Position, again.GameObject.Position);
        var along = target.GameObject.Position - caster.GameObject.Position;
        Assert.Equal(S_CommanderProjectile.FacingDegrees(along.X, along.Y), again.thisSpriteRenderer!.GameObject.LocalRotation);
        battle.Game.Frames(20);
        // A first shot from the same caster at the same target, in a world of its own, shows what one hit takes.
        using var fresh = new BattleFixture();
        foreach (var c in fresh.Player.Concat(fresh.Enemy)) StatusArt.Dress(c);
        fresh.Player[2].FireProjectile(fresh.Enemy[secondTarget], SkillTypeTemp.SINGLE, 100, 0);
        fresh.Game.Frames(20);
        // The fresh target started at 1000, so both sides are the health lost to one hit. A shot
        // that kept its old target or hit twice would differ.
        Assert.Equal(1000 - fresh.Enemy[secondTarget].ThisHealth, before - target.ThisHealth);
        // Rules out the case in which neither shot did any damage and the equality above held at
        // zero.
        Assert.True(before > target.ThisHealth);
        Assert.False(again.GameObject.ActiveSelf);
    }
}
