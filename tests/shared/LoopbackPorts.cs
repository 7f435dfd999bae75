using System.Net;
using System.Net.Sockets;

namespace Tarnhollow.Testing;

/// <summary>Ports on loopback for servers a test or a benchmark starts.</summary>
static class LoopbackPorts
{
    /// <summary>A port nothing listens on at this moment: the system's pick, let go at once.</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
