namespace Tarnhollow.Engine;

/// <summary>How the game asks to be shown: the host applies it (a headless run has nothing to apply it to).</summary>
public sealed class DisplayMode
{
    bool fullScreen;

    /// <summary>Full screen, or a window.</summary>
    public bool FullScreen
    {
        get => fullScreen;
        set
        {
            if (fullScreen == value) return;
            fullScreen = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Raised when a request changes; the host applies it.</summary>
    public event Action? Changed;
}
