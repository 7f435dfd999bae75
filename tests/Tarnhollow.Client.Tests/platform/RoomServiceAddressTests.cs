/*
 * Checks that an http or https server address becomes ws or wss with rt added to its path, that a
 * ws or wss address stays as given, and that other schemes give null.
 */
using Tarnhollow.Client.Platform;

namespace Tarnhollow.Client.Tests.Platform;

public class RoomServiceAddressTests
{
    /// <summary>
    /// A trailing slash is not doubled: /game/ becomes /game/rt.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:47800", "ws://127.0.0.1:47800/rt")]
    [InlineData("https://play.example.org", "wss://play.example.org/rt")]
    [InlineData("http://10.0.0.5:9000/game/", "ws://10.0.0.5:9000/game/rt")]
    [InlineData("ws://127.0.0.1:5000/rt", "ws://127.0.0.1:5000/rt")]
    [InlineData("wss://play.example.org/custom", "wss://play.example.org/custom")]
    [InlineData("ftp://127.0.0.1", null)]
    [InlineData("file:///tmp/socket", null)]
    public void A_server_address_names_its_socket(string server, string? socket) =>
        Assert.Equal(socket, RoomServiceAddress.Of(new Uri(server))?.ToString());
}
