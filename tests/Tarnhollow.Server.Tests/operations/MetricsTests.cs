using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Hosting;
using Tarnhollow.Server.Tests.Gateway;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Server.Tests.Operations;

// The process's figures are shared by every server a test run starts, and other classes run alongside: counters are
// checked to have moved at least by this test's load, and the per-version gauges exactly, on a version of its own.
public class MetricsTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    // A game version no other test uses (digits and dots, as the service requires; no trailing zero, which would
    // read as another text of the same version), so its per-version figures are this test's alone.
    internal static string OwnVersion() => $"7.{Random.Shared.Next(1, 100_000_000)}1";

    RunningServer Server => fixture.Server;

    async Task<PrometheusText> ScrapeAsync()
    {
        using var http = new HttpClient { BaseAddress = Server.Http };
        using var answer = await http.GetAsync("/metrics");
        answer.EnsureSuccessStatusCode();
        Assert.StartsWith("text/plain", answer.Content.Headers.ContentType!.MediaType);
        return PrometheusText.Parse(await answer.Content.ReadAsStringAsync());
    }

    // The server ends a connection after its socket closes: the figures catch up a moment later.
    async Task<PrometheusText> ScrapeUntilAsync(Func<PrometheusText, bool> done)
    {
        for (var i = 0; i < 100; i++)
        {
            var scraped = await ScrapeAsync();
            if (done(scraped)) return scraped;
            await Task.Delay(50);
        }
        return await ScrapeAsync();
    }

    [Fact]
    public async Task Metrics_parse_as_prometheus_text_and_move_with_a_scripted_load()
    {
        var version = OwnVersion();
        var before = await ScrapeAsync();

        var (ann, bob) = await SocketMatchTests.OpenQuickPlayAsync(Server.Realtime, Server.Realtime, version, "Metrics room " + version);
        await using (bob)
        {
            await using (ann)
            {
                await ann.SendTextAsync("not json at all");
                await ann.ExpectAsync<ErrorFrame>();
                // The same swap from both sides: the match takes it from the mover at most.
                await ann.SendAsync(new RaiseFrame(EventCode.SwapRequest, [0, 0, 1, 0]));
                await bob.SendAsync(new RaiseFrame(EventCode.SwapRequest, [0, 0, 1, 0]));
                await ann.SendAsync(new PingFrame(5));
                await bob.SendAsync(new PingFrame(5));
                await ann.ExpectAsync<PongFrame>();
                await bob.ExpectAsync<PongFrame>();

                var loaded = await ScrapeAsync();
                Assert.Equal(2, loaded.Sum("tarnhollow_players", ("version", version)));
                Assert.Equal(1, loaded.Sum("tarnhollow_rooms", ("version", version)));
                Assert.Equal("gauge", loaded.Types["tarnhollow_players"]);
                // Two teams, two formations and two swaps went in; each side was told of the other's name and team.
                Assert.True(Moved(before, loaded, "tarnhollow_events_in_total") >= 6);
                Assert.True(Moved(before, loaded, "tarnhollow_events_out_total") >= 4);
                Assert.True(Moved(before, loaded, "tarnhollow_relay_duration_seconds_count") >= 6);
                Assert.Equal("histogram", loaded.Types["tarnhollow_relay_duration_seconds"]);
                Assert.True(loaded.Sum("tarnhollow_relay_duration_seconds_sum") > 0);
                Assert.True(Moved(before, loaded, "tarnhollow_refusals_total", ("kind", "frame")) >= 1);
                Assert.True(Moved(before, loaded, "tarnhollow_refusals_total", ("kind", "event")) >= 1);
            }

            var closed = await ScrapeUntilAsync(s => s.Sum("tarnhollow_players", ("version", version)) == 1);
            Assert.Equal(1, closed.Sum("tarnhollow_players", ("version", version)));
            Assert.True(Moved(before, closed, "tarnhollow_closes_total", ("code", "1000")) >= 1);
        }
        // The room may go before the last connection has ended, and the other way round.
        var empty = await ScrapeUntilAsync(s => s.Sum("tarnhollow_rooms", ("version", version)) == 0 && s.Sum("tarnhollow_players", ("version", version)) == 0);
        Assert.Equal(0, empty.Sum("tarnhollow_players", ("version", version)));
        Assert.Equal(0, empty.Sum("tarnhollow_rooms", ("version", version)));
    }

    [Fact]
    public async Task Sign_ins_and_database_writes_are_counted()
    {
        var before = await ScrapeAsync();
        using var http = new HttpClient { BaseAddress = Server.Http };
        var name = "ops" + Guid.NewGuid().ToString("N")[..10];
        Assert.Equal("0", await PostAsync(http, "api/Register.php", ("username", name), ("password", "right password")));
        Assert.Equal("0", await PostAsync(http, "api/Login.php", ("username", name), ("password", "right password")));
        Assert.NotEqual("0", await PostAsync(http, "api/Login.php", ("username", name), ("password", "wrong password")));

        var after = await ScrapeAsync();
        Assert.True(Moved(before, after, "tarnhollow_logins_total", ("method", "password"), ("outcome", "succeeded")) >= 1);
        Assert.True(Moved(before, after, "tarnhollow_logins_total", ("method", "password"), ("outcome", "failed")) >= 1);
        // The account and the session were each written.
        Assert.True(Moved(before, after, "tarnhollow_db_write_duration_seconds_count") >= 2);
    }

    static double Moved(PrometheusText before, PrometheusText after, string name, params (string, string)[] labels) =>
        after.Sum(name, labels) - before.Sum(name, labels);

    static async Task<string> PostAsync(HttpClient http, string path, params (string Name, string Value)[] fields)
    {
        using var answer = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));
        return await answer.Content.ReadAsStringAsync();
    }
}
