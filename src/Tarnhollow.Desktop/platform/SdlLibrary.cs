using System.Runtime.InteropServices;

namespace Tarnhollow.Desktop.Platform;

// The SDL library MonoGame ships and has already loaded: asking it for an export costs nothing.
static class SdlLibrary
{
    static readonly nint handle = Load();

    /// <summary>The address of an SDL function, or null where SDL can't be loaded or lacks it.</summary>
    public static nint? Export(string name) => handle != 0 && NativeLibrary.TryGetExport(handle, name, out var export) ? export : null;

    static nint Load()
    {
        var name = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        var rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : "linux-x64";
        if (RuntimeInformation.ProcessArchitecture == Architecture.Arm64 && !OperatingSystem.IsMacOS()) rid = rid.Replace("x64", "arm64");
        string[] candidates = [Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name), Path.Combine(AppContext.BaseDirectory, name), name];
        foreach (var candidate in candidates)
        {
            try
            {
                if (Path.IsPathRooted(candidate) ? NativeLibrary.TryLoad(candidate, out var loaded)
                        : NativeLibrary.TryLoad(candidate, typeof(SdlLibrary).Assembly, null, out loaded))
                    return loaded;
            }
            catch (Exception)
            {
                // A library that won't load is no worse than none.
            }
        }
        return 0;
    }
}
