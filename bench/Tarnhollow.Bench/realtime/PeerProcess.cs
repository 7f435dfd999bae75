using System.ComponentModel;
using System.Diagnostics;
using System.Net.WebSockets;
using static Tarnhollow.Testing.LoopbackPorts;

namespace Tarnhollow.Bench.Realtime;

/// <summary>
/// The comparison peer: a room service of one node process (Colyseus 0.16 with its WebSocket transport), installed
/// into a temporary folder with npm, serving a relay room of two clients whose messages go to the other one.
/// </summary>
sealed class PeerProcess : IDisposable
{
    static readonly string[] Packages = ["@colyseus/core@0.16.26", "@colyseus/ws-transport@0.16.5", "ws@8"];

    const string RelayServer = """
        const { Server, Room } = require("@colyseus/core");
        const { WebSocketTransport } = require("@colyseus/ws-transport");
        class Relay extends Room {
          onCreate() {
            this.maxClients = 2;
            this.onMessage("*", (client, type, message) => {
              for (const other of this.clients) if (other !== client) other.send(type, message);
            });
          }
        }
        const [port, pingInterval] = process.argv.slice(2).map(Number);
        const server = new Server({ transport: new WebSocketTransport({ pingInterval }), greet: false });
        server.define("relay", Relay);
        server.listen(port, "127.0.0.1");
        """;

    readonly Process process;

    PeerProcess(Process process, int port)
    {
        this.process = process;
        Http = new Uri($"http://127.0.0.1:{port}/");
    }

    public Uri Http { get; }

    /// <summary>Installs the peer into <paramref name="folder"/>; null when done, else why it could not be.</summary>
    public static async Task<string?> InstallAsync(DirectoryInfo folder)
    {
        File.WriteAllText(Path.Combine(folder.FullName, "package.json"), """{ "name": "relay-peer", "private": true }""");
        File.WriteAllText(Path.Combine(folder.FullName, "relay.js"), RelayServer);
        var install = new ProcessStartInfo("npm")
        {
            ArgumentList = { "install", "--no-audit", "--no-fund", "--loglevel=error", "--prefix", folder.FullName },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var package in Packages) install.ArgumentList.Add(package);
        try
        {
            using var npm = Process.Start(install)!;
            var output = npm.StandardOutput.ReadToEndAsync();
            var errors = npm.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            try
            {
                await npm.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                npm.Kill(entireProcessTree: true);
                return "npm install took more than 3 minutes";
            }
            if (npm.ExitCode != 0) return $"npm install ended with code {npm.ExitCode}: {(await errors).Trim().Split('\n').LastOrDefault()}";
            await output;
        }
        catch (Win32Exception)
        {
            return "npm is not installed (Debian's nodejs and npm packages give it)";
        }
        return null;
    }

    /// <summary>Starts the installed peer and waits for its first accepted WebSocket; `coldStart` is the time from launch to that.</summary>
    /// <param name="pingInterval">The transport's keep-alive ping of every socket, in ms; 0 for none.</param>
    public static async Task<(PeerProcess peer, TimeSpan coldStart)> StartAsync(DirectoryInfo folder, int pingInterval)
    {
        var port = FreePort();
        var start = new ProcessStartInfo("node")
        {
            ArgumentList = { "relay.js", port.ToString(), pingInterval.ToString() },
            WorkingDirectory = folder.FullName,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["NODE_ENV"] = "production";
        var clock = Stopwatch.StartNew();
        var process = Process.Start(start)!;
        _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
        var peer = new PeerProcess(process, port);
        // Any path upgrades; the transport then refuses the seatless socket, which is answer enough.
        var probeUri = new Uri($"ws://127.0.0.1:{port}/probe/probe");
        for (var attempt = 0; attempt < 3000; attempt++)
        {
            if (process.HasExited) throw new InvalidOperationException($"the peer exited with code {process.ExitCode}");
            try
            {
                using var probe = new ClientWebSocket();
                await probe.ConnectAsync(probeUri, CancellationToken.None);
                var coldStart = clock.Elapsed;
                probe.Abort();
                return (peer, coldStart);
            }
            catch (WebSocketException)
            {
                await Task.Delay(5);
            }
        }
        peer.Dispose();
        throw new InvalidOperationException("the peer did not accept a socket within the probes");
    }

    public long ResidentBytes() => ServerProcess.ResidentBytesOf(process.Id);

    /// <summary>The CPU time the peer has used, user and system together.</summary>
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
    }
}
