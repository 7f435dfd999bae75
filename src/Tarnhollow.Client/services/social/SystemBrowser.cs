using System.Diagnostics;

namespace Tarnhollow.Client.Services;

/// <summary>The operating system's own browser: xdg-open on Linux, open on macOS, the shell on Windows.</summary>
public sealed class SystemBrowser : ISystemBrowser
{
    public void Open(Uri address)
    {
        var info = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(address.ToString()) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows()) info.ArgumentList.Add(address.ToString());
        using var _ = Process.Start(info);
    }
}
