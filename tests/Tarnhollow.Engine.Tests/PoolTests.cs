/*
 * Checks a pool that finds idle pieces by a test on the piece itself: switching a piece off is
 * what gives it back, with no separate return call. Take hands out an idle piece restored to its
 * made state, or makes one; FirstIdle and LastIdle look for one and give null when there is none.
 * MakePiece is the maker behind most of the pools here.
 */
using System.Numerics;

namespace Tarnhollow.Engine.Tests;

public sealed class PoolTests : IDisposable
{
    readonly World world = new(random: new SeededRandom(7));
    int made;

    public void Dispose() => world.Dispose();

    // A piece with a picture under it, made the way a template makes it.
    GameObject? MakePiece()
    {
        // The counter gives each piece its own name, which the test of fitting pieces relies on to
        // tell two apart.
        var piece = world.Create($"Piece{made++}");
        world.Create("Picture", piece).LocalScale = new Vector3(2f);
        return piece;
    }

    Pool<GameObject> NewPool() => new(Pool<GameObject>.SwitchedOff, MakePiece);

    [Fact]
    public void The_first_idle_piece_comes_back_drawn_as_made_and_a_new_one_only_when_none_is_idle()
    {
        var pool = NewPool();
        var first = pool.Take()!;
        var second = pool.Take()!;
        Assert.NotSame(first, second);

        first.SetActive(false);
        second.SetActive(false);
        first.Children[0].LocalScale = Vector3.Zero;
        first.Children[0].FadeTo(0f, 1f);

        Assert.Same(first, pool.Take());
        Assert.Equal(new Vector3(2f), first.Children[0].LocalScale);
        // Halfway through the one-second fade, alpha would be below 1 if Take had left the tween
        // running.
        world.Step(0.5f);
        Assert.Equal(1f, first.Children[0].Colour.A);
        Assert.Equal([first, second], pool);
    }

    [Fact]
    public void A_destroyed_piece_is_skipped_and_the_last_idle_is_taken_from_the_end()
    {
        var pool = NewPool();
        // Reserve makes three pieces and passes each to the callback, which puts it away; left
        // switched on, they would not count as idle.
        pool.Reserve(3, static p => p.SetActive(false));
        world.Destroy(pool[0]);
        world.Step(0.02f);

        Assert.Same(pool[1], pool.FirstIdle());
        Assert.Same(pool[2], pool.LastIdle());
        pool[1].SetActive(true);
        pool[2].SetActive(true);
        Assert.Null(pool.FirstIdle());
        Assert.Null(pool.LastIdle());
        // The destroyed piece keeps its slot, so the indexes of the others do not shift.
        Assert.Equal(3, pool.Count);
    }

    [Fact]
    public void An_idle_piece_must_also_fit_when_asked()
    {
        // Built without a maker, this pool holds just what Add gives it, and Make returns null.
        var pool = new Pool<GameObject>(Pool<GameObject>.SwitchedOff);
        var red = pool.Add(MakePiece())!;
        var blue = pool.Add(MakePiece())!;
        red.SetActive(false);
        blue.SetActive(false);

        // Red is idle and comes first but does not fit. The name is passed as an argument so that
        // the lambda can stay static and capture nothing.
        Assert.Same(blue, pool.FirstIdle(blue.Name, static (p, name) => p.Name == name));
        Assert.Null(pool.FirstIdle("green", static (p, name) => p.Name == name));
        Assert.Null(pool.Make());
    }
}
