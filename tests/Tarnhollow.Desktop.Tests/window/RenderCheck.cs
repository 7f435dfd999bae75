/*
 * Builds a fixed scene in code, runs the game window over it for a set number of frames and keeps
 * what came out: picture, exit code, log and bytes allocated per draw. The constructor does it all
 * in order: scene registered and loaded, host made, recorder attached, run, results read. Build
 * lays the pieces out through Group, Panel and Label at coordinates that the tests sample by
 * number, so moving or resizing a piece means changing the matching test data too.
 */
using System.Numerics;
using Tarnhollow.Engine;
using EngineText = Tarnhollow.Engine.Text;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>
/// Draws a scene of known pieces (shapes, fills, rotation, clipping, pictures, tints, texts, a world object) in a
/// real window in this process, once, and keeps the screenshot. MonoGame can't start a second game in one
/// process, so every check of the drawing shares this one run.
/// </summary>
public sealed class RenderCheck
{
    public const string SceneName = "render-check";
    /// <summary>
    /// Red is 0 here, so white text can be told from the background by its red channel alone; blue
    /// at half still stands apart from a pure blue piece.
    /// </summary>
    public static readonly Colour Background = new(0, 0, 0.5f);

    /// <summary>Frames stepped: enough for the scene's warm-up, which meets its texts' character pairs over its first frames.</summary>
    public const int Frames = 40;

    /// <summary>Frames drawn by which the warm-up is over.</summary>
    public const int WarmUpFrames = 30;

    /// <summary>
    /// Counts constructions across the whole process, not per test class, and is raised atomically
    /// because fixtures of different classes may be built in parallel.
    /// </summary>
    static int runs;

    public RenderCheck()
    {
        // Without a display nothing runs and the properties keep their defaults: no shot, an empty
        // path, exit code 0 and no byte counts.
        if (Display.Name == null) return;
        if (Interlocked.Increment(ref runs) > 1) throw new InvalidOperationException("Only one game can run in a test process");
        ShotPath = Path.Combine(AppContext.BaseDirectory, "render-check.png");
        // A picture left by an earlier run would otherwise be loaded as this run's result if no
        // new one were written; deleting a file that isn't there does nothing.
        File.Delete(ShotPath);
        var log = GameLog.Silent();
        log.Written += (level, text) => { lock (Log) Log.Add($"{level}: {text}"); };
        var folder = Directory.CreateTempSubdirectory("tarnhollow-render-").FullName;
        // The seed is fixed and the preferences path lies in a fresh folder, so neither chance nor
        // saved settings change the picture from run to run.
        using var world = new World(log, new SeededRandom(1), Path.Combine(folder, "preferences.json"));
        world.Scene.Register(SceneName, Build);
        world.Scene.Load(SceneName);
        using var host = new GameWindowHost(world, new LaunchOptions { Frames = Frames, Screenshot = ShotPath });
        var drawing = world.Create("DrawingBytes").AddComponent<DrawingBytesRecorder>();
        // The recorder needs its host before Run starts, and its list is read only after Run
        // returns.
        drawing.host = host;
        host.Run();
        DrawingBytes = drawing.seen;
        ExitCode = host.ExitCode;
        Shot = PngImage.Load(ShotPath);
        Directory.Delete(folder, recursive: true);
    }

    public string ShotPath { get; } = "";
    public PngImage? Shot { get; }
    public int ExitCode { get; }
    public List<string> Log { get; } = [];

    /// <summary>What drawing the scene allocated in each frame drawn, the last (the screenshot's) aside.</summary>
    public IReadOnlyList<long> DrawingBytes { get; } = [];

    static void Build(World world)
    {
        world.Create("Camera").AddComponent<Camera>().BackgroundColour = Background;
        var canvas = world.Create("Canvas");
        canvas.Size = new Vector2(DesignResolution.Width, DesignResolution.Height);
        canvas.AddComponent<Canvas>();

        // Canvas positions are centres in design pixels with y growing downwards: this one covers
        // x 40 to 160 and y 60 to 140.
        Panel(canvas, "Red", new(100, 100), new(120, 80), Colour.Red);
        Panel(canvas, "HalfFromLeft", new(360, 100), new(200, 80), Colour.Green, fill: 0.5f, method: FillMethod.Horizontal);
        Panel(canvas, "QuarterFromBottom", new(600, 100), new(100, 80), Colour.Yellow, fill: 0.25f, method: FillMethod.Vertical);
        Panel(canvas, "QuarterTurn", new(100, 300), new(160, 160), Colour.White, fill: 0.25f, method: FillMethod.Radial360);
        // Unturned, the bar would cover x 260 to 460; turned by 90 degrees about its centre it
        // covers y 200 to 400 and is only 20 wide.
        Panel(canvas, "Upright", new(360, 300), new(200, 20), new Colour(0, 1, 1)).GameObject.LocalRotation = 90;
        Panel(canvas, "Ellipse", new(600, 300), new(160, 160), new Colour(1, 0, 1), Shape.Ellipse);
        Panel(canvas, "Ring", new(100, 500), new(160, 160), new Colour(1, 0.5f, 0), Shape.Ring);
        Panel(canvas, "WideRounded", new(450, 500), new(400, 60), Colour.White, Shape.RoundedRectangle);
        Panel(canvas, "Triangle", new(100, 680), new(120, 120), Colour.White, Shape.Triangle);
        Panel(canvas, "Diamond", new(250, 680), new(120, 120), Colour.White, Shape.Diamond);
        Panel(canvas, "Hexagon", new(400, 680), new(120, 120), Colour.White, Shape.Hexagon);
        Panel(canvas, "Star", new(570, 680), new(120, 120), Colour.White, Shape.Star);

        // A picture: left half red, right half blue; and one half-transparent white pixel over black.
        var halves = new PixelImage(4, 4);
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++) halves.SetPixel(x, y, x < 2 ? Colour.Red : Colour.Blue);
        Panel(canvas, "Halves", new(100, 840), new(80, 80), Colour.White).Sprite = halves;
        // The black square must be created before the picture that shares its centre: the expected
        // mid grey comes from white at half alpha blended over black.
        Panel(canvas, "Black", new(250, 840), new(100, 100), Colour.Black);
        var faint = new PixelImage(1, 1);
        faint.SetPixel(0, 0, Colour.White.WithAlpha(0.5f));
        Panel(canvas, "HalfClearPicture", new(250, 840), new(60, 60), Colour.White).Sprite = faint;
        Panel(canvas, "Black2", new(400, 840), new(100, 100), Colour.Black);
        var faded = Group(canvas, "Faded", new(400, 840), new(60, 60));
        faded.Colour = Colour.White.WithAlpha(0.5f);
        // This image is itself opaque white; its fading comes only from the parent's colour, which
        // is what the sample at (400, 840) checks.
        Panel(faded, "UnderFadedParent", Vector2.Zero, new(60, 60), Colour.White);
        var mask = Group(canvas, "Mask", new(600, 840), new(80, 80));
        mask.AddComponent<RectMask>();
        // The child reaches from x 450 to 750 but the mask only from 560 to 640, so a sample at
        // 530 shows background only if clipping works.
        Panel(mask, "WiderThanMask", Vector2.Zero, new(300, 40), Colour.Green);

        // The text tests count pixels in exactly these boxes: centre (160, 960) and size 280 by 60
        // give the rectangle from (20, 930) that they scan.
        Label(canvas, "Regular", "MMMM", new(160, 960), new(280, 60), 40, bold: false);
        Label(canvas, "Bold", "MMMM", new(480, 960), new(280, 60), 40, bold: true);
        Label(canvas, "Big", "Big <b>Bold</b>", new(200, 1180), new(380, 100), 64, bold: false);
        Label(canvas, "Small", "small text", new(560, 1180), new(300, 60), 24, bold: false);

        // A world object one unit square at (0, -4): 100 design pixels at (360, 1040) through the default camera.
        var gem = world.Create("WorldSquare");
        gem.LocalPosition = new Vector3(0, -4, 0);
        gem.Size = Vector2.One;
        gem.AddComponent<Image>().Colour = new Colour(0.2f, 1, 0.2f);
    }

    /// <summary>
    /// Makes an object that has no image of its own; the centre is relative to the parent, so a
    /// child at zero sits on its parent's centre.
    /// </summary>
    static GameObject Group(GameObject parent, string name, Vector2 centre, Vector2 size)
    {
        var o = parent.World.Create(name, parent);
        o.LocalPosition = new Vector3(centre, 0);
        o.Size = size;
        return o;
    }

    /// <summary>
    /// Returns the image so that a caller can go on to give it a sprite or turn its object; the
    /// defaults give a plain, completely filled rectangle.
    /// </summary>
    static Image Panel(GameObject parent, string name, Vector2 centre, Vector2 size, Colour colour, Shape shape = Shape.Rectangle,
        float fill = 1, FillMethod method = FillMethod.Horizontal)
    {
        var image = Group(parent, name, centre, size).AddComponent<Image>();
        image.Colour = colour;
        image.Shape = shape;
        image.FillAmount = fill;
        image.FillMethod = method;
        return image;
    }

    static void Label(GameObject parent, string name, string text, Vector2 centre, Vector2 size, float fontSize, bool bold)
    {
        var label = Group(parent, name, centre, size).AddComponent<EngineText>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Bold = bold;
        label.Colour = Colour.White;
    }
}
