using System.Runtime.InteropServices;

namespace Tarnhollow.Desktop.Platform;

// MonoGame tells focus but not minimisation; SDL's window flags tell it. The SDL library is the one MonoGame
// ships and has already loaded, so asking it for one more export costs nothing.
static unsafe class SdlWindowState
{
    const uint MinimisedFlag = 0x40;

    static readonly delegate* unmanaged<nint, uint> getWindowFlags = LoadGetWindowFlags();

    /// <summary>Whether SDL's window flags can be read here.</summary>
    public static bool Available => getWindowFlags != null;

    /// <summary>Whether the SDL window is minimised; null when SDL can't be asked.</summary>
    public static bool? IsMinimised(nint window)
    {
        if (getWindowFlags == null || window == 0) return null;
        return (getWindowFlags(window) & MinimisedFlag) != 0;
    }

    static delegate* unmanaged<nint, uint> LoadGetWindowFlags() =>
        SdlLibrary.Export("SDL_GetWindowFlags") is { } export ? (delegate* unmanaged<nint, uint>)export : null;
}
