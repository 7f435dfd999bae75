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

    static delegate* unmanaged<nint, uint> LoadGetWindowFlags()
    {
        var name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        var rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : "linux-x64";
        if (RuntimeInformation.ProcessArchitecture == Architecture.Arm64 && !OperatingSystem.IsMacOS()) rid = rid.Replace("x64", "arm64");
        string[] candidates = [Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name), Path.Combine(AppContext.BaseDirectory, name), name];
        foreach (var candidate in candidates)
        {
            try
            {
                if ((Path.IsPathRooted(candidate) ? NativeLibrary.TryLoad(candidate, out var handle)
                        : NativeLibrary.TryLoad(candidate, typeof(SdlWindowState).Assembly, null, out handle)) &&
                    NativeLibrary.TryGetExport(handle, "SDL_GetWindowFlags", out var export))
                    return (delegate* unmanaged<nint, uint>)export;
            }
            catch (Exception)
            {
                // A library that won't load is no worse than none.
            }
        }
        return null;
    }
}
