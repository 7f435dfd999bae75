using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>
/// An X display of its own (Xvfb, as .ci/with-xvfb starts one), so a game that needs no pointer can play beside
/// other windows without sharing a screen: its own pictures, its own focus. Stopped when disposed.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    readonly Process server;

    VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, such as ":7".</summary>
    public string Name { get; }

    /// <summary>A screen taller than the 720x1280 window; Xvfb picks a free display number and prints it.</summary>
    public static VirtualDisplay Start()
    {
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "800x1400x24", "-nolisten", "tcp" }) info.ArgumentList.Add(arg);
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || number.Result is not { Length: > 0 } line)
        {
            try { server.Kill(); } catch (InvalidOperationException) { /* it has exited */ }
            server.Dispose();
            throw new InvalidOperationException("Xvfb named no display within 20 s");
        }
        return new VirtualDisplay(server, ":" + line.Trim());
    }

    // Stopped with SIGTERM, so it removes its lock file and socket; killed only when it does not go.
    public void Dispose()
    {
        try
        {
            if (!server.HasExited && (kill(server.Id, Sigterm) != 0 || !server.WaitForExit(5000))) server.Kill();
        }
        catch (InvalidOperationException) { /* it has exited */ }
        server.Dispose();
    }

    const int Sigterm = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
