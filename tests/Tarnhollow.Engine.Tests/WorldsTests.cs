/*
 * Checks what keeps worlds apart when they share a thread, when they run on separate threads, and
 * when work is posted from a thread that does no stepping. Singleton<Keeper>.instance and
 * WorldLocal's Current answer for the world that is current on the calling thread, while Of names
 * a world outright. Creating a world makes it current, and Enter switches to another until its
 * result is disposed. The order in which worlds are made, entered and disposed therefore decides
 * what the tests see.
 */
using static Tarnhollow.Engine.Tests.TestScene;

namespace Tarnhollow.Engine.Tests;

/// <summary>Several worlds in one process: each has its own singletons and its own main-loop queue.</summary>
public sealed class WorldsTests
{
    [Fact]
    public void Two_worlds_stepped_alternately_keep_their_own_singletons()
    {
        using var a = new World();
        var keeperA = a.Create("Keeper").AddComponent<Keeper>();
        using var b = new World();
        var keeperB = b.Create("Keeper").AddComponent<Keeper>();
        var seenInA = new List<Keeper?>();
        var seenInB = new List<Keeper?>();
        // Read from inside an update, so the value shows which world is current while that world
        // is being stepped.
        a.Create("Probe").AddComponent<Hooks>().OnUpdate = () => seenInA.Add(Singleton<Keeper>.instance);
        b.Create("Probe").AddComponent<Hooks>().OnUpdate = () => seenInB.Add(Singleton<Keeper>.instance);

        for (var i = 0; i < 3; i++)
        {
            a.Step(Frame);
            b.Step(Frame);
        }

        Assert.True(keeperA.Claimed);
        Assert.True(keeperB.Claimed);
        Assert.False(keeperA.GameObject.IsDestroyed);
        Assert.Equal([keeperA, keeperA, keeperA], seenInA);
        Assert.Equal([keeperB, keeperB, keeperB], seenInB);
        Assert.Same(keeperA, Singleton<Keeper>.Of(a));
        using (a.Enter()) Assert.Same(keeperA, Singleton<Keeper>.instance);
        // Leaving the using block above makes b current again.
        Assert.Same(keeperB, Singleton<Keeper>.instance);
    }

    [Fact]
    public void A_copy_in_the_same_world_still_destroys_itself_while_another_world_keeps_its_own()
    {
        using var a = new World();
        var first = a.Create("Keeper").AddComponent<Keeper>();
        using var b = new World();
        b.Create("Keeper").AddComponent<Keeper>();

        // The current world is b, made last, yet the copy must be measured against the keeper of
        // a, the world its object belongs to.
        var copy = a.Create("Copy").AddComponent<Keeper>();

        Assert.False(copy.Claimed);
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.Same(first, Singleton<Keeper>.Of(a));
    }

    [Fact]
    public void Worlds_on_several_threads_at_once_each_see_only_their_own_instance()
    {
        const int worlds = 6, frames = 300;
        // Each thread writes only its own element, and the array is read after the joins, so the
        // counters need no lock.
        var faults = new int[worlds];
        var threads = new Thread[worlds];
        using var start = new Barrier(worlds);
        for (var n = 0; n < worlds; n++)
        {
            // The lambda captures variables, not values, and the loop goes on changing n, so each
            // thread needs its own copy.
            var index = n;
            threads[n] = new Thread(() =>
            {
                using var world = new World();
                // Lines the threads up once their worlds exist, so that their keepers wake at
                // about the same time.
                start.SignalAndWait(TimeSpan.FromSeconds(10));
                var mine = world.Create("Keeper").AddComponent<Keeper>();
                world.Create("Probe").AddComponent<Hooks>().OnUpdate = () =>
                {
                    if (Singleton<Keeper>.instance != mine) faults[index]++;
                };
                for (var f = 0; f < frames; f++)
                {
                    // A fresh copy each frame must find this world's keeper, never another thread's.
                    if (world.Create("Copy").AddComponent<Keeper>().Claimed) faults[index]++;
                    world.Step(Frame);
                }
            });
            threads[n].Start();
        }
        // The time limit turns a stuck thread into a failed assertion instead of a hanging run.
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal(new int[worlds], faults);
    }

    [Fact]
    public void A_world_local_value_is_made_once_per_world()
    {
        var made = 0;
        var local = new WorldLocal<List<string>>(() => { made++; return []; });
        using var a = new World();
        using var b = new World();

        local.Of(a).Add("in a");
        using (a.Enter()) local.Current.Add("in a again");
        // No world is entered here, so Current means b, the last one created.
        local.Current.Add("in b");

        Assert.Equal(["in a", "in a again"], local.Of(a));
        Assert.Equal(["in b"], local.Of(b));
        // Five accesses across two worlds, but only the first in each runs the factory.
        Assert.Equal(2, made);
    }

    [Fact]
    public void A_disposed_world_has_no_instance_and_stops_being_current()
    {
        var world = new World();
        world.Create("Keeper").AddComponent<Keeper>();
        Assert.NotNull(Singleton<Keeper>.instance);

        world.Dispose();

        Assert.Null(World.Current);
        Assert.Null(Singleton<Keeper>.Of(world));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_in_order_at_the_start_of_the_next_step_on_the_stepping_thread()
    {
        using var world = new World();
        var log = new LogRecorder(world.Log);
        var ran = new List<(int Item, int Thread, long Frame, bool InFrame)>();
        var updatesSeen = new List<int>();
        // Notes how many posted items had run by the time of the update. The expected 3 shows that
        // the queue is emptied before updates begin.
        world.Create("Probe").AddComponent<Hooks>().OnUpdate = () => updatesSeen.Add(ran.Count);
        var poster = new Thread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                var item = i;
                world.MainLoop.Post(() => ran.Add((item, Environment.CurrentManagedThreadId, world.Clock.FrameCount, world.InFrame)));
            }
            world.MainLoop.Post(() => throw new InvalidOperationException("bad answer"));
            // The outer action runs in the first step and posts the inner one while the queue is
            // being worked through. It also comes after the action that throws, so it shows that
            // the failure does not stop the rest.
            world.MainLoop.Post(() => world.MainLoop.Post(() => ran.Add((99, Environment.CurrentManagedThreadId, world.Clock.FrameCount, world.InFrame))));
        });
        poster.Start();
        Assert.True(poster.Join(TimeSpan.FromSeconds(10)));
        // The poster has finished by now, so an empty list shows that posting alone runs nothing.
        Assert.Empty(ran);

        world.Step(Frame);

        var main = Environment.CurrentManagedThreadId;
        Assert.Equal([(0, main, 1L, true), (1, main, 1L, true), (2, main, 1L, true)], ran);
        Assert.Equal([3], updatesSeen);
        Assert.Single(log.At(LogLevel.Error), e => e.Contains("bad answer"));

        // Work posted while the queue ran waits for the next step.
        world.Step(Frame);
        Assert.Equal((99, main, 2L, true), ran[^1]);
    }
}
