using System.Diagnostics;
using System.Net.WebSockets;
using static Tarnhollow.Testing.LoopbackPorts;

namespace Tarnhollow.Bench.Realtime;

/// <summary>The built server run as its own process on free loopback ports, as `dotnet run` would run it.</summary>
sealed class ServerProcess : IDisposable
{
    readonly Process process;
    readonly DirectoryInfo dataFolder;

    ServerProcess(Process process, int port, DirectoryInfo dataFolder)
    {
        this.process = process;
        this.dataFolder = dataFolder;
        Realtime = new Uri($"ws://127.0.0.1:{port}/rt");
    }

    public Uri Realtime { get; }

    /// <summary>Starts it and waits for its first accepted WebSocket; `coldStart` is the time from launch to that.</summary>
    /// <param name="cluster">Extra settings (a Redis address and a cluster id) for servers that form one cluster.</param>
    public static async Task<(ServerProcess server, TimeSpan coldStart)> StartAsync(params string[] cluster)
    {
        var program = ServerProgram();
        var port = FreePort();
        // The backends' database and logs stay out of the user's data folder.
        var dataFolder = Directory.CreateTempSubdirectory("tarnhollow-bench-server-");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { program, "--port", port.ToString(), "--silo-port", FreePort().ToString(), "--Logging:LogLevel:Default", "Warning",
                "--Backend:DataFolder", dataFolder.FullName,
                // The load clients' marks are no match a referee could follow: these are the relay's figures.
                "--Referee:Enabled", "false" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] own = ["--cluster-id", "bench-" + port];
        foreach (var setting in cluster.Length > 0 ? cluster : own) start.ArgumentList.Add(setting);
        var clock = Stopwatch.StartNew();
        var process = Process.Start(start)!;
        _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
        var server = new ServerProcess(process, port, dataFolder);
        for (var attempt = 0; attempt < 3000; attempt++)
        {
            if (process.HasExited) throw new InvalidOperationException($"the server exited with code {process.ExitCode}");
            try
            {
                using var probe = new ClientWebSocket();
                await probe.ConnectAsync(server.Realtime, CancellationToken.None);
                var coldStart = clock.Elapsed;
                await probe.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                return (server, coldStart);
            }
            catch (WebSocketException)
            {
                await Task.Delay(5);
            }
        }
        server.Dispose();
        throw new InvalidOperationException("the server did not accept a socket within the probes");
    }

    // The server's own build output, whose packages are compiled ahead of time as they are in a Release build; the
    // copy beside the bench has them as IL only. Built with the bench, since the bench references the server.
    static string ServerProgram()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (!File.Exists(Path.Combine(folder.FullName, "Tarnhollow.sln"))) continue;
            var built = Path.Combine(folder.FullName, "src", "Tarnhollow.Server", "bin", "Release", "net10.0", "Tarnhollow.Server.dll");
            if (File.Exists(built)) return built;
            break;
        }
        return Path.Combine(AppContext.BaseDirectory, "Tarnhollow.Server.dll");
    }

    /// <summary>The resident memory of the server process, in bytes.</summary>
    public long ResidentBytes() => ResidentBytesOf(process.Id);

    /// <summary>The resident memory of a process, in bytes.</summary>
    public static long ResidentBytesOf(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        return 0;
    }

    /// <summary>The CPU time the server process has used, user and system together.</summary>
    public TimeSpan CpuTime()
    {
        process.Refresh();
        return process.TotalProcessorTime;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
        dataFolder.Delete(recursive: true);
    }
}
