/*
 * Steps a world in frames of a sixtieth of a second and checks what its tweens have done to an
 * object by a given frame. A tween starts from a call on a GameObject, a component or a value
 * callback, is tuned through chained setters, and moves on only when the world is stepped.
 * Durations are therefore counted in frames, 0.25 s being 15. The returned Tween is a handle that
 * can outlive its tween, and world.Tweens gives the view over the tweens still running.
 */
using System.Numerics;
using static Tarnhollow.Engine.Tests.TestScene;

namespace Tarnhollow.Engine.Tests;

[Collection(AllocationCounts.Name)]
public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes whatever draws on the world's random numbers repeat from run to run.
    /// xUnit builds a new instance for each test case, so no tween carries over into another.
    /// </summary>
    readonly World world = new(random: new SeededRandom(7));
    readonly GameObject mover;

    public TweenTests()
    {
        mover = world.Create("Mover");
        mover.LocalPosition = new Vector3(0.3f, -1.7f, 2f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each row's frames are its duration times 60: 0.1 s is 6. The tween must still be active
    /// after one frame fewer and finished on the last, so rounding in the summed frame times may
    /// not shift the end. When it is made inside an Update, that frame does not count: the full
    /// number of steps still follows.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 15, Ease.OutQuad, false)]
    [InlineData(0.25f, 15, Ease.OutQuad, true)]
    [InlineData(0.25f, 15, Ease.Linear, false)]
    [InlineData(0.5f, 30, Ease.InOutCubic, true)]
    [InlineData(0.1f, 6, Ease.InExpo, false)]
    public void A_move_lands_exactly_on_its_end_on_the_frame_its_duration_is_reached(float duration, int frames, Ease ease, bool madeInsideFrame)
    {
        var end = new Vector3(1.01f * 3, 1.01f * -5, 0.7f);
        var completions = 0;
        Tween tween = default;
        void Make() => tween = mover.MoveTo(end, duration).SetEase(ease).OnComplete(() => completions++);
        if (madeInsideFrame)
        {
            var maker = mover.AddComponent<Hooks>();
            // The hook clears itself before it makes the tween, or later frames would start
            // further moves and completions would pass 1.
            maker.OnUpdate = () => { maker.OnUpdate = null; Make(); };
            world.Step(Frame);
            Assert.NotEqual(end, mover.LocalPosition);
        }
        else Make();

        for (var i = 1; i < frames; i++)
        {
            world.Step(Frame);
            Assert.NotEqual(end, mover.LocalPosition);
            Assert.True(tween.IsActive);
        }
        world.Step(Frame);

        Assert.Equal(end, mover.LocalPosition);
        Assert.False(tween.IsActive);
        // Further frames show that the completion is not called again and that nothing moves the
        // object off its end.
        world.RunFrames(5);
        Assert.Equal(1, completions);
        Assert.Equal(end, mover.LocalPosition);
    }

    [Fact]
    public void Completing_an_objects_tweens_lets_a_completion_start_the_next_one()
    {
        mover.MoveLocalX(4f, 0.5f).OnComplete(() => mover.MoveLocalY(9f, 0.5f));
        // The count covers the tween that was ended, not the one its completion starts during the
        // call. That new tween must survive the same KillAll, which the IsTweening check below
        // confirms.
        Assert.Equal(1, world.Tweens.KillAll(mover, complete: true));
        Assert.Equal(4f, mover.LocalPosition.X);
        Assert.True(world.Tweens.IsTweening(mover));
        world.RunFor(1);
        Assert.Equal(9f, mover.LocalPosition.Y);
    }

    [Fact]
    public void A_delayed_tween_holds_still_then_starts_from_where_the_object_is_when_the_delay_ends()
    {
        var start = mover.LocalPosition;
        mover.MoveLocalX(10f, 0.2f).SetDelay(0.5f).SetEase(Ease.Linear);

        world.RunFrames(29);
        Assert.Equal(start, mover.LocalPosition);
        // Moved by hand in the last frame of the delay. A start taken when the tween was made
        // would ignore this and give 5.15 at the halfway check instead of 7.
        mover.LocalPosition = start with { X = 4f };
        // One frame finishes the 30 of the delay, then 6 of the tween's 12 cover half the way from
        // 4 to 10, which is 7.
        world.RunFrames(1 + 6);
        Assert.Equal(7f, mover.LocalPosition.X, 3);
        world.RunFrames(5);
        Assert.NotEqual(10f, mover.LocalPosition.X);
        world.Step(Frame);
        Assert.Equal(10f, mover.LocalPosition.X);
    }

    // A 0.5 s linear tween from 0 to 10: 30 frames a loop.
    [Theory]
    [InlineData(LoopType.Restart, 3, 15, 5f)]
    [InlineData(LoopType.Restart, 3, 40, 3.333f)]
    [InlineData(LoopType.Restart, 3, 75, 5f)]
    [InlineData(LoopType.Restart, 3, 90, 10f)]
    [InlineData(LoopType.Yoyo, 3, 15, 5f)]
    [InlineData(LoopType.Yoyo, 3, 40, 6.667f)]
    [InlineData(LoopType.Yoyo, 3, 70, 3.333f)]
    [InlineData(LoopType.Yoyo, 3, 90, 10f)]
    [InlineData(LoopType.Yoyo, 2, 60, 0f)]
    public void Loops_restart_or_come_back_and_end_after_the_last_loop(LoopType type, int loops, int frame, float expected)
    {
        // Frame 40 is 10 frames into the second loop: Restart gives 10 * 10 / 30 = 3.333, while
        // Yoyo is on its way back at 10 - 3.333 = 6.667. An even number of Yoyo loops ends at the
        // start value, hence 0 at frame 60.
        var value = -1f;
        var completedOn = -1L;
        mover.Value(0f, 10f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnComplete(() => completedOn = world.Clock.FrameCount);

        world.RunFrames(frame);

        Assert.Equal(expected, value, 3);
        // The callback records the clock's frame number, so it must fire on exactly frame loops *
        // 30; before that the -1 stays.
        Assert.Equal(frame == loops * 30 ? frame : -1, completedOn);
        // On the final frame the value must equal the end exactly, without the three-decimal
        // tolerance used on the way.
        if (completedOn > 0) Assert.Equal(expected, value);
    }

    [Fact]
    public void An_endless_loop_keeps_going_and_never_completes()
    {
        var value = -1f;
        var completed = false;
        var tween = mover.Value(0f, 10f, 0.5f, v => value = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => completed = true);

        // 60 s are 120 whole loops of 30 frames; 15 frames more is the middle of a loop, 5 in
        // either direction.
        world.RunFor(60);
        world.RunFrames(15);

        Assert.True(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(5f, value, 3);
    }

    public enum Stop { Complete, Kill, KillAndComplete, KillObjectTweens }

    [Theory]
    [InlineData(Stop.Complete, true)]
    [InlineData(Stop.KillAndComplete, true)]
    [InlineData(Stop.Kill, false)]
    [InlineData(Stop.KillObjectTweens, false)]
    public void Complete_jumps_to_the_end_once_and_kill_leaves_the_value_where_it_is(Stop stop, bool jumps)
    {
        var end = new Vector3(5, 5, 0);
        var completions = 0;
        var tween = mover.MoveTo(end, 1f).OnComplete(() => completions++);
        world.RunFrames(10);
        var midway = mover.LocalPosition;

        switch (stop)
        {
            case Stop.Complete: tween.Complete(); break;
            case Stop.Kill: tween.Kill(); break;
            case Stop.KillAndComplete: tween.Kill(complete: true); break;
            case Stop.KillObjectTweens: mover.KillTweens(); break;
        }
        // The tween is already over in each case, so this second Complete must neither move the
        // object nor count another completion.
        tween.Complete();
        world.RunFor(2);

        Assert.False(tween.IsActive);
        Assert.Equal(jumps ? end : midway, mover.LocalPosition);
        Assert.Equal(jumps ? 1 : 0, completions);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_tween_dies_with_its_object()
    {
        var completed = false;
        var child = world.Create("Child", mover);
        var tween = child.ScaleTo(3f, 0.5f).OnComplete(() => completed = true);
        world.RunFrames(5);

        // The tween belongs to the child, so destroying its parent has to reach it too. The second
        // that follows would have covered the rest of its 0.5 s.
        world.Destroy(mover);
        world.RunFor(1);

        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0, world.Tweens.Count);
    }

    [Fact]
    public void A_tween_on_real_time_runs_while_the_time_scale_is_zero_and_a_game_time_one_waits()
    {
        var other = world.Create("Other");
        // SetUpdate(true) puts this tween on real time, so its 15 frames pass although the time
        // scale is zero.
        var real = mover.RotateTo(90f, 0.25f).SetUpdate(true);
        var game = other.RotateTo(90f, 0.25f);
        world.Clock.TimeScale = 0;

        world.RunFrames(15);

        Assert.False(real.IsActive);
        Assert.Equal(90f, mover.LocalRotation);
        Assert.True(game.IsActive);
        Assert.Equal(0f, other.LocalRotation);
        world.Clock.TimeScale = 1;
        // The waiting tween needs its full 15 frames now: none of the time spent at scale zero was
        // counted.
        world.RunFrames(15);
        Assert.Equal(90f, other.LocalRotation);
    }

    /// <summary>
    /// Frame 15 of 30 is t = 0.5, where the quadratic gives 0.25, its mirror 1 - 0.25 = 0.75 and
    /// the cubic 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    public void A_tween_follows_its_ease(Ease ease, float atHalf)
    {
        var value = -1f;
        mover.Value(0f, 1f, 0.5f, v => value = v).SetEase(ease);

        world.RunFrames(15);

        Assert.Equal(atHalf, value, 4);
    }

    /// <summary>
    /// Taken from the enum itself, so an ease added later is tested without a new row.
    /// </summary>
    public static TheoryData<Ease> Eases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_maps_zero_to_zero_and_one_to_one_exactly_and_approaches_them_smoothly(Ease ease)
    {
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // The ends are compared exactly, their neighbours to two decimals, so a curve may not jump
        // to reach 0 or 1.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 1e-4f), 2);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f - 1e-4f), 2);
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    public void Out_mirrors_in_and_in_out_is_symmetric_about_the_middle(Ease easeIn, Ease easeOut, Ease easeInOut)
    {
        for (var t = 0.05f; t < 1f; t += 0.05f)
        {
            // With the quadratic at t = 0.25, in gives 0.75 * 0.75 = 0.5625 at 0.75, so out must
            // give 0.4375. Both sides use the same t, so the drift from adding 0.05 does no harm.
            Assert.Equal(1f - EaseCurves.Evaluate(easeIn, 1f - t), EaseCurves.Evaluate(easeOut, t), 4);
            Assert.Equal(1f - EaseCurves.Evaluate(easeInOut, 1f - t), EaseCurves.Evaluate(easeInOut, t), 4);
        }
        Assert.Equal(0.5f, EaseCurves.Evaluate(easeInOut, 0.5f), 5);
    }

    public enum Wobble { Shake, PunchScale, PunchPosition }

    [Theory]
    [InlineData(Wobble.Shake, 0.3f, 18)]
    [InlineData(Wobble.Shake, 1f, 60)]
    [InlineData(Wobble.PunchScale, 0.25f, 15)]
    [InlineData(Wobble.PunchPosition, 0.4f, 24)]
    public void Shakes_and_punches_move_the_object_and_return_exactly_to_their_start(Wobble wobble, float duration, int frames)
    {
        // A scale other than one, so a punch that returned to 1 instead of the start would fail.
        mover.LocalScale = new Vector3(1.3f, 0.7f, 1f);
        var position = mover.LocalPosition;
        var scale = mover.LocalScale;
        var tween = wobble switch
        {
            Wobble.Shake => mover.ShakePosition(duration, new Vector3(0.4f, 0.4f, 0)),
            Wobble.PunchScale => mover.PunchScale(new Vector3(0.3f), duration),
            _ => mover.PunchPosition(new Vector3(0.2f, 0.5f, 0), duration),
        };

        var moved = false;
        for (var i = 1; i < frames; i++)
        {
            world.Step(Frame);
            // Gathers movement over all frames before the last, in position or scale, because a
            // wobble may pass through its start on any one frame.
            moved |= mover.LocalPosition != position || mover.LocalScale != scale;
        }
        Assert.True(moved);
        Assert.True(tween.IsActive);
        world.Step(Frame);

        Assert.False(tween.IsActive);
        Assert.Equal(position, mover.LocalPosition);
        Assert.Equal(scale, mover.LocalScale);
    }

    [Fact]
    public void A_handle_kept_after_its_tween_ended_does_not_reach_the_tween_that_reuses_it()
    {
        var completions = 0;
        var old = mover.MoveLocalX(5f, 0.1f).OnComplete(() => completions++);
        world.RunFor(0.2);
        Assert.False(old.IsActive);

        var current = mover.MoveLocalY(8f, 0.5f);
        // The ended tween's handle must ignore all of this. If it reached the new tween, the delay
        // would hold it past the 0.6 s run and the callback would lift completions from 1 to 101.
        old.SetDelay(10f).SetEase(Ease.InExpo).OnComplete(() => completions += 100);
        old.Kill();
        old.Complete();
        Assert.True(current.IsActive);
        Assert.Equal(0f, current.Delay);
        Assert.Equal(Ease.OutQuad, current.Ease);

        world.RunFor(0.6);
        Assert.Equal(8f, mover.LocalPosition.Y);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Tweens_allocate_nothing_once_their_pool_is_warm()
    {
        var image = mover.AddComponent<Image>();
        // One delegate passed every time, so the measurement is about the tweens and not about
        // making callbacks.
        Action onComplete = () => { };
        void Burst()
        {
            mover.MoveTo(Vector3.One, 0.1f).SetEase(Ease.OutBack).OnComplete(onComplete);
            mover.ScaleTo(2f, 0.1f);
            mover.ShakePosition(0.2f, new Vector3(0.3f, 0.3f, 0));
            mover.PunchScale(new Vector3(0.2f), 0.1f);
            image.FadeTo(0f, 0.1f);
            image.ColourTo(Colour.Clear, 0.1f);
            image.FillTo(0.5f, 0.1f);
            // Longer than the longest tween above, 0.2 s, so a burst's tweens are over before the
            // next burst asks for theirs.
            world.RunFor(0.3);
        }
        Burst();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(200)]
    public void Tweens_reserved_ahead_make_the_busiest_frame_allocate_nothing(int atOnce)
    {
        // Reserve has to come before the first reading, as it may allocate; only the starts are
        // measured.
        world.Tweens.Reserve(atOnce);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < atOnce; i++) mover.ScaleTo(2f, 0.1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Starting a scale tween does not replace those already scaling the same object: all of
        // them run side by side to the same end.
        Assert.Equal(atOnce, world.Tweens.Count);
        world.RunFor(0.2);
        Assert.Equal(0, world.Tweens.Count);
        Assert.Equal(new Vector3(2f), mover.LocalScale);
    }
}
