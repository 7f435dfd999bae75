using System.Diagnostics;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The operating system's own browser: xdg-open on Linux, open on macOS, the shell on Windows. A machine without one
/// fails the sign-in with "browser_unavailable" instead of leaving it waiting.
/// </summary>
public sealed class SystemBrowser : ISystemBrowser
{
    public void Open(Uri address)
    {
        try { Start(address); }
        catch (System.ComponentModel.Win32Exception e) { throw new OAuthException("browser_unavailable", "no browser could be opened: " + e.Message); }
    }

    static void Start(Uri address)
    {
        var info = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(address.ToString()) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        if (!OperatingSystem.IsWindows()) info.ArgumentList.Add(address.ToString());
        using var _ = Process.Start(info);
    }
}
