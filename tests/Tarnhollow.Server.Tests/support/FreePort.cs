using System.Net;
using System.Net.Sockets;

namespace Tarnhollow.Server.Tests.Support;

public static class FreePort
{
    /// <summary>A loopback port nothing listens on now (for the silo, which needs its port before it starts).</summary>
    public static int Next()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
