/*
 * Lays out a self-running showcase and then drives a timed popup sequence over it. Build creates
 * the camera, the audio and loading objects, the ring of gems and a canvas of endlessly looping
 * shapes, none of which need further control. It then attaches a DemoDirector to the canvas, hands
 * it the status label and binds the "Again" button to its Restart method. The director plays the
 * music when it starts and runs the sequence as a routine, and the popups' answers come back to it
 * through callbacks that write the status line and the log.
 */
using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Scenes;

/// <summary>
/// Shows the loading panel and two stacked popups with working buttons, over a few tweened shapes and world
/// sprites: a look at the engine drawing text, images, tweens and taking input.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>Where the popups' buttons sit once shown, in design pixels (the window tests click them).</summary>
    public static readonly Vector2 YesButton = new(230, 530);
    public static readonly Vector2 NoButton = new(490, 530);
    /// <summary>
    /// These points depend on PanelShift: both button rows sit at y 760 before the shift, so the
    /// raised popup has them at 760 - 230 = 530 and the lowered one at 760 + 230 = 990. Change the
    /// shift and these must follow.
    /// </summary>
    public static readonly Vector2 OkButton = new(360, 990);

    /// <summary>Logged once both popups have grown to full size.</summary>
    public const string PopupsShown = "demo: popups shown";

    /// <summary>How far the demo moves each popup's panel from the centre, so both can be seen.</summary>
    public const float PanelShift = 230f;

    public static void Build(World world)
    {
        var camera = world.Create("Main Camera");
        camera.AddComponent<Camera>().BackgroundColour = Palette.Night;
        PresentationTemplates.AddAudioManager(world);
        PresentationTemplates.AddLoadJingle(world);

        BuildWorldSprites(world);
        var canvas = UiKit.Canvas(world, "DemoCanvas", 0);
        UiKit.Label(canvas, "Title", "Tarnhollow", new Vector2(360, 110), new Vector2(680, 100), 76f, Palette.Gold, bold: true);
        UiKit.Label(canvas, "Subtitle", "Engine demo: <b>text</b>, images, tweens and input", new Vector2(360, 185), new Vector2(680, 50), 28f, Palette.Parchment);
        BuildShapes(canvas);
        var status = UiKit.Label(canvas, "Status", "Answer the popups", new Vector2(360, 560), new Vector2(680, 50), 30f, Palette.Parchment);

        var director = canvas.AddComponent<DemoDirector>();
        director.status = status;
        // The director has to exist before this button, whose press is bound to its method.
        UiKit.Button(canvas, "Again", "Show popups again", new Vector2(360, 1210), new Vector2(420, 80), Palette.Neutral, director.Restart)
            .GameObject.AddComponent<AudioUIButton>();
    }

    static void BuildShapes(GameObject canvas)
    {
        var shapes = Enum.GetValues<Shape>();
        var row = UiKit.Group(canvas, "Shapes", new Vector2(360, 300));
        for (var i = 0; i < shapes.Length; i++)
        {
            // The cast keeps the division from truncating to zero; dividing by the length less one
            // gives the last shape the full end colour.
            var hue = Colour.Lerp(Palette.Gold, Palette.Neutral, i / (float)(shapes.Length - 1));
            // Eight shapes spaced by 90 run from -315 to 315, centred on the row; one more would
            // extend the row to the right only.
            var image = UiKit.Panel(row, shapes[i].ToString(), new Vector2(-315 + 90 * i, 0), new Vector2(70, 70), hue, shapes[i]);
            // A turn takes 4 seconds, or 90 degrees a second, so a delay of 0.1 seconds a shape
            // leaves each about 9 degrees behind its neighbour.
            image.GameObject.RotateTo(360f, 4f).SetEase(Ease.Linear).SetLoops(-1).SetDelay(i * 0.1f);
        }
        var track = UiKit.Panel(canvas, "FillTrack", new Vector2(360, 420), new Vector2(600, 36), Palette.Slate, Shape.RoundedRectangle);
        var fill = UiKit.Panel(track.GameObject, "Fill", Vector2.Zero, new Vector2(600, 36), Palette.Confirm, Shape.RoundedRectangle);
        // Emptied first, because the tween runs from the current amount: it fills over 2 seconds,
        // then drains by the yoyo loop.
        fill.FillAmount = 0f;
        fill.FillTo(1f, 2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        var pulse = UiKit.Panel(canvas, "Pulse", new Vector2(360, 490), new Vector2(40, 40), Palette.Decline, Shape.Ellipse);
        pulse.GameObject.ScaleTo(1.6f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    // A ring of gems in the world, turning under the interface: drawn through the camera.
    static void BuildWorldSprites(World world)
    {
        var ring = world.Create("GemRing");
        ring.LocalPosition = new Vector3(0, -2.2f, 0);
        for (var i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees close the circle: gem 0 is at (2.4, 0) and gem 3 at (0,
            // 2.4). Another gem count needs a new step here and a new divisor in the colour blend
            // below.
            var angle = i * MathF.PI / 6f;
            var gem = world.Create($"Gem{i}", ring);
            gem.LocalPosition = new Vector3(MathF.Cos(angle) * 2.4f, MathF.Sin(angle) * 2.4f, 0);
            gem.Size = new Vector2(0.6f, 0.6f);
            var image = gem.AddComponent<Image>();
            image.Shape = i % 2 == 0 ? Shape.Diamond : Shape.Hexagon;
            image.Colour = Colour.Lerp(Palette.Confirm, Palette.Gold, i / 11f).WithAlpha(0.8f);
        }
        // The gems are children of the ring, so this one tween carries them all round.
        ring.RotateTo(-360f, 12f).SetEase(Ease.Linear).SetLoops(-1);
    }

    sealed class DemoDirector : Component
    {
        public Text status = null!;

        protected override void Start()
        {
            AudioManager.instance?.PlaySoundLooping(AudioClipSetUIEnum.menuBGM, AudioCategory.BGM);
            Restart();
        }

        /// <summary>
        /// Stops the sequence under way before starting another, so a press in the middle of it
        /// can't leave two sequences opening popups in turn.
        /// </summary>
        public void Restart()
        {
            StopAllRoutines();
            StartRoutine(ShowPopups());
        }

        IEnumerator ShowPopups()
        {
            status.Value = "Answer the popups";
            LoadJingle.instance?.ActivateLoading();
            yield return Wait.Seconds(0.4f);

            var older = GenericPopup.instance;
            older._ShowPopup("This older popup waits below the newer one. Keep the loading panel running?",
                () => Answer("Yes: still loading"), () => { Answer("No: loading fades out"); LoadJingle.instance?.DeactivateLoading(); });
            // Canvas y grows downwards, so the negative shift raises this panel and the positive
            // one below lowers the newer.
            older.objectPanel.LocalPosition = new Vector3(0, -PanelShift, 0);
            yield return Wait.Seconds(0.4f);

            var newer = GenericPopup.instance;
            newer._ShowPopup("A newer popup sits above the older one. Press OK to close it.", () => Answer("OK pressed"));
            newer.objectPanel.LocalPosition = new Vector3(0, PanelShift, 0);
            // Gives the newer popup time to grow before the line is logged, about 1.1 seconds
            // after the sequence began.
            yield return Wait.Seconds(0.3f);

            World.Log.Info(PopupsShown);
        }

        void Answer(string what)
        {
            status.Value = what;
            World.Log.Info("demo: " + what);
        }
    }
}
