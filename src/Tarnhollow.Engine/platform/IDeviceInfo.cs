namespace Tarnhollow.Engine;

/// <summary>Facts about the machine the game runs on.</summary>
public interface IDeviceInfo
{
    string Platform { get; }
    string Model { get; }

    /// <summary>An identifier of this installation that stays the same across runs.</summary>
    string UniqueIdentifier { get; }

    /// <summary>The window's size in pixels (the design size when there is none).</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>True while the application is paused (on the desktop: the window is minimised).</summary>
    bool IsPaused { get; }
}
