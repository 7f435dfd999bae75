using System.Numerics;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests;

/// <summary>A headless game world with the client registered, its log and sound recorded.</summary>
sealed class TestWorld : IDisposable
{
    readonly string preferencesPath = Path.Combine(Path.GetTempPath(), $"tarnhollow-test-{Guid.NewGuid():N}.json");

    public TestWorld(int seed = 7)
    {
        World world = null!;
        Audio = new MemoryAudioBackend(() => world.Clock.RealTime);
        world = new World(random: new SeededRandom(seed), preferencesPath: preferencesPath, audio: Audio);
        World = world;
        World.Log.Written += (level, text) => Log.Add((level, text));
        ClientBoot.Register(World);
    }

    public World World { get; }
    public MemoryAudioBackend Audio { get; }
    public List<(LogLevel Level, string Text)> Log { get; } = [];

    public void RunFor(double seconds) => World.RunFor(seconds);

    public void Frames(int n) => World.RunFrames(n);

    /// <summary>Presses and releases the pointer at a design-pixel position, a frame each.</summary>
    public void Click(Vector2 at)
    {
        World.Pointer.QueueMove(at);
        World.Pointer.QueueDown(at);
        World.Step(1f / 60);
        World.Pointer.QueueUp(at);
        World.Step(1f / 60);
    }

    public void Dispose()
    {
        World.Dispose();
        File.Delete(preferencesPath);
    }
}
