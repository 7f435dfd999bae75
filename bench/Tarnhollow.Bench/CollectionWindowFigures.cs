/*
 * Times two views of the hero collection in one window run. Print builds the world and window,
 * adds a Driver component and runs the host; the Driver counts its updates and at fixed frame
 * numbers opens views, moves the pointer, and resets or reads the host's figures. Print reads the
 * two stored results once the run has returned.
 */
using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Desktop;
using Tarnhollow.Engine;

namespace Tarnhollow.Bench;

/// <summary>
/// The hero collection in a real window at 720 × 1280, vsync off: the grid alone, then the card viewer with the pointer
/// held and circling so the large card turns every frame. Work per frame and bytes allocated per frame for each.
/// </summary>
static class CollectionWindowFigures
{
    /// <summary>
    /// Frames left out before each timing, so the cost of opening a view is not measured.
    /// </summary>
    const int WarmUpFrames = 60;
    const int Frames = 600;

    public static void Print()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("collection window: skipped (no display; run under .ci/with-xvfb)");
            return;
        }
        // A uniquely named file keeps the run away from other preferences; it is deleted even if
        // the run fails.
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-bench-{Guid.NewGuid():N}.json");
        try
        {
            using var log = GameLog.Silent();
            using var world = new World(log, new SeededRandom(2), preferences);
            ClientBoot.Register(world);
            // Comes to 2 × 660 + 10 = 1330 frames. The Driver takes its last reading at frame
            // 1322, so a smaller limit could end the run before the second result is stored.
            using var host = new GameWindowHost(world, new LaunchOptions { Frames = 2 * (WarmUpFrames + Frames) + 10 });
            world.Scene.Load(MainMenuScene.Name);
            var driver = world.Create("FigureDriver").AddComponent<Driver>();
            // Keeps the Driver, and with it the frame count, alive when scenes change.
            world.Scene.DontDestroyOnLoad(driver.GameObject);
            driver.host = host;
            host.Run();

            foreach (var (name, figures) in new[] { ("grid", driver.grid), ("turning card", driver.turning) })
            {
                var (frames, median, p99, bytes) = figures;
                Console.WriteLine($"collection window, {name} ({frames} frames): {median,6:F2} ms median   {p99,6:F2} ms p99   {bytes,8:F1} B allocated per frame");
            }
        }
        finally
        {
            File.Delete(preferences);
        }
    }

    // Opens the collection, times the grid, opens the viewer, holds the pointer and circles it, times that.
    sealed class Driver : Component
    {
        public GameWindowHost host = null!;
        public (int, double, double, double) grid;
        public (int, double, double, double) turning;
        int frame;

        /// <summary>
        /// The schedule is: open the grid at 2, reset at 62, read at 662 and open the viewer, reset
        /// at 722, read at 1322.
        /// </summary>
        protected override void Update()
        {
            frame++;
            var pointer = World.Pointer;
            if (frame == 2) HeroInventoryController.instance!.ShowHeroInventory(true);
            if (frame == 2 + WarmUpFrames) host.ResetFigures();
            if (frame == 2 + WarmUpFrames + Frames)
            {
                // Read before the viewer opens, so none of its cost lands in the grid's result.
                grid = host.Figures;
                HeroInventoryController.instance!.ViewCard(HeroInventoryController.instance.heroInventoryList[0]);
                pointer.QueueMove(CollectionTemplates.ViewerCardCentre);
                // No release is ever queued, so the pointer stays down while the later moves turn
                // the card.
                pointer.QueueDown(CollectionTemplates.ViewerCardCentre);
            }
            if (frame > 2 + WarmUpFrames + Frames)
            {
                // At 0.05 radians a frame, a full circle of radius 120 takes about 126 frames.
                var angle = frame * 0.05f;
                pointer.QueueMove(CollectionTemplates.ViewerCardCentre + 120 * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            }
            if (frame == 2 + 2 * WarmUpFrames + Frames) host.ResetFigures();
            if (frame == 2 + 2 * (WarmUpFrames + Frames)) turning = host.Figures;
        }
    }
}
