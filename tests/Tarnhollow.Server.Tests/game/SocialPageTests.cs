/*
 * Clicks the community button in a headless game's menu and follows the address the game opens.
 * FetchingBrowser takes the system browser's place: it notes the address and starts a GET, which
 * the test awaits once the frames are done. The address must lie on the same server whose realtime
 * address the game was given.
 */
using System.Net;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;
using Tarnhollow.Server.Community;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Server.Tests.Game;

public class SocialPageTests
{
    // Takes the address the game opens and reads it, as a browser would.
    sealed class FetchingBrowser : ISystemBrowser
    {
        /// <summary>
        /// Keeps each address, so a click that opened the page twice would fail Assert.Single.
        /// </summary>
        public readonly List<Uri> Opened = [];
        /// <summary>
        /// Null until Open is called.
        /// </summary>
        public Task<HttpResponseMessage>? Page;

        public void Open(Uri address)
        {
            Opened.Add(address);
            // Open is called from within a frame and cannot wait, so the request is left running
            // for the test to await.
            Page = new HttpClient { Timeout = TimeSpan.FromSeconds(10) }.GetAsync(address);
        }
    }

    [Fact]
    public async Task Community_in_the_menu_opens_the_page_of_the_server_the_game_plays_on()
    {
        await using var server = await TestServer.StartAsync();
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-social-{Guid.NewGuid():N}.json");
        using var world = new World(random: new SeededRandom(1), preferencesPath: preferences);
        var browser = new FetchingBrowser();
        using (world.Enter())
        {
            ClientBoot.Register(world);
            world.Realtime.Use(new WebSocketRoomService(world, server.Realtime));
            world.Scene.Load(MainMenuScene.Name);
            world.RunFrames(2);
            // The browser must be replaced before the click, or the game would use its own.
            world.Scene.Find("MainMenuCanvas")!.GetComponent<MainMenuController>()!.browser = browser;
            world.Pointer.QueueMove(MainMenuScene.CommunityButton);
            // Press and release are queued for separate steps, so the menu sees the button go down
            // in one frame and up in the next.
            world.Pointer.QueueDown(MainMenuScene.CommunityButton);
            world.Step(1f / 60);
            world.Pointer.QueueUp(MainMenuScene.CommunityButton);
            world.Step(1f / 60);
        }

        Assert.Equal(new Uri(server.Http, SocialPage.PagePath), Assert.Single(browser.Opened));
        using var page = await browser.Page!;
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        Assert.Contains($"<title>{CommunityPage.Title}</title>", await page.Content.ReadAsStringAsync());
        File.Delete(preferences);
    }
}
