namespace Tarnhollow.Engine;

/// <summary>
/// The engine root: clock, scene tree, routines, tweens, input, log, chance, preferences, resources and sound of
/// one running game. <see cref="Step"/> runs one frame; the host calls it with real frame times, tests and
/// headless runs with a fixed step. Several worlds may live in one process, on one thread or on several: each has
/// its own singletons, reached through <see cref="Current"/>.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] internal static World? current;

    readonly List<Camera> cameras = [];

    /// <summary>
    /// The world whose singletons <c>instance</c> resolves to on this thread: the one being stepped, else the
    /// one entered or made last on this thread.
    /// </summary>
    public static World? Current => current;

    /// <param name="log">Where the world logs; silent when not given.</param>
    /// <param name="random">The source of chance; seeded from the clock when not given.</param>
    /// <param name="preferencesPath">The preferences file; a fresh temporary file when not given.</param>
    /// <param name="audio">The sound device; a silent one that remembers what it played when not given.</param>
    public World(GameLog? log = null, IRandomSource? random = null, string? preferencesPath = null, IAudioBackend? audio = null)
    {
        current = this;
        Log = log ?? GameLog.Silent();
        MainLoop = new MainLoopQueue(this);
        Clock = new VirtualClock();
        Random = random ?? new SeededRandom(Environment.TickCount);
        Scene = new SceneTree(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenRunner(this);
        Pointer = new PointerRouter(this);
        Keys = new KeyboardInput();
        RenderOrder = new RenderOrder(this);
        Resources = new PackagedResources(this);
        Preferences = new Preferences(preferencesPath ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"tarnhollow-{Guid.NewGuid():N}.json"), Log);
        Audio = new AudioSystem(audio ?? new SilentAudioBackend(() => Clock.RealTime));
        Singletons = new SingletonTable();
        Screen = new NoScreenCapture(Log);
        Device = new DeviceInfo("headless");
        Display = new DisplayMode();
    }

    public VirtualClock Clock { get; }
    public SceneTree Scene { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public PointerRouter Pointer { get; }
    public KeyboardInput Keys { get; }
    public RenderOrder RenderOrder { get; }
    public GameLog Log { get; }
    public IRandomSource Random { get; set; }
    public Preferences Preferences { get; }
    public PackagedResources Resources { get; }
    public AudioSystem Audio { get; }

    /// <summary>Work from other threads (network answers, finished tasks), run at the start of the next frame step.</summary>
    public MainLoopQueue MainLoop { get; }

    public SingletonTable Singletons { get; }
    public IScreenCapture Screen { get; set; }
    public IDeviceInfo Device { get; set; }

    /// <summary>Full screen or a window, as the game asks the host.</summary>
    public DisplayMode Display { get; }

    /// <summary>True while <see cref="Step"/> runs a frame.</summary>
    public bool InFrame { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the host closes its window, a headless run stops.</summary>
    public bool QuitRequested { get; private set; }

    public event Action? QuitRequestedChanged;

    /// <summary>
    /// The world is going: what the game keeps per world (a connection to a room service) is released here, after
    /// the scene and its routines and before the world-local values are forgotten.
    /// </summary>
    public event Action? Disposing;

    /// <summary>The first enabled camera on an active object; the world is drawn through it.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>Makes this the current world on this thread until the scope is disposed.</summary>
    public WorldScope Enter()
    {
        var scope = new WorldScope(current);
        current = this;
        return scope;
    }

    public GameObject Create(string name, GameObject? parent = null) => Scene.Create(name, parent);

    public void Destroy(GameObject? obj) => Scene.Destroy(obj);

    public void Quit()
    {
        QuitRequested = true;
        QuitRequestedChanged?.Invoke();
    }

    /// <summary>Runs one frame of <paramref name="seconds"/> real time.</summary>
    public void Step(float seconds)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        using var scope = Enter();
        InFrame = true;
        try
        {
            Clock.Advance(seconds);
            Keys.BeginFrame();
            Pointer.BeginFrame();
            MainLoop.RunPending();
            Scene.RunUpdates();
            Routines.Step();
            Tweens.Step();
            Scene.RunLateUpdates();
            Routines.StepEndOfFrame();
        }
        finally
        {
            InFrame = false;
        }
        Scene.EndOfFrame();
    }

    /// <summary>Steps whole frames at <paramref name="framesPerSecond"/> until <paramref name="seconds"/> have passed.</summary>
    public void RunFor(double seconds, int framesPerSecond = 60) =>
        RunFrames((int)Math.Round(seconds * framesPerSecond), framesPerSecond);

    public void RunFrames(int frames, int framesPerSecond = 60)
    {
        var dt = 1f / framesPerSecond;
        for (var i = 0; i < frames; i++) Step(dt);
    }

    internal void RegisterCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void UnregisterCamera(Camera c) => cameras.Remove(c);

    public void Dispose()
    {
        if (IsDisposed) return;
        using (Enter())
        {
            Scene.DestroyAll();
            Routines.StopAll();
            Tweens.Clear();
            Disposing?.Invoke();
            Singletons.Clear();
            IsDisposed = true;
        }
        if (current == this) current = null;
    }
}
