using System.Collections;
using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

/// <summary>
/// Sits on the scene camera: puts a battle camera in place, fits the view to the window's shape, and shakes.
/// The desktop window can take any shape, so the view is always fitted by the window's height-to-width ratio.
/// </summary>
public sealed class C_Camera : Component
{
    public const string MissingSizeMessage = "Screen size does not exist";

    /// <summary>Where a battle camera rests.</summary>
    public static readonly Vector3 BattlePosition = new(0f, -2.5f, -10f);

    public float currentRes;
    public Vector3 camPos;
    public bool shake;
    public float shakeDuration;
    public float shakeAmpitude;

    // The tags only need to differ from each other and from an unset resolution; the 4:3 one is also that
    // screen's view size, so it is a size, the others are the ratios they stand for.
    public float res4To3 = 6.5f;
    public float res16To9 = 16f / 9f;
    public float res18To9 = 2f;
    public float res16To10 = 1.6f;
    public float res19_5To9 = 19.5f / 9f;

    // Each limit sits between two neighbouring design ratios (4:3 1.33, 16:10 1.6, 16:9 1.78, 18:9 2, 19.5:9 2.17).
    public float thresholdRatio4To3 = 1.3f;
    public float thresholdRatio16To10 = 1.45f;
    public float thresholdRatio16To9 = 1.7f;
    public float thresholdRatio18To9 = 1.9f;
    public float thresholdRatio19_5To9 = 2.08f;

    public bool menuDisplay;

    RoutineHandle? shaking;

    Camera? View => GameObject.GetComponent<Camera>();

    // The fixed desktop view size of a battle camera is left out: the fitting below decides it on every platform here.
    protected override void Awake()
    {
        if (!menuDisplay) GameObject.LocalPosition = BattlePosition;
    }

    protected override void Start()
    {
        FitToScreen();
        camPos = GameObject.LocalPosition;
    }

    /// <summary>Picks the view size for the window's shape; a window wider than 4:3 keeps the scene's size.</summary>
    public void FitToScreen()
    {
        var device = World.Device;
        if (View is not { } view || device.ScreenWidth <= 0) return;
        var r = (float)device.ScreenHeight / device.ScreenWidth;

        // 1.
        if (r < thresholdRatio4To3) return;
        // 2.
        if (r < thresholdRatio16To10)
        {
            view.OrthographicSize = res4To3;
            currentRes = res4To3;
        }
        // 3.
        else if (r < thresholdRatio16To9)
        {
            view.OrthographicSize = menuDisplay ? 5f : 7f;
            currentRes = res16To10;
        }
        // 4.
        else if (r > thresholdRatio19_5To9)
        {
            view.OrthographicSize = menuDisplay ? 5f : 7.5f;
            currentRes = res19_5To9;
        }
        // 5.
        else if (r > thresholdRatio18To9)
        {
            view.OrthographicSize = menuDisplay ? 5.75f : 8.5f;
            currentRes = res18To9;
        }
        // 6.
        else
        {
            view.OrthographicSize = menuDisplay ? 5f : 7.5f;
            currentRes = res16To9;
        }
    }

    /// <summary>The design resolution that matched, in pixels; the window's size when none did.</summary>
    public Vector2 GetScreenSize()
    {
        if (currentRes == res19_5To9) return new Vector2(2436, 1152);
        if (currentRes == res18To9) return new Vector2(2160, 1080);
        if (currentRes == res16To10) return new Vector2(1920, 1200);
        if (currentRes == res16To9) return new Vector2(1920, 1080);
        if (currentRes == res4To3) return new Vector2(2048, 1536);
        World.Log.Info(MissingSizeMessage);
        return new Vector2(World.Device.ScreenWidth, World.Device.ScreenHeight);
    }

    // A new shake replaces one still running, so two never wear down the same duration twice a frame.
    public void ShakeCamera(float ampitude, float duration)
    {
        shakeAmpitude = ampitude;
        shakeDuration = duration;
        StopRoutine(shaking);
        shaking = StartRoutine(Shake());
    }

    IEnumerator Shake()
    {
        while (shakeDuration > 0f && World.Clock.TimeScale != 0f)
        {
            var offset = InsideUnitCircle() * (shakeAmpitude * 10f);
            GameObject.LocalPosition = new Vector3(camPos.X + offset.X, camPos.Y + offset.Y, GameObject.LocalPosition.Z);
            shakeDuration -= World.Clock.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        GameObject.LocalPosition = camPos;
    }

    Vector2 InsideUnitCircle()
    {
        var random = World.Random;
        while (true)
        {
            var p = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
