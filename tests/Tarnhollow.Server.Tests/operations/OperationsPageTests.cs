/*
 * Checks the operator page at /ops and its JSON at /ops/figures against servers started for each
 * test, with the key given on the command line. One test drives the page through a browser while a
 * wire client opens and leaves a room; the others speak plain HTTP, and Figures sends the key as a
 * header for them. Rooms are opened under a version from MetricsTests.OwnVersion, so the
 * per-version figures can be compared exactly.
 */
using System.Net;
using System.Text.Json;
using OpenQA.Selenium.Support.UI;
using OpenQA.Selenium;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Tests.Gateway;
using Tarnhollow.Server.Tests.Support;
using Tarnhollow.Testing;

namespace Tarnhollow.Server.Tests.Operations;

public class OperationsPageTests
{
    /// <summary>
    /// Skip.If works by throwing, which a plain Fact would report as a failure; SkippableFact turns
    /// it into a skip.
    /// </summary>
    [SkippableFact]
    public async Task The_page_in_a_real_browser_refuses_a_wrong_key_then_shows_a_room_a_client_opened()
    {
        var missing = HeadlessChromium.MissingReason();
        Skip.If(missing != null, missing);
        // A random key cannot turn up in the log by chance, so finding it there at the end would
        // mean the server wrote it.
        var key = "operator " + Guid.NewGuid().ToString("N");
        var log = new LogRecorder();
        await using var server = await TestServer.StartAsync(log, extra: ["--Operations:Key", key]);
        var version = MetricsTests.OwnVersion();
        var room = "Watched room " + version;
        // Ann stays connected while the page is read, which keeps her room open until the test
        // sends her LeaveFrame.
        await using var ann = await WireClient.HelloAsync(server.Realtime, version, "Ann");
        await ann.SendAsync(RoomFrames.CreateQuickPlay(room));
        await ann.ExpectAsync<JoinedFrame>();

        using var browser = new HeadlessChromium();
        var page = browser.Page;
        var wait = new WebDriverWait(page, TimeSpan.FromSeconds(20));
        // A form's answer replaces the document under the elements found before it.
        wait.IgnoreExceptionTypes(typeof(StaleElementReferenceException));
        var ops = new Uri(server.Http, "/ops").ToString();
        page.Navigate().GoToUrl(ops);
        page.FindElement(By.Id("key")).SendKeys("not the key");
        page.FindElement(By.Id("enter")).Click();
        wait.Until(p => p.FindElement(By.Id("message")).Text.Length > 0);
        Assert.Equal("That is not the operator key.", page.FindElement(By.Id("message")).Text);
        // A refused key must show the message alone: the element that holds the figures is absent
        // from the document, not merely empty.
        Assert.Empty(page.FindElements(By.Id("silos")));

        // The key field is looked up again because the refusal came as a new document, and the
        // element found earlier belongs to the old one.
        page.FindElement(By.Id("key")).SendKeys(key);
        page.FindElement(By.Id("enter")).Click();
        // Finds the element anew on each call, so a wait that polls it reads the current document
        // after the form's answer or a refresh.
        string Silos() => page.FindElement(By.Id("silos")).Text;
        wait.Until(_ => Silos().Contains(room));
        Assert.Contains($"{version}: 1", Silos());
        // The address is the same after entry, so the key was not carried into a query string.
        Assert.Equal(ops, page.Url);
        Assert.NotNull(page.FindElement(By.CssSelector("#chart path")));

        // The page refreshes itself: the room's end shows without a reload.
        await ann.SendAsync(new LeaveFrame());
        await ann.ExpectAsync<LeftFrame>();
        wait.Until(_ => !Silos().Contains(room));

        // The server is still running and may log during the search, hence the lock.
        lock (log.Lines) Assert.DoesNotContain(log.Lines, line => line.Text.Contains(key));
    }

    [Fact]
    public async Task Without_a_key_set_the_page_is_off_and_with_one_the_figures_need_it()
    {
        // The block disposes the server without a key before the one with a key starts.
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
        // A key one character short and one character long are both refused, so neither a prefix
        // match nor a check of only the first 32 characters would pass.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Figures(client, key[..^1])).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Figures(client, key + "x")).StatusCode);
        using var admitted = await Figures(client, key);
        Assert.Equal(HttpStatusCode.OK, admitted.StatusCode);
        // The text includes the opening brace of a first entry, so an empty list of silos would
        // fail.
        Assert.Contains("\"silos\":[{", await admitted.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task After_ten_wrong_keys_an_address_is_held_back_even_with_the_right_one()
    {
        var key = Guid.NewGuid().ToString("N");
        await using var server = await TestServer.StartAsync(extra: ["--Operations:Key", key]);
        // With redirects followed, the client would report the page it landed on; switched off,
        // the status and headers are those of the POST's own answer.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = server.Http };
        Task<HttpResponseMessage> Enter(string guess) => client.PostAsync("/ops", new FormUrlEncodedContent([KeyValuePair.Create("key", guess)]));

        // Guesses 0 to 9 must each get 403, so the hold may not begin early; the eleventh request
        // carries the right key and must get 429.
        for (var i = 0; i < 10; i++) Assert.Equal(HttpStatusCode.Forbidden, (await Enter("guess " + i)).StatusCode);
        using var held = await Enter(key);
        Assert.Equal(HttpStatusCode.TooManyRequests, held.StatusCode);
        // A cookie handed out alongside the 429 would still let the caller in later, which the
        // status alone would not show.
        Assert.False(held.Headers.Contains("Set-Cookie"));
    }

    [Fact]
    public async Task Either_silo_of_a_cluster_shows_both_silos_and_the_room_on_the_one_that_holds_it()
    {
        var key = Guid.NewGuid().ToString("N");
        // A cluster id of its own keeps these two silos apart from those of other tests and runs.
        var cluster = "ops-silos-" + Guid.NewGuid().ToString("N");
        // The port is picked before either server starts, because the second must be told where to
        // find the first.
        var primaryPort = LoopbackPorts.FreePort();
        await using var first = await TestServer.StartAsync(siloPort: primaryPort, extra: ["--cluster-id", cluster, "--Operations:Key", key]);
        await using var second = await TestServer.StartAsync(primarySilo: $"127.0.0.1:{primaryPort}", extra: ["--cluster-id", cluster, "--Operations:Key", key]);
        var version = MetricsTests.OwnVersion();
        await using var ann = await WireClient.HelloAsync(first.Realtime, version, "Ann");
        await ann.SendAsync(RoomFrames.CreateQuickPlay("Cluster room " + version));
        await ann.ExpectAsync<JoinedFrame>();

        // Ann is connected to the first server and the figures are asked of the second, so her
        // room can show only if the silos share what they know.
        using var client = new HttpClient { BaseAddress = second.Http };
        JsonElement silos = default;
        // The other silo's figures arrive with its next report, within a couple of seconds.
        for (var i = 0; i < 100; i++)
        {
            using var answer = await Figures(client, key);
            // Clone detaches the element from its JsonDocument, so it can be kept and read after
            // the loop.
            silos = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.GetProperty("silos").Clone();
            // Both conditions are needed, as two silos may be listed before the room is reported.
            // After 100 tries the loop just ends, and the assertions below judge the last answer.
            if (silos.GetArrayLength() == 2 && silos.EnumerateArray().Any(s => s.GetProperty("roomsByVersion").TryGetProperty(version, out _))) break;
            await Task.Delay(100);
        }
        Assert.Equal(2, silos.GetArrayLength());
        var holding = silos.EnumerateArray().Where(s => s.GetProperty("roomsByVersion").TryGetProperty(version, out _)).ToList();
        // Single fails if both silos claim the version, so the room must be counted once, on one
        // silo.
        Assert.Equal(1, Assert.Single(holding).GetProperty("roomsByVersion").GetProperty(version).GetInt32());
        Assert.Contains(holding[0].GetProperty("newestRooms").EnumerateArray(), r => r.GetProperty("name").GetString() == "Cluster room " + version);
    }

    /// <summary>
    /// Builds a new request for each call, since HttpClient refuses to send the same message twice.
    /// </summary>
    static Task<HttpResponseMessage> Figures(HttpClient client, string key)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/ops/figures");
        request.Headers.Add("X-Operator-Key", key);
        return client.SendAsync(request);
    }
}
