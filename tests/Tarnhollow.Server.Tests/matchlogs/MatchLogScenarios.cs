/*
 * Tests the life of a room's log against a running server, with the database supplied by a
 * subclass. Most tests start a server through StartAsync, play a room through MatchLogTable, close
 * it by disposing the table, and then compare the stored log with what the download route or the
 * bug report table returns. The table moves a virtual clock one second per step, which makes the
 * logged times exact. The retention test instead runs the backend alone, twice over the same data,
 * under a fake time provider.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Backend.Matches;
using Tarnhollow.Server.Backend.Storage;
using Tarnhollow.Server.Hosting;
using Tarnhollow.Server.Tests.Backend;
using Tarnhollow.Server.Tests.Support;
using Tarnhollow.Testing;
using static Tarnhollow.Server.Tests.Gateway.DecidedResultTests;

namespace Tarnhollow.Server.Tests.MatchLogs;

// A room's log through the real server: kept as the match is played, stored when the room closes, downloaded by
// its players only, bounded, pruned, and attached to bug reports. Run once on SQLite and once on PostgreSQL.
public abstract class MatchLogScenarios
{
    // "" for a SQLite file of each server's own, else a PostgreSQL connection string; null when there is none here.
    protected abstract Task<string?> DatabaseAsync();

    /// <summary>
    /// Skip.If throws when there is no database, so callers always get a value. That is reported as
    /// a skip only under SkippableFact; under a plain Fact it would count as a failure.
    /// </summary>
    async Task<string> RequiredDatabaseAsync()
    {
        var database = await DatabaseAsync();
        Skip.If(database is null, PostgresInstance.SkipReason);
        return database;
    }

    async Task<RunningServer> StartAsync(VirtualClock clock, params string[] settings)
    {
        var database = await RequiredDatabaseAsync();
        // An empty database adds no argument, which leaves the server on its own default;
        // otherwise the connection string follows the caller's settings.
        return await TestServer.StartAsync(null, clock, null, null, [.. settings, .. database.Length == 0 ? [] : new[] { "--Backend:Database", database }]);
    }

    /// <summary>
    /// An entry without a code keeps the space before it, so a join reads "0 join 0 " with a
    /// trailing blank, and the expected lines must have it too. A refused event reads like "6000 in
    /// 1 15 refused".
    /// </summary>
    static string Line(RoomLogEntry e) => $"{e.T} {e.Kind} {e.Side} {e.Code}{(e.Refused is null ? "" : " refused")}";

    /// <summary>
    /// Returns the status instead of throwing on a failure, so refusals can be asserted. A null
    /// token sends no Authorization header at all, which is the signed-out case.
    /// </summary>
    static async Task<(HttpStatusCode Status, string Body)> DownloadAsync(Uri http, string match, string? token)
    {
        using var client = new HttpClient { BaseAddress = http };
        using var request = new HttpRequestMessage(HttpMethod.Get, $"api/matches/{match}/log");
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var answer = await client.SendAsync(request);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task A_played_room_is_stored_in_order_with_senders_and_times_and_downloads_for_its_two_players_only()
    {
        var clock = new VirtualClock();
        await using var server = await StartAsync(clock);
        var carol = await LoginAsync(server.Http, "carol");
        var table = await MatchLogTable.OpenAsync(server, clock, "Test Match 71");
        // Side 0 is Ann and side 1 is Bob. Who starts varies, so the expected lines are built from
        // the starter's side.
        var (m, o) = (table.Starter, 1 - table.Starter);

        // The opening ends at 5000 ms and each step first adds a second: this refused swap is
        // logged at 6000, the granted one at 7000 and the concession at 8000.
        await table.StepAsync(table.Other, new RaiseFrame(EventCode.SwapRequest, [0, 0, 1, 0]));
        await table.StepAsync(table.Mover, new RaiseFrame(EventCode.SwapRequest, [3, 2, 3, 3]));
        // While it is played its players are told to wait, and nobody else learns anything of it.
        Assert.Equal(HttpStatusCode.Conflict, (await DownloadAsync(server.Http, table.Match, table.AnnToken)).Status);
        Assert.Equal(HttpStatusCode.Forbidden, (await DownloadAsync(server.Http, table.Match, carol)).Status);
        await table.StepAsync(table.Other, new RaiseFrame(EventCode.TeamDown, [TeamDown.OwnTeam]));
        // The result must have arrived before the clock moves on, or its entries could bear the
        // time of the leaving, 9000.
        await table.Mover.ExpectEventAsync(EventCode.Result);
        clock.Advance(1);
        await table.DisposeAsync();

        var stored = await StoredLogs.StoredAsync(server, table.Match);
        var log = RoomLogJson.Decode(stored.Json);
        var (ann, bob) = (await AccountIdAsync(server, "ann"), await AccountIdAsync(server, "bob"));
        Assert.Equal((ann, bob, false), (stored.FirstAccount, stored.SecondAccount, stored.Cut));
        Assert.Equal((table.Match, "Test Match 71", "TestMatch", "1", "True"), (log.Match, log.Room, log.Plugin, log.Version, log.Props["QuickPlay"]));
        Assert.Equal([new RoomLogPlayer(0, "Ann", ann), new RoomLogPlayer(1, "Bob", bob)], log.Players);
        // The order within one time counts as well: the swap goes out to side 0 and then side 1,
        // the result to the starter first. The refused swap leaves its own entry and no outgoing
        // one.
        string[] play =
        [
            $"6000 in {o} 15 refused",
            $"7000 in {m} 15", "7000 out 0 51", "7000 out 1 51",
            $"8000 in {o} 38", $"8000 out {m} 65", $"8000 out {o} 65",
        ];
        Assert.Equal([.. MatchLogTable.Opening, .. play], log.Entries[..^2].Select(Line));
        // The two leave as their sockets close, in either order.
        Assert.Equal(["9000 leave 0 ", "9000 leave 1 "], log.Entries[^2..].Select(Line).Order());
        Assert.Equal([3, 2, 3, 3], log.Entries.First(e => e.Code == EventCode.PerformSwap).Data!.Cast<int>());
        // The log keeps the reason in words, and Single also proves that nothing else was refused.
        Assert.Equal("not the mover's turn", log.Entries.Single(e => e.Refused != null).Refused);
        StoredLogs.AssertReplaysToTheSameEvents(log);

        foreach (var player in new[] { table.AnnToken, table.BobToken })
        {
            var (status, body) = await DownloadAsync(server.Http, table.Match, player);
            Assert.Equal(HttpStatusCode.OK, status);
            // The download is the stored JSON unchanged, not a fresh encoding of it.
            Assert.Equal(Encoding.UTF8.GetString(stored.Json), body);
        }
        // Closing the room opens the log to its players only: a stranger is still forbidden, a
        // missing token is unauthorized, and an unknown id is not found. The last id has its
        // slashes percent-encoded, so it stays one path segment and reaches the route as an id.
        Assert.Equal(HttpStatusCode.Forbidden, (await DownloadAsync(server.Http, table.Match, carol)).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await DownloadAsync(server.Http, table.Match, null)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await DownloadAsync(server.Http, Guid.NewGuid().ToString("N"), carol)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await DownloadAsync(server.Http, "..%2F..%2Fetc", carol)).Status);
    }

    [SkippableFact]
    public async Task A_log_past_its_bound_is_stored_cut_with_its_marker_and_the_match_goes_on()
    {
        const int bound = 4096;
        var clock = new VirtualClock();
        await using var server = await StartAsync(clock, "--MatchLogs:MaxBytes", bound.ToString());
        var table = await MatchLogTable.OpenAsync(server, clock, "Test Match 72");

        // Sent without StepAsync, which waits for one more logged event each time and would fail
        // once the full log stops growing. The swaps come from the side not on turn, so they fill
        // the log without changing the match.
        for (var i = 0; i < 60; i++) await table.Other.SendAsync(new RaiseFrame(EventCode.SwapRequest, [0, 0, 1, 0]));
        await table.Other.SendAsync(new RaiseFrame(EventCode.TeamDown, [TeamDown.OwnTeam]));
        // The concession comes after the log has filled, so this result shows that the match
        // itself still works.
        Assert.Equal(MatchResult.Won, (await table.Mover.ExpectEventAsync(EventCode.Result)).Data![0]);
        await table.DisposeAsync();

        var stored = await StoredLogs.StoredAsync(server, table.Match);
        var log = RoomLogJson.Decode(stored.Json);
        // The cut is recorded twice, in the database row and inside the JSON, and the two must
        // agree.
        Assert.True(stored.Cut && log.Cut);
        Assert.Equal(RoomLogKind.Cut, log.Entries[^1].Kind);
        Assert.Equal(MatchLogTable.Opening, log.Entries[..MatchLogTable.Opening.Length].Select(Line));
        // Between the opening and the marker there are only swap requests, so what came after the
        // cut, the concession included, was dropped and not squeezed in.
        Assert.All(log.Entries[MatchLogTable.Opening.Length..^1], e => Assert.Equal((RoomLogKind.In, EventCode.SwapRequest), (e.Kind, e.Code)));
        Assert.DoesNotContain(log.Entries, e => e.Code == EventCode.Result);
        // The bound covers the entries, not the header. Encoding the log with no entries and
        // taking off the two bytes of the empty brackets gives the header's size; what remains
        // must lie between 3896 and 4096 bytes, so the log is neither over its bound nor cut much
        // too early.
        var head = RoomLogJson.Encode(log with { Entries = [] }).Length - "[]".Length;
        Assert.InRange(stored.Json.Length - head, bound - 200, bound);
    }

    [SkippableFact]
    public async Task A_bug_report_carries_the_servers_log_of_the_reporters_match_live_or_stored_and_no_one_elses()
    {
        var clock = new VirtualClock();
        await using var server = await StartAsync(clock);
        var carol = await LoginAsync(server.Http, "carol");
        var table = await MatchLogTable.OpenAsync(server, clock, "Test Match 73");

        Assert.Equal("""{"resultCode":0,"message":""}""", await ReportAsync(server, table.AnnToken, table.Match));
        // Carol gets the same answer as Ann, so the reply does not tell her that the match was
        // left out.
        Assert.Equal("""{"resultCode":0,"message":""}""", await ReportAsync(server, carol, table.Match));
        await table.StepAsync(table.Other, new RaiseFrame(EventCode.TeamDown, [TeamDown.OwnTeam]));
        await table.DisposeAsync();
        var stored = await StoredLogs.StoredAsync(server, table.Match);
        // The id is sent in upper case to show that it is matched regardless of case; the row
        // checked below holds it in its usual form.
        Assert.Equal("""{"resultCode":0,"message":""}""", await ReportAsync(server, table.BobToken, table.Match.ToUpperInvariant()));

        await using var connection = await server.Services.GetRequiredService<BackendDatabase>().OpenAsync();
        // Ordered by id, so the rows come in the order of sending: Ann, Carol, Bob.
        var reports = (await connection.QueryAsync<(long Account, string? Match, string? Log)>(
            "SELECT account_id, match_id, match_log FROM bug_reports ORDER BY id;")).ToArray();
        Assert.Equal([await AccountIdAsync(server, "ann"), await AccountIdAsync(server, "carol"), await AccountIdAsync(server, "bob")], reports.Select(r => r.Account));
        // Ann's, sent during the match: the log as it stood, up to the board.
        Assert.Equal(table.Match, reports[0].Match);
        Assert.Equal(MatchLogTable.Opening, RoomLogJson.Decode(Encoding.UTF8.GetBytes(reports[0].Log!)).Entries.Select(Line));
        // Carol's names a match she did not play: kept, without it.
        Assert.Equal((null, null), (reports[1].Match, reports[1].Log));
        // Bob's, after the room closed: the stored log.
        Assert.Equal((table.Match, Encoding.UTF8.GetString(stored.Json)), (reports[2].Match, reports[2].Log));
    }

    [SkippableFact]
    public async Task Logs_past_their_retention_go_at_the_daily_pruning_and_at_the_next_start()
    {
        var database = await RequiredDatabaseAsync();
        // Both starts use this one folder, so the second finds what the first has stored.
        var folder = TestDataFolders.New();
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        async Task<Microsoft.AspNetCore.Builder.WebApplication> Backends() => await LoopbackBackends.StartAsync(folder, configure: builder =>
        {
            builder.Configuration["Backend:Database"] = database;
            builder.Configuration["MatchLogs:RetentionDays"] = "30";
            // The backend takes its time from here, so advancing it both ages the logs and sets
            // off the daily pruning.
            builder.Services.AddSingleton<TimeProvider>(time);
        });
        // The content carries no date, so a log's age can come only from the backend's clock when
        // it is stored.
        static StoredMatchLog Log(string match) => new(match, "Test Match 9", 1, 2, false, Encoding.UTF8.GetBytes("""{"format":1}"""));

        var first = await Backends();
        var store = first.Services.GetRequiredService<MatchLogStore>();
        await first.Services.GetRequiredService<IMatchLogs>().StoreAsync(Log("old"));
        time.Advance(TimeSpan.FromDays(20));
        await store.StoreAsync(Log("newer"));
        // Now at day 31: "old" is 31 days old and past the 30 allowed, while "newer", stored on
        // day 20, is only 11.
        time.Advance(TimeSpan.FromDays(11));
        // Pruning runs in the background, so the test polls for up to about five seconds of real
        // time instead of looking once.
        for (var attempt = 0; attempt < 500 && await store.FindAsync("old") != null; attempt++) await Task.Delay(10);
        Assert.Null(await store.FindAsync("old"));
        Assert.NotNull(await store.FindAsync("newer"));
        await first.StopAsync();
        await first.DisposeAsync();

        // The clock moves while no backend is running, which makes "newer" 31 days old. It stands
        // still after the second start, so only the pruning at startup can remove it.
        time.Advance(TimeSpan.FromDays(20));
        var second = await Backends();
        try
        {
            var restarted = second.Services.GetRequiredService<MatchLogStore>();
            for (var attempt = 0; attempt < 500 && await restarted.FindAsync("newer") != null; attempt++) await Task.Delay(10);
            Assert.Null(await restarted.FindAsync("newer"));
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave the backend running.
            await second.StopAsync();
            await second.DisposeAsync();
        }
    }

    /// <summary>
    /// Posts the multipart form with a small generated image and returns only the body; callers
    /// compare the whole JSON, so an error answer would fail there.
    /// </summary>
    static async Task<string> ReportAsync(RunningServer server, string token, string match)
    {
        using var client = new HttpClient { BaseAddress = server.Http };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var report = new MultipartFormDataContent();
        report.Add(new ByteArrayContent(TestPng.Make(2, 2)), "image", "screenshot.png");
        foreach (var (name, value) in new[] { ("category", "1"), ("title", "Board froze"), ("description", "After a combo"), ("device_model", "Test"), ("uuid", "u-1"), ("match", match) })
            report.Add(new StringContent(value), name);
        using var answer = await client.PostAsync("api/feedback-reportings", report);
        return await answer.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Reads the id straight from the database, since ids are given out there and cannot be
    /// assumed. An unknown user yields 0, not an exception.
    /// </summary>
    static async Task<long> AccountIdAsync(RunningServer server, string user)
    {
        await using var connection = await server.Services.GetRequiredService<BackendDatabase>().OpenAsync();
        return await connection.ExecuteScalarAsync<long>("SELECT id FROM accounts WHERE username = @user;", new { user });
    }
}
