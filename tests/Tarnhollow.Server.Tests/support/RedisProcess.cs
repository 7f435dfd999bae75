using System.Diagnostics;
using System.Net.Sockets;
using Tarnhollow.Testing;

namespace Tarnhollow.Server.Tests.Support;

/// <summary>A throwaway redis-server on a free loopback port, stopped on dispose. .ci/run installs the package.</summary>
public sealed class RedisProcess : IDisposable
{
    readonly Process process;

    RedisProcess(Process process, int port)
    {
        this.process = process;
        Address = $"127.0.0.1:{port}";
    }

    public string Address { get; }

    public static async Task<RedisProcess> StartAsync()
    {
        var port = LoopbackPorts.FreePort();
        var start = new ProcessStartInfo("redis-server", $"--port {port} --bind 127.0.0.1 --save \"\" --appendonly no")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("redis-server is not installed (apt-get install redis-server; .ci/run does)", e);
        }
        process.StandardOutput.BaseStream.CopyToAsync(Stream.Null).Ignore();
        for (var attempt = 0; attempt < 100; attempt++)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync("127.0.0.1", port);
                return new RedisProcess(process, port);
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        process.Kill();
        throw new InvalidOperationException("redis-server did not start listening");
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(5000);
        process.Dispose();
    }
}
