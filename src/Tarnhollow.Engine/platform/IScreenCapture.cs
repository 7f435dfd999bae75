namespace Tarnhollow.Engine;

/// <summary>Takes a picture of what is on screen; the host saves it after the next frame is drawn.</summary>
public interface IScreenCapture
{
    /// <summary>Saves the next drawn frame as a PNG file; <paramref name="done"/> says whether it was written.</summary>
    void CapturePng(string path, Action<bool>? done = null);

    /// <summary>Hands the next drawn frame over in memory; null when there is nothing to capture.</summary>
    void CaptureFrame(Action<CapturedFrame?> done);
}
