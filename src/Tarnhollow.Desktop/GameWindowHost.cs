using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Desktop.Audio;
using Tarnhollow.Desktop.Input;
using Tarnhollow.Desktop.Platform;
using Tarnhollow.Desktop.Rendering;
using Tarnhollow.Desktop.Text;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop;

/// <summary>
/// The game in a window: feeds the world real frame times at its target rate, forwards the mouse and keyboard, and
/// draws the world's draw list letterboxed into a resizable window. It never simulates anything itself.
/// </summary>
public sealed class GameWindowHost : Game
{
    const double LongestFrame = 0.1;

    readonly World world;
    readonly LaunchOptions options;
    readonly GraphicsDeviceManager graphics;
    readonly FrameLimiter limiter = new();
    readonly FrameStats stats = new();
    readonly BackBufferCapture capture;
    readonly DeviceInfo device;
    InputForwarder? input;
    SceneRenderer? renderer;
    readonly RenderWork work = new();
    readonly LongFrameLog longFrames;
    ITextFace? face;
    Letterbox letterbox;
    long steps;
    string? sceneName;
    // The step after which the figures were last reset; until then they leave out the first second.
    long? resetAtStep;
    bool resetPending;
    bool firstFrameDrawn;

    /// <summary>Raised once, after the first frame is on screen (slow start-up work waits for it).</summary>
    public event Action? FirstFrameDrawn;
    long allocatedAfterWarmUp;
    // Read at the end of each drawn frame, so what the window allocates while closing is not counted as a frame's.
    long allocatedAtLastDraw;
    long allocatedDrawing;
    bool finishing;
    bool resizing;
    bool displayChanged;
    // The window's size before it went full screen, to return to.
    (int width, int height) windowedSize;

    /// <summary>How many frames of the game to step for each drawn frame (a replay's speed); one when not set.</summary>
    public Func<int>? StepsPerFrame { get; set; }

    public GameWindowHost(World world, LaunchOptions options)
    {
        this.world = world;
        this.options = options;
        var (width, height) = InitialWindowSize();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
        };
        letterbox = new Letterbox(width, height);
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Tarnhollow";
        Window.ClientSizeChanged += OnClientSizeChanged;

        longFrames = new LongFrameLog(world.Log, work);
        capture = new BackBufferCapture(world.Log);
        world.Screen = capture;
        device = DeviceInfo.FromPreferences(world.Preferences);
        device.ScreenWidth = width;
        device.ScreenHeight = height;
        world.Device = device;
    }

    /// <summary>
    /// Work per frame after the first second, or since <see cref="ResetFigures"/> (median and 99th percentile in
    /// milliseconds), and the managed bytes allocated per frame over the same frames: the benchmark's figures.
    /// </summary>
    public (int frames, double medianMs, double p99Ms, double bytesPerFrame) Figures
    {
        get
        {
            var (frames, median, p99) = stats.Percentiles(skip: StatsSkip);
            var bytes = steps > FiguresFromStep + 1 ? (allocatedAtLastDraw - allocatedAfterWarmUp) / (double)(steps - FiguresFromStep) : double.NaN;
            return (frames, median, p99, bytes);
        }
    }

    /// <summary>Of <see cref="Figures"/>' bytes per frame, those allocated while drawing the scene.</summary>
    public double DrawingBytesPerFrame => steps > FiguresFromStep + 1 ? allocatedDrawing / (double)(steps - FiguresFromStep) : double.NaN;

    /// <summary>What drawing the scene allocated in the last frame drawn, in bytes.</summary>
    internal long LastDrawingBytes { get; private set; }

    /// <summary>Frames drawn so far (MonoGame steps the first frame without drawing it).</summary>
    internal long FramesDrawn { get; private set; }

    /// <summary>The longest work of a frame over the same frames as <see cref="Figures"/>, in milliseconds.</summary>
    public double WorstFrameMs => stats.WorstMs(skip: StatsSkip);

    /// <summary>
    /// Starts <see cref="Figures"/> afresh from the end of the frame being stepped, so a benchmark can time one
    /// stretch of a run (a match once it has started, say). May be called from a component's update.
    /// </summary>
    public void ResetFigures() => resetPending = true;

    long FiguresFromStep => resetAtStep ?? world.Clock.TargetFrameRate;

    int StatsSkip => resetAtStep == null ? world.Clock.TargetFrameRate : 0;

    /// <summary>0, or 1 when the screenshot asked for on the command line could not be saved.</summary>
    public int ExitCode { get; private set; }

    /// <summary>
    /// Frame times seen so far, in a line for the log: all frames, then those after the first second (or since the
    /// figures were reset), with the bytes allocated per frame over the latter.
    /// </summary>
    public string FrameSummary
    {
        get
        {
            var perFrame = Figures.bytesPerFrame;
            var counted = resetAtStep == null ? "after the first second" : "since the figures were reset";
            return $"{stats.Summary()} ({counted}: {stats.Summary(skip: StatsSkip)}, {perFrame:0.#} bytes allocated a frame)";
        }
    }

    /// <summary>The fonts to use instead of looking for the system's; (null, null) for the built-in font.</summary>
    internal (string? regular, string? bold)? FontOverride { get; init; }

    /// <summary>What text is drawn with, once the window has loaded.</summary>
    internal ITextFace? TextFace => face;

    protected override void Initialize()
    {
        base.Initialize();
        Window.Title = "Tarnhollow";
        input = new InputForwarder(world, Window);
        world.Display.Changed += () => displayChanged = true;
        if (world.Display.FullScreen) ApplyDisplayMode();
    }

    // Asked for from the game's side (its settings): applied between frames, where the device may change.
    void ApplyDisplayMode()
    {
        var full = world.Display.FullScreen;
        if (full == graphics.IsFullScreen) return;
        resizing = true;
        try
        {
            if (full)
            {
                windowedSize = (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.HardwareModeSwitch = false;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
            }
            else
            {
                var (width, height) = windowedSize.width > 0 ? windowedSize : InitialWindowSize();
                graphics.PreferredBackBufferWidth = width;
                graphics.PreferredBackBufferHeight = height;
            }
            graphics.IsFullScreen = full;
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
        }
        world.Log.Info(full ? "Full screen" : $"Windowed at {graphics.PreferredBackBufferWidth} x {graphics.PreferredBackBufferHeight}");
    }

    protected override void LoadContent()
    {
        face = LoadFace();
        renderer = new SceneRenderer(GraphicsDevice, face, work);
    }

    protected override void Update(GameTime gameTime)
    {
        var seconds = limiter.WaitForNextFrame(world.Clock.TargetFrameRate);
        if (steps > 0) stats.Add(limiter.LastWork, limiter.LastInterval);
        longFrames.FrameStarted(limiter.LastWork, counts: steps > world.Clock.TargetFrameRate);
        UpdateLetterbox();
        UpdateDevice();
        input!.Poll(letterbox);
        if (options.Speed is { } speed) StepFixed(speed);
        else
        {
            var frame = (float)Math.Min(seconds, LongestFrame);
            for (var repeat = StepsPerFrame?.Invoke() ?? 1; repeat > 0 && !world.QuitRequested; repeat--) world.Step(frame);
        }
        if (!ReferenceEquals(sceneName, world.Scene.ActiveSceneName))
        {
            sceneName = world.Scene.ActiveSceneName;
            if (world.Audio.Backend is SoundEffectAudioBackend sound) SoundWarmUp.Prepare(world.Scene, sound);
        }
        if (displayChanged)
        {
            displayChanged = false;
            ApplyDisplayMode();
        }
        longFrames.Stepped();
        steps++;
        if (resetPending)
        {
            resetPending = false;
            stats.Clear();
            resetAtStep = steps;
        }
        if (steps == FiguresFromStep)
        {
            allocatedAfterWarmUp = GC.GetAllocatedBytesForCurrentThread();
            allocatedDrawing = 0;
        }
        if (world.QuitRequested)
        {
            Exit();
            return;
        }
        if (!finishing && RunIsOver())
        {
            finishing = true;
            // With a screenshot the frame just stepped is drawn and captured before the window closes; without one
            // the window closes before drawing it.
            if (options.Screenshot is { } path) capture.CapturePng(path, ok => { if (!ok) ExitCode = 1; Exit(); });
            else Exit();
        }
        base.Update(gameTime);
    }

    // Sped up: whole steps of 1/60 s, as a headless run takes, so play does not depend on how fast frames are drawn.
    // A picture asked for is taken of the step that asked: the frame is drawn at once, its other steps left out.
    void StepFixed(int speed)
    {
        var step = 1f / world.Clock.TargetFrameRate;
        for (var i = 0; i < speed; i++)
        {
            world.Step(step);
            if (capture.HasPending || world.QuitRequested || RunIsOver()) return;
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        var beforeDrawing = GC.GetAllocatedBytesForCurrentThread();
        renderer!.Draw(world, letterbox);
        LastDrawingBytes = GC.GetAllocatedBytesForCurrentThread() - beforeDrawing;
        FramesDrawn++;
        allocatedDrawing += LastDrawingBytes;
        longFrames.Drawn();
        capture.AfterDraw(GraphicsDevice);
        base.Draw(gameTime);
        if (!firstFrameDrawn) LogFirstFrame();
        allocatedAtLastDraw = GC.GetAllocatedBytesForCurrentThread();
    }

    // Cold start, read by the benchmark: from the process's start, runtime start-up included, to the first frame.
    void LogFirstFrame()
    {
        firstFrameDrawn = true;
        FirstFrameDrawn?.Invoke();
        using var process = Process.GetCurrentProcess();
        var ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
        world.Log.Info($"First frame of '{world.Scene.ActiveSceneName}' drawn {ms:0} ms after the process started");
    }

    bool RunIsOver()
    {
        if (options.Frames is { } frames) return world.Clock.FrameCount >= frames;
        var seconds = options.Seconds ?? (options.Screenshot != null ? LaunchOptions.DefaultScreenshotSeconds : (double?)null);
        return seconds is { } s && world.Clock.RealTime >= s - 1e-6;
    }

    void UpdateLetterbox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != letterbox.WindowWidth || pp.BackBufferHeight != letterbox.WindowHeight)
            letterbox = new Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    void UpdateDevice()
    {
        var bounds = Window.ClientBounds;
        device.ScreenWidth = bounds.Width;
        device.ScreenHeight = bounds.Height;
        var paused = SdlWindowState.IsMinimised(Window.Handle) ?? (!IsActive && (bounds.Width <= 0 || bounds.Height <= 0));
        if (paused != device.IsPaused) world.Log.Info(paused ? "Window minimised: the game is paused" : "Window restored");
        device.IsPaused = paused;
    }

    // The back buffer follows the window; a minimised window (no size) keeps the last one.
    void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == graphics.PreferredBackBufferWidth && bounds.Height == graphics.PreferredBackBufferHeight) return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
        }
    }

    // The design size, or smaller to fit the display with room for the window's frame.
    static (int width, int height) InitialWindowSize()
    {
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        if (mode.Width >= DesignResolution.Width && mode.Height >= DesignResolution.Height) return (DesignResolution.Width, DesignResolution.Height);
        var fit = Math.Min(mode.Width * 0.95f / DesignResolution.Width, mode.Height * 0.9f / DesignResolution.Height);
        fit = Math.Clamp(fit, 0.1f, 1f);
        return ((int)(DesignResolution.Width * fit), (int)(DesignResolution.Height * fit));
    }

    ITextFace LoadFace()
    {
        var log = world.Log;
        foreach (var variable in new[] { SystemFontLocator.RegularVariable, SystemFontLocator.BoldVariable })
        {
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } chosen && !TrueTypeFile.LooksUsable(chosen))
                log.Warning($"{variable} names {chosen}, which is not a TrueType font; it is ignored");
        }
        var (regular, bold) = FontOverride ?? SystemFontLocator.Find();
        if (regular != null)
        {
            if (TrueTypeFace.TryLoad(regular, bold ?? regular, out var problem) is { } found)
            {
                log.Info($"Text drawn with {regular} and {bold ?? regular}");
                return found;
            }
            log.Warning($"The font {regular} could not be loaded ({problem})");
        }
        log.Warning("No TrueType font found: text is drawn with the built-in pixel font");
        return new PixelFace(GraphicsDevice);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer?.Dispose();
            (face as IDisposable)?.Dispose();
        }
        base.Dispose(disposing);
    }
}
