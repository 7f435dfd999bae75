/*
 * Tests the component that fits the camera to the window shape and shakes it, and the controller
 * that pans by moving a tracker object. The fitting and shake tests start from AddCamera, which
 * sets the screen size, wires the components and runs one frame. The panning tests start from
 * AddPanning, then queue pointer events and step frames so that the events are handled. A test
 * creates and disposes its own TestWorld, so no state passes from one to the next.
 */
using System.Numerics;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Presentation;

public class CameraTests
{
    /// <summary>
    /// Differs from the sizes in the fitting table, so finding this value again shows that no fit
    /// was applied.
    /// </summary>
    const float SceneSize = 7.6f;

    /// <summary>
    /// Sets the device size before the camera exists, because the fit is derived from it, and
    /// returns the component after its first frame.
    /// </summary>
    static C_Camera AddCamera(TestWorld game, int width, int height, bool menu, Vector3 at = default)
    {
        game.World.Device = new DeviceInfo("test") { ScreenWidth = width, ScreenHeight = height };
        var root = game.World.Create("Main Camera");
        root.LocalPosition = at;
        // The object stays inactive while components are added, so that it is activated with the
        // orthographic size and menuDisplay already set.
        root.SetActive(false);
        root.AddComponent<Camera>().OrthographicSize = SceneSize;
        var fitting = root.AddComponent<C_Camera>();
        fitting.menuDisplay = menu;
        root.SetActive(true);
        game.Frames(1);
        return fitting;
    }

    /// <summary>
    /// The expected screen size has the long side first and belongs to the shape, not to the
    /// window: 720 × 1280 gives (1920, 1080). A 720 × 1700 window, with a ratio of about 2.36,
    /// shares the design size of the 19.5:9 row.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, false, 6.5f, 2048, 1536)] // 4:3: the 4:3 tag is the view size
    [InlineData(1536, 2048, true, 6.5f, 2048, 1536)]
    [InlineData(1200, 1920, false, 7f, 1920, 1200)] // 16:10
    [InlineData(1200, 1920, true, 5f, 1920, 1200)]
    [InlineData(1080, 1920, false, 7.5f, 1920, 1080)] // 16:9
    [InlineData(720, 1280, true, 5f, 1920, 1080)]
    [InlineData(1080, 2160, false, 8.5f, 2160, 1080)] // 18:9
    [InlineData(1080, 2160, true, 5.75f, 2160, 1080)]
    [InlineData(1080, 2340, false, 7.5f, 2436, 1152)] // 19.5:9, a tall window
    [InlineData(720, 1700, true, 5f, 2436, 1152)]
    public void The_view_is_fitted_to_the_window_shape(int width, int height, bool menu, float size, int designWidth, int designHeight)
    {
        using var game = new TestWorld();
        var fitting = AddCamera(game, width, height, menu);

        Assert.Equal(size, fitting.GetComponent<Camera>()!.OrthographicSize);
        Assert.Equal(new Vector2(designWidth, designHeight), fitting.GetScreenSize());
        Assert.DoesNotContain(game.Log, l => l.Text == C_Camera.MissingSizeMessage);
    }

    /// <summary>
    /// 1600 × 2000 is still upright, but its ratio of 1.25 lies below 4:3 (about 1.33), so no shape
    /// matches. The fallback keeps width first, unlike the design sizes above.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 2000)]
    public void A_window_wider_than_4_to_3_keeps_the_scene_size_and_the_screen_size_falls_back_to_the_window(int width, int height)
    {
        using var game = new TestWorld();
        var fitting = AddCamera(game, width, height, menu: false);

        Assert.Equal(SceneSize, fitting.GetComponent<Camera>()!.OrthographicSize);
        Assert.Equal(0f, fitting.currentRes);
        Assert.Equal(new Vector2(width, height), fitting.GetScreenSize());
        Assert.Contains(game.Log, l => l.Text == C_Camera.MissingSizeMessage);
    }

    /// <summary>
    /// Both rows start at (3, 4, -5). camPos has to follow the final position, because a shake
    /// returns the camera to it.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, -2.5f, -10f)]
    [InlineData(true, 3f, 4f, -5f)]
    public void A_battle_camera_is_put_in_place_and_a_menu_camera_stays(bool menu, float x, float y, float z)
    {
        using var game = new TestWorld();
        var fitting = AddCamera(game, 720, 1280, menu, at: new Vector3(3f, 4f, -5f));

        Assert.Equal(new Vector3(x, y, z), fitting.GameObject.LocalPosition);
        Assert.Equal(fitting.GameObject.LocalPosition, fitting.camPos);
    }

    [Fact]
    public void A_shake_moves_the_camera_around_its_rest_and_brings_it_back_when_the_time_runs_out()
    {
        using var game = new TestWorld();
        var fitting = AddCamera(game, 720, 1280, menu: false);
        var rest = fitting.camPos;

        // Half a second is 30 frames at 60 a second. The loop steps 25 of them while the shake
        // runs, and the 6 after it make 31, just past the end.
        fitting.ShakeCamera(0.02f, 0.5f);
        var seen = new HashSet<Vector3>();
        for (var frame = 0; frame < 25; frame++)
        {
            var at = fitting.GameObject.LocalPosition;
            Assert.Equal(rest.Z, at.Z);
            // The offset in x and y may reach 0.2 units here; the extra 1e-5 absorbs float
            // rounding.
            Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(rest.X, rest.Y)), 0f, 0.2f + 1e-5f);
            seen.Add(at);
            game.Frames(1);
        }
        Assert.True(seen.Count > 20, "the camera did not move from frame to frame");

        game.Frames(6);
        Assert.Equal(rest, fitting.GameObject.LocalPosition);
        Assert.True(fitting.shakeDuration <= 0f);
    }

    [Fact]
    public void A_shake_started_with_time_paused_ends_at_once_with_the_camera_at_rest()
    {
        using var game = new TestWorld();
        var fitting = AddCamera(game, 720, 1280, menu: false);
        game.World.Clock.TimeScale = 0f;

        fitting.ShakeCamera(1f, 2f);

        Assert.Equal(fitting.camPos, fitting.GameObject.LocalPosition);
        game.Frames(3);
        Assert.Equal(fitting.camPos, fitting.GameObject.LocalPosition);
        // With TimeScale at 0 no time is counted off, so the full 2 seconds remain although the
        // camera is at rest.
        Assert.Equal(2f, fitting.shakeDuration);
    }

    /// <summary>
    /// The camera stands at (1, 2), away from the tracker at the origin, so recentring on release
    /// can be seen. A panSpeed of 0.01 turns 100 pixels of drag into one unit, and the blocker
    /// starts hidden so that drags work until a test opens it.
    /// </summary>
    static (S_CameraPanController pan, GameObject tracker, GameObject blocker) AddPanning(TestWorld game)
    {
        var camera = game.World.Create("Main Camera");
        camera.LocalPosition = new Vector3(1f, 2f, -10f);
        var view = camera.AddComponent<Camera>();
        var tracker = game.World.Create("CameraTracker");
        var blocker = game.World.Create("Panel");
        blocker.SetActive(false);
        var pan = game.World.Create("Panning").AddComponent<S_CameraPanController>();
        pan.mainCam = view;
        pan.cameraTrackerGO = tracker;
        pan.panSpeed = 0.01f;
        pan.raycastBlockingGO = [blocker];
        return (pan, tracker, blocker);
    }

    [Fact]
    public void A_drag_moves_the_tracker_against_the_finger_and_the_release_puts_it_under_the_view_centre()
    {
        using var game = new TestWorld();
        var (pan, tracker, _) = AddPanning(game);
        var pointer = game.World.Pointer;

        // The press gets a frame of its own, so the drag is measured from (300, 600). Moving 40
        // pixels right gives 40 × -0.01 = -0.4 in x; moving 30 pixels up gives -0.3 in y, since
        // screen y grows downwards and world y upwards.
        pointer.QueueMove(new Vector2(300, 600));
        pointer.QueueDown(new Vector2(300, 600));
        game.Frames(1);
        pointer.QueueMove(new Vector2(340, 570));
        game.Frames(1);

        Assert.Equal(-0.4f, tracker.LocalPosition.X, 4);
        Assert.Equal(-0.3f, tracker.LocalPosition.Y, 4);
        Assert.False(pan.isPanning);

        pointer.QueueUp(new Vector2(340, 570));
        game.Frames(1);
        // The release discards the dragged offset: x and y come from the camera, z from
        // TrackerDepth.
        Assert.Equal(new Vector3(1f, 2f, S_CameraPanController.TrackerDepth), tracker.LocalPosition);
    }

    [Fact]
    public void A_drag_while_a_blocking_panel_is_open_does_not_move_the_tracker()
    {
        using var game = new TestWorld();
        var (_, tracker, blocker) = AddPanning(game);
        blocker.SetActive(true);
        var pointer = game.World.Pointer;

        pointer.QueueMove(new Vector2(300, 600));
        pointer.QueueDown(new Vector2(300, 600));
        game.Frames(1);
        pointer.QueueMove(new Vector2(400, 500));
        game.Frames(1);
        pointer.QueueUp(new Vector2(400, 500));
        game.Frames(1);

        // Zero also shows that the release did not recentre the tracker, which would have put it
        // at (1, 2).
        Assert.Equal(Vector3.Zero, tracker.LocalPosition);
    }
}
