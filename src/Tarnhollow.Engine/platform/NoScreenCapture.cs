namespace Tarnhollow.Engine;

/// <summary>For worlds with no screen: nothing is drawn, so nothing can be captured.</summary>
public sealed class NoScreenCapture(GameLog log) : IScreenCapture
{
    public void CapturePng(string path, Action<bool>? done = null)
    {
        log.Warning($"No screen to capture to {path}: running without a window");
        done?.Invoke(false);
    }

    public void CaptureFrame(Action<CapturedFrame?> done)
    {
        log.Warning("No screen to capture: running without a window");
        done(null);
    }
}
