using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarnhollow.Desktop.Platform;

// MonoGame reads the mouse as a state once a frame, so a press and release between two reads are never seen. SDL's
// event watch hears every button event as it is queued; the counts of left presses and releases since the last
// read let the host replay them. The library is the one MonoGame ships, as for the window's flags.
static unsafe class SdlMouseButtons
{
    const uint MouseButtonDown = 0x401;
    const uint MouseButtonUp = 0x402;
    const byte LeftButton = 1;
    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), then the button.
    const int ButtonOffset = 16;

    static int downs;
    static int ups;
    static bool watching;

    /// <summary>Starts counting; false where SDL can't be asked (the host then reads the state alone).</summary>
    public static bool Watch()
    {
        if (watching) return true;
        if (SdlLibrary.Export("SDL_AddEventWatch") is not { } export) return false;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, nint, int>, nint, void>)export)(&OnEvent, 0);
        watching = true;
        return true;
    }

    /// <summary>Left presses and releases since the last call.</summary>
    public static (int Downs, int Ups) Take() => (Interlocked.Exchange(ref downs, 0), Interlocked.Exchange(ref ups, 0));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnEvent(nint userdata, nint e)
    {
        var type = *(uint*)e;
        if ((type == MouseButtonDown || type == MouseButtonUp) && *((byte*)e + ButtonOffset) == LeftButton)
            Interlocked.Increment(ref type == MouseButtonDown ? ref downs : ref ups);
        return 1;
    }
}
