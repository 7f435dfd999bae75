/*
 * Checks which object receives pointer events, and in what order, by pressing, moving and
 * releasing at screen points and reading what the probe on each object recorded. Objects are
 * images on canvases, placed by their centre in screen units, or world colliders seen through a
 * camera. With the camera at the origin, the screen point (360, 640) is the world origin, 100
 * screen units make one world unit, and screen y grows downwards while world y grows upwards. The
 * fixture supplies one world and one canvas; tests add further canvases or a camera where the hit
 * order depends on them.
 */
using System.Numerics;
using static Tarnhollow.Engine.Tests.TestScene;

namespace Tarnhollow.Engine.Tests;

public sealed class PointerInputTests : IDisposable
{
    readonly World world = new();
    readonly GameObject canvas;

    public PointerInputTests() => canvas = world.Canvas();

    public void Dispose() => world.Dispose();

    static readonly Vector2 P = new(200, 300);

    [Fact]
    public void A_whole_gesture_reaches_the_topmost_object_and_drag_comes_once_a_frame()
    {
        var below = canvas.Image("Below", 200, 300, 300, 300);
        var top = canvas.Image("Top", 200, 300, 200, 200);

        world.MoveTo(P);
        world.Press(P);
        // Three moves queued in one frame give a single drag with their sum, (15, 2). The next
        // step has no move and gives no drag, and the last move gives (20, 2) - (15, 2) = (5, 0).
        world.Pointer.QueueMove(P + new Vector2(5, 0));
        world.Pointer.QueueMove(P + new Vector2(10, 1));
        world.Pointer.QueueMove(P + new Vector2(15, 2));
        world.Step(Frame);
        world.Step(Frame);
        world.Pointer.QueueMove(P + new Vector2(20, 2));
        world.Step(Frame);
        world.Release(P + new Vector2(20, 2));

        // Released over itself, the dragged object gets the click and the drop as well; up comes
        // first and drop last.
        Assert.Equal(["enter", "down", "begin", "drag", "drag", "up", "click", "end", "drop"], top.Probe().Events);
        Assert.Equal([new Vector2(15, 2), new Vector2(5, 0)], top.Probe().DragDeltas);
        Assert.Empty(below.Probe().Events);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_from_object_to_object()
    {
        var a = canvas.Image("A", 100, 100, 100, 100);
        var b = canvas.Image("B", 300, 100, 100, 100);

        world.MoveTo(new Vector2(100, 100));
        // Still inside A, which spans 50 to 150 on both axes, so no second enter may come.
        world.MoveTo(new Vector2(110, 90));
        world.MoveTo(new Vector2(300, 100));
        world.MoveTo(new Vector2(500, 500));

        Assert.Equal(["enter", "exit"], a.Probe().Events);
        Assert.Equal(["enter", "exit"], b.Probe().Events);
    }

    // Each scenario builds overlapping hit targets at P and names the one that must take the press.
    [Theory]
    [InlineData("later sibling")]
    [InlineData("child over parent")]
    [InlineData("higher canvas made first")]
    [InlineData("equal canvases, later one")]
    [InlineData("nested canvas below its parent's images")]
    [InlineData("nested canvas above its parent's images")]
    [InlineData("canvas over world")]
    [InlineData("nearer world collider")]
    [InlineData("higher sorting over nearer collider")]
    public void The_press_goes_to_the_topmost_hit_object(string scenario)
    {
        var expected = Build(scenario);

        world.Press(P);

        var probes = new List<PointerProbe>();
        world.Scene.FindAll(probes);
        // With a single probe there would be no rival for the press and the scenario would prove
        // nothing.
        Assert.True(probes.Count > 1);
        foreach (var probe in probes)
            Assert.Equal(probe.GameObject.Name == expected, probe.Events.Contains("down"));
    }

    /// <summary>
    /// Builds one scenario and returns the name of the object that must win. A new scenario name
    /// needs its own case, because default builds the sorting scenario for any name it does not
    /// know.
    /// </summary>
    string Build(string scenario)
    {
        switch (scenario)
        {
            case "later sibling":
                canvas.Image("First", 200, 300, 100, 100);
                // Shifted by 10 but still over P, as it spans 160 to 260 across and 260 to 360
                // down.
                canvas.Image("Second", 210, 310, 100, 100);
                return "Second";
            case "child over parent":
                // A child's position is relative to its parent's centre, so (0, 0) puts it at P.
                canvas.Image("Parent", 200, 300, 300, 300).Image("Child", 0, 0, 50, 50);
                return "Child";
            case "higher canvas made first":
                // The canvas with order 5 is made first, so a rule that went by creation alone
                // would pick OnLow.
                world.Canvas("High", 5).Image("OnHigh", 200, 300, 100, 100);
                world.Canvas("Low", 1).Image("OnLow", 200, 300, 100, 100);
                return "OnHigh";
            case "equal canvases, later one":
                world.Canvas("One", 2).Image("OnOne", 200, 300, 100, 100);
                world.Canvas("Two", 2).Image("OnTwo", 200, 300, 100, 100);
                return "OnTwo";
            case "nested canvas below its parent's images":
            {
                var outer = world.Canvas("Outer", 10);
                // A nested canvas is sorted by its own order: 3 lies below the outer canvas's 10,
                // so the outer image wins.
                world.Canvas("Nested", 3, outer).Image("InNested", 200, 300, 100, 100);
                outer.Image("InOuterFirst", 200, 300, 100, 100);
                return "InOuterFirst";
            }
            case "nested canvas above its parent's images":
            {
                var outer = world.Canvas("Outer", 10);
                outer.Image("InOuter", 200, 300, 100, 100);
                // Order 11 lifts the nested canvas above all of its parent's images, including the
                // one added after it.
                world.Canvas("Nested", 11, outer).Image("InNested", 200, 300, 100, 100);
                outer.Image("InOuterLater", 200, 300, 100, 100);
                return "InNested";
            }
            case "canvas over world":
                world.Camera();
                // P becomes world (-1.6, 3.4): (200 - 360) / 100 and (640 - 300) / 100. Neither
                // the nearer z nor the sorting order of 1000 lifts a world object above a canvas.
                world.WorldBox("Box", (P.X - 360) / 100, (640 - P.Y) / 100, z: -5, size: 2).SortingOrder = 1000;
                canvas.Image("Ui", 200, 300, 50, 50);
                return "Ui";
            case "nearer world collider":
                world.Camera();
                world.WorldBox("Far", -1.6f, 3.4f, z: 2, size: 2);
                // The smallest z is the nearest. Near is made between the other two, so neither
                // first-made nor last-made would pick it.
                world.WorldBox("Near", -1.6f, 3.4f, z: 1, size: 2);
                world.WorldBox("Farther", -1.6f, 3.4f, z: 3, size: 2);
                return "Near";
            default:
                world.Camera();
                world.WorldBox("Near", -1.6f, 3.4f, z: -3, size: 2);
                // Sorting order is compared before depth, so z 4 with order 1 beats z -3 with the
                // order left as made.
                world.WorldBox("Sorted", -1.6f, 3.4f, z: 4, size: 2).SortingOrder = 1;
                return "Sorted";
        }
    }

    // A panel with a probe holds two overlapping probed images; each change says who takes a press on the overlap.
    [Theory]
    [InlineData("nothing", "Top")]
    [InlineData("top inactive", "Below")]
    [InlineData("top image disabled", "Below")]
    [InlineData("top not a raycast target", "Below")]
    [InlineData("top probe disabled", "Panel")]
    [InlineData("top and below inactive", "Panel")]
    [InlineData("panel probe disabled, top inactive", "Below")]
    public void Inactive_objects_and_disabled_components_take_no_hits_and_a_parent_takes_what_its_children_do_not(string change, string expected)
    {
        // The panel covers 0 to 720 by 0 to 1280; its children are placed from its centre, so 200
        // - 360 and 300 - 640 bring both to P.
        var panel = canvas.Image("Panel", 360, 640, 720, 1280);
        var below = panel.Image("Below", 200 - 360, 300 - 640, 100, 100);
        var top = panel.Image("Top", 200 - 360, 300 - 640, 100, 100);
        // "nothing" has no case on purpose: it is the untouched arrangement in which Top wins.
        switch (change)
        {
            case "top inactive": top.SetActive(false); break;
            case "top image disabled": top.GetComponent<Image>()!.Enabled = false; break;
            case "top not a raycast target": top.GetComponent<Image>()!.RaycastTarget = false; break;
            // The image still takes the hit when its probe is off. The press then climbs to the
            // parent, so Panel gets it and the sibling Below, though under the pointer, does not.
            case "top probe disabled": top.Probe().Enabled = false; break;
            case "top and below inactive": top.SetActive(false); below.SetActive(false); break;
            case "panel probe disabled, top inactive": panel.Probe().Enabled = false; top.SetActive(false); break;
        }

        world.Press(P);

        foreach (var o in new[] { panel, below, top })
            Assert.Equal(o.Name == expected, o.Probe().Events.Contains("down"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_click_comes_only_when_released_over_the_pressed_object(bool releaseOnOther, bool clicked)
    {
        var pressed = canvas.Image("Pressed", 100, 100, 100, 100);
        var other = canvas.Image("Other", 300, 100, 100, 100);

        world.Press(new Vector2(100, 100));
        world.MoveTo(new Vector2(300, 100));
        // The pointer has left the pressed object and comes back before the release, which still
        // counts as a click.
        if (!releaseOnOther) world.MoveTo(new Vector2(120, 110));
        world.Release(releaseOnOther ? new Vector2(300, 100) : new Vector2(120, 110));

        // Up belongs to the object that was pressed, wherever the pointer is let go.
        Assert.Contains("up", pressed.Probe().Events);
        Assert.Equal(clicked, pressed.Probe().Events.Contains("click"));
        Assert.DoesNotContain("click", other.Probe().Events);
        Assert.DoesNotContain("up", other.Probe().Events);
        Assert.DoesNotContain("down", other.Probe().Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drop_goes_to_the_object_under_the_pointer_at_release(bool releaseOnTarget)
    {
        var dragged = canvas.Image("Dragged", 100, 100, 100, 100);
        var target = canvas.Image("Target", 400, 100, 100, 100);
        // (600, 900) lies outside both images, so that release has nothing to drop on.
        var end = releaseOnTarget ? new Vector2(400, 100) : new Vector2(600, 900);

        world.Drag(new Vector2(100, 100), end - new Vector2(100, 100));

        // Enter, exit and down are filtered out because they depend on the path; up and end reach
        // the dragged object even when the release is elsewhere, and no click comes.
        Assert.Equal(["begin", "drag", "drag", "drag", "drag", "up", "end"], dragged.Probe().Events.Where(e => e is not ("enter" or "exit" or "down")));
        Assert.Equal(releaseOnTarget, target.Probe().Events.Contains("drop"));
        Assert.DoesNotContain("drop", dragged.Probe().Events);
    }

    [Fact]
    public void A_held_pointer_that_does_not_move_drags_nothing()
    {
        var o = canvas.Image("Still", 200, 300, 100, 100);

        world.Press(P);
        world.RunFrames(5);
        world.Release(P);

        // Without movement there is no begin and so no end or drop, however long the pointer is
        // held.
        Assert.Equal(["enter", "down", "up", "click"], o.Probe().Events);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 2f, 460f, 440f, true)]
    [InlineData(2.5f, -1f, 1f, 2f, 210f, 340f, true)]
    [InlineData(0f, 0f, 1f, 2f, 515f, 440f, false)]
    public void World_colliders_take_hits_through_the_camera(float cameraX, float cameraY, float x, float y, float screenX, float screenY, bool hit)
    {
        // Screen x is 360 + (x - cameraX) * 100 and screen y is 640 - (y - cameraY) * 100. With
        // the camera at (2.5, -1), the box at (1, 2) appears at (210, 340). In the missing case,
        // 515 is world x 1.55, just past the box's right edge.
        world.Camera(cameraX, cameraY);
        var box = world.WorldBox("Box", x, y);

        world.Press(new Vector2(screenX, screenY));

        Assert.Equal(hit, box.Probe().Events.Contains("down"));
        if (hit)
        {
            Assert.Equal(x, box.Probe().LastWorldPosition.X, 3);
            Assert.Equal(y, box.Probe().LastWorldPosition.Y, 3);
        }
    }

    [Theory]
    [InlineData(30f, 30f, true)]
    [InlineData(45f, 45f, false)]
    [InlineData(0f, 49f, true)]
    public void A_circle_collider_takes_hits_only_inside_its_radius(float dx, float dy, bool hit)
    {
        world.Camera();
        var ball = world.WorldBox("Ball", 0, 0, radius: 0.5f);

        // The radius is 50 on screen. (30, 30) is about 42 from the centre and hits; (45, 45) is
        // about 64 away and misses, although a square of the same width would contain it.
        world.Press(new Vector2(360 + dx, 640 - dy));

        Assert.Equal(hit, ball.Probe().Events.Contains("down"));
    }

    [Fact]
    public void Without_a_camera_world_colliders_take_no_hits()
    {
        // The box is big enough to lie under the press if it could be hit, so the missing camera
        // is what keeps it from getting any event.
        var box = world.WorldBox("Box", 0, 0, size: 20);

        world.Press(new Vector2(360, 640));

        Assert.Empty(box.Probe().Events);
    }

    [Fact]
    public void HitAt_names_what_a_press_there_would_land_on_without_pressing_or_moving_the_pointer()
    {
        using var world = new World();
        var canvas = world.Canvas();
        var back = canvas.Image("Back", 200, 300, 100, 100);
        var front = world.Canvas("Front", 5).Image("Front", 220, 300, 40, 40);
        // The pointer is parked away from both images and the probes are cleared, so any event
        // seen later would have to come from HitAt.
        world.MoveTo(new Vector2(600, 600));
        back.Probe().Events.Clear();
        front.Probe().Events.Clear();

        Assert.Same(front, world.Pointer.HitAt(new Vector2(220, 300)));
        // Front spans 200 to 240 across and Back 150 to 250, so at 170 only Back is there.
        Assert.Same(back, world.Pointer.HitAt(new Vector2(170, 300)));
        Assert.Null(world.Pointer.HitAt(new Vector2(400, 300)));
        Assert.Equal(new Vector2(600, 600), world.Pointer.Position);
        // A step would deliver an enter or a down if HitAt had queued anything.
        world.Step(Frame);
        Assert.Empty(back.Probe().Events.Concat(front.Probe().Events));
    }
}
