namespace Tarnhollow.Client.Platform;

/// <summary>Where the room service's socket is: on the embedded server by default, or on the server the player names.</summary>
public static class RoomServiceAddress
{
    /// <summary>The socket of the server the game hosts itself on its default port.</summary>
    public static readonly Uri Default = new("ws://127.0.0.1:47800/rt");

    /// <summary>
    /// The socket of a server given by its address: http://HOST:PORT (or https) is the server, whose socket is
    /// /rt under it on ws (or wss); a ws:// or wss:// address is the socket itself. Null for any other address.
    /// </summary>
    public static Uri? Of(Uri server)
    {
        if (!server.IsAbsoluteUri || server.Host.Length == 0) return null;
        var socketScheme = server.Scheme switch
        {
            "http" => "ws",
            "https" => "wss",
            "ws" or "wss" => "",
            _ => null,
        };
        if (socketScheme == null) return null;
        if (socketScheme.Length == 0) return server;
        var path = server.AbsolutePath.TrimEnd('/') + "/rt";
        return new UriBuilder(server) { Scheme = socketScheme, Path = path, Query = "", Fragment = "" }.Uri;
    }

    /// <summary>
    /// The server a socket belongs to, where its HTTP services are: ws://HOST:PORT/PATH/rt is served by
    /// http://HOST:PORT/PATH/ (https for wss); a socket not named /rt by the folder it is in.
    /// </summary>
    public static Uri ServerOf(Uri socket)
    {
        var path = socket.AbsolutePath;
        var folder = path.EndsWith("/rt", StringComparison.Ordinal) ? path[..^2] : path.TrimEnd('/') + "/";
        return new UriBuilder(socket) { Scheme = socket.Scheme == "wss" ? "https" : "http", Path = folder, Query = "", Fragment = "" }.Uri;
    }
}
