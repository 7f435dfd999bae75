/*
 * Checks the routines that components run as iterators: when each kind of wait resumes, what ends
 * a routine, and what starting one allocates. Tests start iterators on one host component, step
 * the world frame by frame and compare the frame numbers the iterators noted through Now. A step
 * is a sixtieth of a second, so 0.1 s is 6 frames. StartRoutine runs an iterator up to its first
 * wait, and the steps after that run inside the world's frames. The later tests reuse routine
 * objects and loops, and check by allocation counts that nothing new is made.
 */
using System.Collections;
using static Tarnhollow.Engine.Tests.TestScene;

namespace Tarnhollow.Engine.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps these allocation counts
/// from running beside others in that collection.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class RoutineTests : IDisposable
{
    readonly World world = new();
    readonly LogRecorder log;
    readonly Hooks host;

    public RoutineTests()
    {
        // The recorder is attached before any routine starts, so errors logged by a failing
        // routine can be read back with At.
        log = new LogRecorder(world.Log);
        host = world.Create("Host").AddComponent<Hooks>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The count is 0 until the first step, so a routine started in a fresh world notes frame 0.
    /// </summary>
    long Now => world.Clock.FrameCount;

    [Fact]
    public void A_routine_runs_to_its_first_wait_inside_StartRoutine()
    {
        var steps = new List<string>();
        IEnumerator Run()
        {
            steps.Add("first");
            yield return null;
            steps.Add("second");
        }

        var handle = host.StartRoutine(Run());

        Assert.Equal(["first"], steps);
        Assert.True(handle.IsRunning);
        world.Step(Frame);
        Assert.Equal(["first", "second"], steps);
        Assert.False(handle.IsRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Yielding_null_resumes_on_the_next_frame_each_time(bool startInsideFrame)
    {
        var frames = new List<long>();
        IEnumerator Run()
        {
            for (var i = 0; i < 3; i++)
            {
                frames.Add(Now);
                yield return null;
            }
            frames.Add(Now);
        }
        if (startInsideFrame)
        {
            world.RunFrames(2);
            // The hook clears itself first, or every later update would start another routine.
            // Starting inside a frame must not give the routine its second step in that same
            // frame.
            host.OnUpdate = () => { host.OnUpdate = null; host.StartRoutine(Run()); };
        }
        else host.StartRoutine(Run());

        world.RunFrames(6);

        var first = frames[0];
        Assert.Equal([first, first + 1, first + 2, first + 3], frames);
    }

    /// <summary>
    /// The frame count is seconds * 60 rounded up, and at least one: 0.15 s is 9 frames, 0.01 s is
    /// 0.6 and becomes 1, and a wait of 0 s still takes 1.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 9, false)]
    [InlineData(0.15f, 9, true)]
    [InlineData(0.25f, 15, false)]
    [InlineData(1f, 60, true)]
    [InlineData(0.01f, 1, false)]
    [InlineData(0f, 1, true)]
    public void A_wait_resumes_on_the_frame_its_time_is_reached(float seconds, int frames, bool realTime)
    {
        // Starting at frame 5 shows that the wait is measured from its own start and not from the
        // world's.
        world.RunFrames(5);
        var started = Now;
        long resumed = -1;
        IEnumerator Run()
        {
            yield return realTime ? Wait.RealtimeSeconds(seconds) : Wait.Seconds(seconds);
            resumed = Now;
        }

        host.StartRoutine(Run());
        // The three spare frames let a late resume show up as a wrong frame number.
        world.RunFrames(frames + 3);

        Assert.Equal(started + frames, resumed);
    }

    [Fact]
    public void Game_time_waits_stop_while_the_time_scale_is_zero_and_real_time_waits_do_not()
    {
        long game = -1, real = -1;
        IEnumerator Game() { yield return Wait.Seconds(0.5f); game = Now; }
        IEnumerator Real() { yield return Wait.RealtimeSeconds(0.5f); real = Now; }
        host.StartRoutine(Game());
        host.StartRoutine(Real());

        world.Clock.TimeScale = 0;
        world.RunFrames(60);
        // Real time goes on at scale 0, so 0.5 s ends on frame 30, while the game-time wait has
        // not advanced at all after 60 frames.
        Assert.Equal(30, real);
        Assert.Equal(-1, game);

        world.Clock.TimeScale = 1;
        world.RunFrames(40);
        // The game-time wait begins to count at frame 60 and needs its full 30 frames: 60 + 30 =
        // 90.
        Assert.Equal(90, game);
    }

    [Fact]
    public void Until_resumes_on_the_first_frame_its_condition_holds_and_runs_on_at_once_when_it_already_does()
    {
        var open = false;
        long resumed = -1;
        var trail = new List<string>();
        IEnumerator Gate()
        {
            yield return Wait.Until(() => open);
            resumed = Now;
        }
        IEnumerator AlreadyOpen()
        {
            yield return Wait.Until(() => true);
            trail.Add("through");
        }

        host.StartRoutine(Gate());
        host.StartRoutine(AlreadyOpen());
        // A condition that already holds costs no frame: the routine passes it inside
        // StartRoutine.
        Assert.Equal(["through"], trail);
        world.RunFrames(4);
        Assert.Equal(-1, resumed);

        open = true;
        world.RunFrames(2);
        // Four frames ran with the gate shut, so frame 5 is the first to find it open.
        Assert.Equal(5, resumed);
    }

    [Fact]
    public void While_resumes_on_the_first_frame_its_condition_no_longer_holds()
    {
        var updates = 0;
        host.OnUpdate = () => updates++;
        long resumed = -1;
        IEnumerator Run()
        {
            yield return Wait.While(() => updates < 3);
            resumed = Now;
        }

        host.StartRoutine(Run());
        world.RunFrames(6);

        // The third update happens in frame 3 and the routine goes on in that same frame, so
        // conditions are tested after the components' updates.
        Assert.Equal(3, resumed);
    }

    [Fact]
    public void A_nested_iterator_runs_to_its_end_before_the_outer_routine_goes_on()
    {
        var trail = new List<string>();
        IEnumerator Inner()
        {
            trail.Add($"inner {Now}");
            yield return Wait.Seconds(0.05f);
            trail.Add($"inner {Now}");
        }
        IEnumerator Outer()
        {
            trail.Add($"outer {Now}");
            // The inner iterator starts in the same call, on frame 0, and its 0.05 s are 3 frames.
            // The outer one goes on in the frame the inner ends, without losing one.
            yield return Inner();
            trail.Add($"outer {Now}");
            yield return null;
            trail.Add($"outer {Now}");
        }

        host.StartRoutine(Outer());
        world.RunFrames(6);

        Assert.Equal(["outer 0", "inner 0", "inner 3", "outer 3", "outer 4"], trail);
    }

    [Fact]
    public void Yielding_a_handle_waits_for_that_routine_to_end()
    {
        long waited = -1, alreadyDone = -1;
        var worker = host.StartRoutine(Pause(0.1f));
        IEnumerator Waiter()
        {
            yield return worker;
            waited = Now;
        }
        // A wait of 0 s takes one frame, so this routine has ended after the single step below.
        var finished = host.StartRoutine(Pause(0f));
        world.Step(Frame);
        IEnumerator LateWaiter()
        {
            yield return finished;
            alreadyDone = Now;
        }

        host.StartRoutine(Waiter());
        host.StartRoutine(LateWaiter());
        // Waiting on a routine that has ended does not suspend: the late waiter runs through on
        // frame 1, inside StartRoutine.
        Assert.Equal(1, alreadyDone);
        world.RunFrames(10);

        // The worker was started at frame 0 and its 0.1 s end on frame 6; the waiter joined at
        // frame 1 and resumes with it.
        Assert.Equal(6, waited);
    }

    [Fact]
    public void Stopping_an_awaited_routine_lets_its_waiter_go_on()
    {
        // A hundred seconds is far beyond the frames run here, so just the Stop below can release
        // the waiter.
        var worker = host.StartRoutine(Pause(100f));
        var resumed = false;
        IEnumerator Waiter()
        {
            yield return worker;
            resumed = true;
        }
        host.StartRoutine(Waiter());
        world.RunFrames(3);
        Assert.False(resumed);

        worker.Stop();
        world.Step(Frame);

        Assert.True(resumed);
    }

    public enum Ending { StopHandle, Exception, DestroyComponent, DestroyObject, DeactivateObject }

    /// <summary>
    /// The two flags say whether a second routine of the same component, and one of another
    /// component on the same object, keep running. Stopping or failing ends one routine, destroying
    /// a component ends that component's, and destroying or deactivating the object ends those of
    /// all its components.
    /// </summary>
    [Theory]
    [InlineData(Ending.StopHandle, true, true)]
    [InlineData(Ending.Exception, true, true)]
    [InlineData(Ending.DestroyComponent, false, true)]
    [InlineData(Ending.DestroyObject, false, false)]
    [InlineData(Ending.DeactivateObject, false, false)]
    public void Each_way_of_ending_a_routine_ends_only_what_it_owns(Ending ending, bool siblingRuns, bool neighbourRuns)
    {
        // The victim's object carries the victim's owner and a second component; another object carries a third.
        var victimObject = world.Create("Victim");
        var owner = victimObject.AddComponent<Hooks>();
        var neighbour = victimObject.AddComponent<Hooks>();
        var elsewhere = world.Create("Elsewhere").AddComponent<Hooks>();
        int[] ticks = new int[4];
        // The slots are 0 for the victim, 1 for its sibling, 2 for the neighbour and 3 for the
        // other object. The failing victim throws on count 4, its start plus three frames, so it
        // is over before the switch below, which has no case for Exception.
        var victim = owner.StartRoutine(Tick(ticks, 0, failOn: ending == Ending.Exception ? 4 : 0));
        owner.StartRoutine(Tick(ticks, 1));
        neighbour.StartRoutine(Tick(ticks, 2));
        elsewhere.StartRoutine(Tick(ticks, 3));
        world.RunFrames(3);

        switch (ending)
        {
            case Ending.StopHandle: owner.StopRoutine(victim); break;
            case Ending.DestroyComponent: world.Scene.Destroy(owner); break;
            case Ending.DestroyObject: world.Destroy(victimObject); break;
            case Ending.DeactivateObject: victimObject.SetActive(false); break;
        }
        world.RunFrames(5);

        Assert.False(victim.IsRunning);
        // One count at the start and three frames make 4. A routine that survives the five further
        // frames reaches 9.
        Assert.Equal(4, ticks[0]);
        Assert.Equal(siblingRuns ? 9 : 4, ticks[1]);
        Assert.Equal(neighbourRuns ? 9 : 4, ticks[2]);
        Assert.Equal(9, ticks[3]);
        var errors = log.At(LogLevel.Error);
        if (ending == Ending.Exception) Assert.Contains("boom", Assert.Single(errors));
        else Assert.Empty(errors);
    }

    IEnumerator Pause(float seconds)
    {
        yield return Wait.Seconds(seconds);
    }

    // Counts once at its start and once a frame after; with failOn set it throws on that count.
    static IEnumerator Tick(int[] ticks, int slot, int failOn = 0)
    {
        while (true)
        {
            ticks[slot]++;
            // Counts begin at 1, so a failOn of 0 never matches and the routine runs until
            // something ends it.
            if (ticks[slot] == failOn) throw new InvalidOperationException("boom");
            yield return null;
        }
    }

    [Fact]
    public void A_routine_waits_for_a_task_finished_on_another_thread_and_resumes_on_the_main_loop()
    {
        // The option keeps continuations of the task from running inside SetResult on the other
        // thread.
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var seen = new List<(string Text, int Thread, long Frame)>();
        IEnumerator Ask()
        {
            var task = answer.Task;
            yield return Wait.For(task);
            seen.Add((task.Result, Environment.CurrentManagedThreadId, Now));
        }
        host.StartRoutine(Ask());
        world.RunFrames(3);
        Assert.Empty(seen);

        var other = new Thread(() => answer.SetResult("ok"));
        other.Start();
        // The join makes sure the result is set before the next step, so the expected frame does
        // not depend on thread timing.
        Assert.True(other.Join(TimeSpan.FromSeconds(10)));
        var completedBy = Now;
        world.Step(Frame);

        // The thread id is the test's own: the routine is resumed by the step and not by the
        // thread that finished the task.
        Assert.Equal([("ok", Environment.CurrentManagedThreadId, completedBy + 1)], seen);
    }

    [Fact]
    public void A_task_already_done_runs_on_at_once_and_a_task_yielded_itself_is_waited_for_too()
    {
        var pending = new TaskCompletionSource<int>();
        var steps = new List<string>();
        IEnumerator Run()
        {
            // A finished task does not suspend the routine, so its first note is there as soon as
            // StartRoutine returns.
            yield return Wait.For(Task.FromResult(1));
            steps.Add("done at once");
            // The bare task is yielded without Wait.For and must suspend the routine in the same
            // way.
            yield return pending.Task;
            steps.Add($"got {pending.Task.Result}");
        }
        host.StartRoutine(Run());
        Assert.Equal(["done at once"], steps);

        world.Step(Frame);
        pending.SetResult(5);
        world.Step(Frame);

        Assert.Equal(["done at once", "got 5"], steps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_faulted_or_cancelled_task_ends_only_its_routine_and_is_logged(bool cancelled)
    {
        var failing = new TaskCompletionSource<int>();
        var after = false;
        var others = 0;
        IEnumerator Waiter()
        {
            yield return Wait.For(failing.Task);
            after = true;
        }
        IEnumerator Other()
        {
            while (true)
            {
                others++;
                yield return null;
            }
        }
        // The second routine of the same host shows that the failure stays with the waiter: it
        // counts once at its start and once in each of three frames, 4 in all.
        var waiter = host.StartRoutine(Waiter());
        host.StartRoutine(Other());

        if (cancelled) failing.SetCanceled();
        else failing.SetException(new IOException("connection reset"));
        world.RunFrames(3);

        Assert.False(after);
        Assert.False(waiter.IsRunning);
        Assert.Equal(4, others);
        var error = Assert.Single(log.At(LogLevel.Error));
        // A cancelled task is logged as an error too, under the exception's type name; a faulted
        // one shows its own message.
        Assert.Contains(cancelled ? "TaskCanceledException" : "connection reset", error);
    }

    [Fact]
    public void A_handle_kept_after_its_routine_ended_neither_stops_nor_waits_for_the_routine_that_reuses_it()
    {
        IEnumerator Once() { yield return null; }
        var steps = 0;
        IEnumerator Long()
        {
            for (var i = 0; i < 10; i++) { steps++; yield return null; }
        }
        var old = host.StartRoutine(Once());
        world.RunFrames(2);
        Assert.False(old.IsRunning);

        // The pool may give this routine the place of the one that ended, so the old handle must
        // be told apart from the new one.
        var current = host.StartRoutine(Long());
        var waiterDone = false;
        IEnumerator WaitForOld() { yield return old; waiterDone = true; }
        host.StartRoutine(WaitForOld());
        // If the stale handle still reached a running routine, this would cut Long short of its 10
        // steps, and WaitForOld would hang on it.
        old.Stop();
        world.RunFrames(12);

        Assert.Equal(10, steps);
        Assert.True(waiterDone);
        Assert.NotEqual(old, current);
    }

    [Fact]
    public void Starting_a_reused_routine_allocates_nothing_once_the_pool_is_warm()
    {
        var routines = new[] { new FrameCount(), new FrameCount(), new FrameCount() };
        void Round()
        {
            foreach (var r in routines) host.StartRoutine(r.Restart(3));
            world.RunFrames(5);
        }
        // The first round fills the pool and is left out of the count; the ten after it must run
        // on what it left behind.
        Round();

        // The count covers the current thread, which is the one that steps the world and runs the
        // routines.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(routines, r => Assert.Equal(3, r.Resumed));
    }

    // The frames a run of `Steps` records: its start, after a frame, after 0.1 s, and its end.
    IEnumerator Steps(List<(int Run, long Frame)> log, Func<int> run)
    {
        var n = run();
        log.Add((n, Now));
        yield return null;
        log.Add((n, Now));
        yield return Wait.Seconds(0.1f);
        log.Add((n, Now));
    }

    /// <summary>
    /// Has the same body as Steps in an endless loop. Yielding RunEnd marks the end of a run
    /// without ending the iterator, which is what lets one iterator serve many runs; run is called
    /// afresh at the top of each.
    /// </summary>
    IEnumerator StepsLoop(List<(int Run, long Frame)> log, Func<int> run)
    {
        while (true)
        {
            var n = run();
            log.Add((n, Now));
            yield return null;
            log.Add((n, Now));
            yield return Wait.Seconds(0.1f);
            log.Add((n, Now));
            yield return RoutineLoop.RunEnd;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loop_routine_keeps_the_frames_of_the_plain_iterator_started_or_nested_and_reuses_itself(bool nested)
    {
        var plain = new List<(int Run, long Frame)>();
        var looped = new List<(int Run, long Frame)>();
        var plainRuns = 0;
        var loopRuns = 0;
        var loop = new RoutineLoop(() => StepsLoop(looped, () => ++loopRuns));
        IEnumerator Parent(IEnumerator child)
        {
            yield return child;
            // The run number -1 marks the parent's own note, so that it can be told from the
            // child's steps.
            looped.Add((-1, Now));
        }
        for (var i = 0; i < 4; i++)
        {
            host.StartRoutine(Steps(plain, () => ++plainRuns));
            host.StartRoutine(nested ? Parent(loop.Next()) : loop.Next());
            // A run takes 1 + 6 = 7 frames, so ten let both versions finish before the next pair
            // starts.
            world.RunFrames(10);
        }
        var ownSteps = looped.Where(s => s.Run >= 0).ToList();
        // Both are started on the same frame and number their runs alike, so the pairs of run and
        // frame must match entry by entry. Four runs of three notes make 12.
        Assert.Equal(plain, ownSteps);
        Assert.Equal(12, ownSteps.Count);
        // The parent resumes in the step its child ended in, as with a plain iterator.
        if (nested) Assert.Equal(looped.Where(s => s.Run >= 0 && ownSteps.IndexOf(s) % 3 == 2).Select(s => s.Frame), looped.Where(s => s.Run < 0).Select(s => s.Frame));

        looped.Clear();
        // Room is set aside so that the list does not grow during the count and add allocations of
        // its own.
        looped.Capacity = 64;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            // The loop has been through four runs by now, so the iterator behind it exists and
            // Next has nothing to make.
            host.StartRoutine(loop.Next());
            world.RunFrames(10);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(9, looped.Count);
    }

    [Fact]
    public void A_second_run_while_one_is_under_way_gets_its_own_loop_and_a_stopped_run_starts_the_next_from_the_top()
    {
        var log = new List<(int Run, long Frame)>();
        var runs = 0;
        var loop = new RoutineLoop(() => StepsLoop(log, () => ++runs));

        var first = host.StartRoutine(loop.Next());
        var second = host.StartRoutine(loop.Next());
        world.RunFrames(1);
        // Both runs note their start and then their second step one frame later. A single shared
        // iterator could not hold two positions at once.
        Assert.Equal([1, 2, 1, 2], log.Select(s => s.Run));

        first.Stop();
        second.Stop();
        world.RunFrames(10);
        // Both were stopped inside the 0.1 s wait, so their third notes never come and the four
        // earlier ones stand.
        Assert.Equal(4, log.Count);

        log.Clear();
        host.StartRoutine(loop.Next());
        world.RunFrames(10);
        // Three notes under one new number show that the run went from the top; carrying on a
        // stopped iterator would have given a leftover third note first.
        Assert.Equal([3, 3, 3], log.Select(s => s.Run));

        // A run refused at its start does not hold its loop.
        host.GameObject.SetActive(false);
        host.StartRoutine(loop.Next());
        host.GameObject.SetActive(true);
        log.Clear();
        host.StartRoutine(loop.Next());
        world.RunFrames(10);
        // The refused run never reached its body and did not raise the counter, so this run is
        // number 4 and not 5.
        Assert.Equal([4, 4, 4], log.Select(s => s.Run));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(200)]
    public void Routines_reserved_ahead_start_the_busiest_frame_without_allocating(int atOnce)
    {
        var routines = Enumerable.Range(0, atOnce).Select(_ => new FrameCount()).ToArray();
        // The routine objects are made and the places reserved before counting begins, so what is
        // measured is the starting alone, even with 200 in one frame.
        world.Routines.Reserve(atOnce);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var r in routines) host.StartRoutine(r.Restart(2));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Restart(2) keeps each routine alive past its first step, so all of them are still
        // counted as running here.
        Assert.Equal(atOnce, world.Routines.Count);
        world.RunFrames(3);
        Assert.All(routines, r => Assert.Equal(2, r.Resumed));
    }

    // A routine that waits a number of frames and can be started again, as pooled objects' routines are.
    sealed class FrameCount : IEnumerator
    {
        int left;
        public int Resumed { get; private set; }
        /// <summary>
        /// Null makes each step wait one frame, like yield return null.
        /// </summary>
        public object? Current => null;

        /// <summary>
        /// Rewinds and returns this same object, so a start needs no new iterator. Two runs at once
        /// would share the counters, so a run must have ended before the next Restart.
        /// </summary>
        public FrameCount Restart(int frames)
        {
            left = frames;
            // StartRoutine makes the first MoveNext itself, which brings this to 0; from then on
            // it equals the frames waited.
            Resumed = -1;
            return this;
        }

        public bool MoveNext()
        {
            Resumed++;
            // The old value is tested before it is lowered: after Restart(3), three calls return
            // true and the fourth returns false with Resumed at 3.
            return left-- > 0;
        }

        public void Reset() { }
    }
}
