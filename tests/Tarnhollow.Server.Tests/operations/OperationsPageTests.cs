using System.Net;
using OpenQA.Selenium;
using OpenQA.Selenium.Support.UI;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Tests.Gateway;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Server.Tests.Operations;

public class OperationsPageTests
{
    [SkippableFact]
    public async Task The_page_in_a_real_browser_refuses_a_wrong_key_then_shows_a_room_a_client_opened()
    {
        var missing = HeadlessChromium.MissingReason();
        Skip.If(missing != null, missing);
        var key = "operator " + Guid.NewGuid().ToString("N");
        var log = new LogRecorder();
        await using var server = await TestServer.StartAsync(log, extra: ["--Operations:Key", key]);
        var version = "page-" + Guid.NewGuid().ToString("N")[..8];
        var room = "Watched room " + version;
        await using var ann = await WireClient.HelloAsync(server.Realtime, version, "Ann");
        await ann.SendAsync(RoomFrames.CreateQuickPlay(room));
        await ann.ExpectAsync<JoinedFrame>();

        using var browser = new HeadlessChromium();
        var page = browser.Page;
        var wait = new WebDriverWait(page, TimeSpan.FromSeconds(20));
        var ops = new Uri(server.Http, "/ops").ToString();
        page.Navigate().GoToUrl(ops);
        page.FindElement(By.Id("key")).SendKeys("not the key");
        page.FindElement(By.Id("enter")).Click();
        wait.Until(p => p.FindElement(By.Id("message")).Text.Length > 0);
        Assert.Equal("That is not the operator key.", page.FindElement(By.Id("message")).Text);
        Assert.Empty(page.FindElements(By.Id("silos")));

        page.FindElement(By.Id("key")).SendKeys(key);
        page.FindElement(By.Id("enter")).Click();
        var silos = wait.Until(p => p.FindElements(By.Id("silos")).SingleOrDefault());
        wait.Until(_ => silos.Text.Contains(room));
        Assert.Contains($"{version}: 1", silos.Text);
        Assert.Equal(ops, page.Url);
        Assert.NotNull(page.FindElement(By.CssSelector("#chart path")));
        if (Environment.GetEnvironmentVariable("TARNHOLLOW_OPS_SCREENSHOT") is { Length: > 0 } shot) page.GetScreenshot().SaveAsFile(shot);

        // The page refreshes itself: the room's end shows without a reload.
        await ann.SendAsync(new LeaveFrame());
        await ann.ExpectAsync<LeftFrame>();
        wait.Until(_ => !silos.Text.Contains(room));

        lock (log.Lines) Assert.DoesNotContain(log.Lines, line => line.Text.Contains(key));
    }

    [Fact]
    public async Task Without_a_key_set_the_page_is_off_and_with_one_the_figures_need_it()
    {
        await using (var off = await TestServer.StartAsync())
        {
            using var http = new HttpClient { BaseAddress = off.Http };
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/ops")).StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/ops/figures")).StatusCode);
        }

        var key = Guid.NewGuid().ToString("N");
        await using var on = await TestServer.StartAsync(extra: ["--Operations:Key", key]);
        using var client = new HttpClient { BaseAddress = on.Http };
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync("/ops/figures")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Figures(client, key[..^1])).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Figures(client, key + "x")).StatusCode);
        using var admitted = await Figures(client, key);
        Assert.Equal(HttpStatusCode.OK, admitted.StatusCode);
        Assert.Contains("\"silos\":[{", await admitted.Content.ReadAsStringAsync());
    }

    static Task<HttpResponseMessage> Figures(HttpClient client, string key)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/ops/figures");
        request.Headers.Add("X-Operator-Key", key);
        return client.SendAsync(request);
    }
}
