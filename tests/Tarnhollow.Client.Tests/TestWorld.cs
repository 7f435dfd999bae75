using System.Numerics;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests;

/// <summary>
/// A headless game world with the client registered, its log and sound recorded. Once seated it is in a room of
/// an in-memory room service, where the test plays the server: what the world raises is recorded in
/// <see cref="Sent"/>, and <see cref="Receive"/> sends it an event for its next frame.
/// </summary>
sealed class TestWorld : IDisposable
{
    readonly string preferencesPath;
    readonly bool ownsPreferences;

    /// <summary>A world with a preferences file of its own, or, given one, that file, left in place for the next start.</summary>
    public TestWorld(int seed = 7, string? preferencesPath = null)
    {
        ownsPreferences = preferencesPath == null;
        this.preferencesPath = preferencesPath ?? Path.Combine(Path.GetTempPath(), $"tarnhollow-test-{Guid.NewGuid():N}.json");
        World world = null!;
        Audio = new MemoryAudioBackend(() => world.Clock.RealTime);
        world = new World(random: new SeededRandom(seed), preferencesPath: this.preferencesPath, audio: Audio);
        World = world;
        World.Log.Written += (level, text) => Log.Add((level, text));
        ClientBoot.Register(World);
    }

    public World World { get; }

    /// <summary>The world's preferences file, for a second world that starts where this one left off.</summary>
    public string PreferencesPath => preferencesPath;
    public MemoryAudioBackend Audio { get; }
    public List<(LogLevel Level, string Text)> Log { get; } = [];

    /// <summary>The room the world is seated in, or null.</summary>
    public InMemoryRoom? Room { get; private set; }

    /// <summary>Every event the world sent to its room, with its payload as it travelled.</summary>
    public List<(byte Code, object[]? Content)> Sent { get; } = [];

    /// <summary>Connects the world to a fresh in-memory service and seats it alone in a room, at once, between frames.</summary>
    public InMemoryRoom Seat()
    {
        if (Room != null) return Room;
        var service = new InMemoryRoomService();
        var client = service.Client(World);
        client.Connect("1", "Tester");
        World.MainLoop.RunPending();
        client.Create(new RoomCreation("Test Room", [], []));
        World.MainLoop.RunPending();
        Room = service.Rooms.Single();
        Room.Raised += (_, code, content) => Sent.Add((code, content));
        return Room;
    }

    /// <summary>The server sends the seated world an event; it arrives at the start of the next frame.</summary>
    public void Receive(byte code, object? content) =>
        (Room ?? throw new InvalidOperationException("The world is not seated in a room")).Send(0, code, content);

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
        if (ownsPreferences) File.Delete(preferencesPath);
    }
}
