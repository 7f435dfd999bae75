/*
 * Checks how SocialPage.PageOf derives a web page address from the room service's socket address:
 * ws becomes http, wss becomes https, a last segment of rt is replaced by community, and another
 * last segment, such as socket, is kept with community added after it.
 */
using Tarnhollow.Client.Menu;

namespace Tarnhollow.Client.Tests.Scenes;

public class SocialPageAddressTests
{
    [Theory]
    [InlineData("ws://127.0.0.1:47800/rt", "http://127.0.0.1:47800/community")]
    [InlineData("wss://play.tarnhollow.test/rt", "https://play.tarnhollow.test/community")]
    [InlineData("ws://10.0.0.5:9000/game/rt", "http://10.0.0.5:9000/game/community")]
    [InlineData("ws://10.0.0.5:9000/socket", "http://10.0.0.5:9000/socket/community")]
    public void The_page_is_on_the_server_of_the_room_service_socket(string realtime, string page) =>
        Assert.Equal(new Uri(page), SocialPage.PageOf(new Uri(realtime)));
}
