using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>Reads, as each frame steps, what the window's drawing of the last frame drawn allocated.</summary>
sealed class DrawingBytesRecorder : Component
{
    public GameWindowHost host = null!;
    public readonly List<long> seen = [];
    long drawn;

    protected override void Update()
    {
        if (host.FramesDrawn == drawn) return;
        drawn = host.FramesDrawn;
        seen.Add(host.LastDrawingBytes);
    }
}
