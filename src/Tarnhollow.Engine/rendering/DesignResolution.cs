namespace Tarnhollow.Engine;

/// <summary>The portrait screen the UI is laid out on; the host scales it into the window.</summary>
public static class DesignResolution
{
    public const int Width = 720;
    public const int Height = 1280;
}
