using System.Net;
using System.Net.Sockets;

namespace Tarnhollow.Server.Hosting;

// Tries the ports the server will listen on before it starts, so one that another program holds is said in one
// line instead of failing half-way through the start (the silo up, the web server not) with a stack dump.
static class PortCheck
{
    // What is taken, in words, or null when every fixed port is free (port 0 is picked at start and always free).
    public static string? FirstTaken(ServerSettings settings)
    {
        var siloAddress = settings.Redis is null ? IPAddress.Loopback : IPAddress.Parse(settings.AdvertisedAddress);
        if (settings.Port != 0 && IsTaken(Resolve(settings.Address), settings.Port))
            return $"port {settings.Port} on {settings.Address} (Server:Port) is in use by another program";
        if (settings.SiloPort != 0 && IsTaken(siloAddress, settings.SiloPort))
            return $"the silo port {settings.SiloPort} on {siloAddress} (Orleans:SiloPort) is in use by another program";
        return null;
    }

    static IPAddress Resolve(string address) =>
        address is "localhost" ? IPAddress.Loopback : IPAddress.TryParse(address, out var ip) ? ip : Dns.GetHostAddresses(address)[0];

    static bool IsTaken(IPAddress address, int port)
    {
        using var probe = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            probe.Bind(new IPEndPoint(address, port));
            return false;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            return true;
        }
    }
}
