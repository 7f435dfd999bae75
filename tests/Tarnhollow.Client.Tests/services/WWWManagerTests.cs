/*
 * Drives WWWManager's request queue against a scripted HTTP layer, with frames advanced by hand,
 * so that sending order, retries and loading holds can be checked exactly. A test sets
 * q.Http.Answer, starts request routines through q.Post or q.Start, then calls q.Frames or
 * q.RunFor to let them proceed, and finally reads q.Http.sent, the delivered texts and the queue's
 * counters. Answers can be held open with a TaskCompletionSource and released later, which fixes
 * which requests are in flight at a given moment. Nearly all tests end by checking that
 * doLoadingScreenCount is back at 0, because a leaked hold would leave the loading panel up.
 */
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Services;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so the round-trip
/// tests that share this name take turns.
/// </summary>
[Collection(BackendRoundTrips.Name)]
public class WWWManagerTests
{
    /// <summary>
    /// Channel 0 gets two requests, channel 1 and channel -1 one each. Three can therefore be in
    /// flight together, and "second" must wait until "first" is answered.
    /// </summary>
    [Fact]
    public void A_channel_sends_one_request_at_a_time_in_order_while_other_channels_and_channel_minus_one_go_alongside()
    {
        using var q = new QueueFixture();
        // An entry appears only when its request is actually sent, so looking up
        // releases["/second"] before "first" has been answered would throw.
        var releases = new Dictionary<string, TaskCompletionSource<string>>();
        q.Http.Answer = s =>
        {
            var tcs = new TaskCompletionSource<string>();
            releases[new Uri(s.Url).AbsolutePath] = tcs;
            return ScriptedHttp.Held(tcs);
        };
        var answers = new List<string>();
        var sentWhenFirstAnswered = -1;
        // The extra callback notes how many requests had been sent when "first" was answered. The
        // value 3 checked below proves that the callback runs before "second" leaves.
        q.Post("first", answers, also: _ => sentWhenFirstAnswered = q.Http.sent.Count);
        q.Post("second", answers);
        q.Post("other", answers, channel: 1);
        q.Post("bypass", answers, channel: -1);
        q.Frames(3);

        // Paths are sorted here because the order of sending between channels is not part of the
        // rule. Only the order within a channel is.
        Assert.Equal(["/bypass", "/first", "/other"], q.Http.Paths.Order());

        q.Release(releases["/first"], "A");
        q.Frames(3);
        Assert.Equal("/second", q.Http.Paths.Last());
        Assert.Equal(3, sentWhenFirstAnswered);

        q.Release(releases["/second"], "B");
        q.Release(releases["/other"], "C");
        q.Release(releases["/bypass"], "D");
        q.Frames(3);
        Assert.Equal(["bypass:D", "first:A", "other:C", "second:B"], answers.Order());
        Assert.True(answers.IndexOf("first:A") < answers.IndexOf("second:B"));
        Assert.Equal(0, q.Queue.doLoadingScreenCount);
    }

    /// <summary>
    /// While "/slow" is held, a POST and then a DELETE are queued on the same channel. The DELETE
    /// is queued last but must be sent second.
    /// </summary>
    [Fact]
    public void A_delete_goes_ahead_of_the_waiting_requests_but_not_of_the_one_in_flight()
    {
        using var q = new QueueFixture();
        var hold = new TaskCompletionSource<string>();
        q.Http.Answer = s => s.Url.EndsWith("/slow") ? ScriptedHttp.Held(hold) : ScriptedHttp.Ok("{}");
        var answers = new List<string>();
        q.Post("slow", answers);
        q.Frames(2);
        q.Post("waiting", answers);
        q.Start(q.Queue.IEnDoWWWDeleteRet("http://backend.test/gone", "{\"id\":3}", null, true, 0));
        q.Frames(2);
        // Neither later request may have left yet: a DELETE overtakes waiting requests but does
        // not interrupt the one in flight.
        Assert.Equal(["/slow"], q.Http.Paths);

        q.Release(hold, "{}");
        q.Frames(6);
        Assert.Equal(["/slow", "/gone", "/waiting"], q.Http.Paths);
        Assert.Equal("DELETE", q.Http.sent[1].Method);
        Assert.Equal("{\"id\":3}", q.Http.sent[1].Body);
    }

    /// <summary>
    /// Each refusal takes one from a budget of five. The first four lead to a pause and another
    /// try, and the fifth brings the counter to 0 and ends the request.
    /// </summary>
    [Fact]
    public void A_failing_request_is_sent_five_times_three_real_seconds_apart_then_abandoned_with_the_texts_and_its_routine_ends()
    {
        using var q = new QueueFixture();
        q.Http.Answer = _ => ScriptedHttp.Refused();
        // Game time stopped: the pauses are real time.
        q.World.Clock.TimeScale = 0f;
        string? delivered = null;
        var routine = q.Start(q.Queue.IEnDoWWWPostStrRet("http://backend.test/Login.php", ["username"], ["ann"], t => delivered = t, true, 0));

        // Four pauses of three seconds take about 12 seconds, so 20 is enough to reach the end and
        // to show that no sixth try follows.
        q.RunFor(20);

        Assert.Equal(5, q.Http.sent.Count);
        // Pairs each send with the one after it, so five sends give four gaps. The upper limit of
        // 3.05 seconds leaves room for the pause to end on a frame boundary.
        var gaps = q.Http.sent.Zip(q.Http.sent.Skip(1), (a, b) => b.At - a.At).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, 3.0, 3.0 + 3.0 / 60));
        Assert.Equal(4, q.Count("Connection failed. Connection refused. Retrying in 5 seconds"));
        Assert.True(q.Logged(LogLevel.Warning, "Connection error: -1 Msg: " + WWWManager.ConnectionErrorText));
        // A request given up still calls its callback, with the error, the method and the address
        // as text in place of a body.
        Assert.Equal("Connection refused POST http://backend.test/Login.php", delivered);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, q.Queue.retryCounter);
        Assert.Equal(0, q.Queue.doLoadingScreenCount);
        // The lowest count is checked as well as the last one, since a hold released twice and
        // then taken again could still end at 0.
        Assert.Equal(0, q.LowestFullCount);
        Assert.False(q.Panel.doLoading);
    }

    /// <summary>
    /// The retry counter belongs to the queue and not to a request. The test follows it from 5 down
    /// to 3 and back to 5, then down to -1.
    /// </summary>
    [Fact]
    public void The_budget_is_shared_restored_by_an_answer_and_once_spent_fails_the_next_request_at_once()
    {
        using var q = new QueueFixture();
        var failuresLeft = 2;
        // The address is tested first, so only "/flaky" requests use up failuresLeft. Starting
        // from 2 it gives two refusals, then an answer.
        q.Http.Answer = s => s.Url.EndsWith("/flaky") && failuresLeft-- > 0 ? ScriptedHttp.Refused() : ScriptedHttp.Ok("{}");
        var answers = new List<string>();
        q.Post("flaky", answers);
        q.Frames(2);
        Assert.Equal(4, q.Queue.retryCounter);
        // Two refusals mean two pauses of three seconds, so the third try falls within these 7
        // seconds. Its answer puts the counter back to the maximum.
        q.RunFor(7);
        Assert.Equal(["flaky:{}"], answers);
        Assert.Equal(WWWManager.retryCounterMax, q.Queue.retryCounter);

        // Two channels spend one budget between them.
        q.Http.Answer = _ => ScriptedHttp.Refused();
        // The two requests fail in turn: the counter goes 4, 3, 2, 1, then 0 gives up one request
        // and -1 the other. That makes six sends, three for each.
        q.Post("zero", answers, channel: 0);
        q.Post("one", answers, channel: 1);
        q.RunFor(10);
        // Both were in flight when the budget ran out, so both are given up, each after three tries.
        Assert.Equal(3, q.Http.sent.Count(s => s.Url.EndsWith("/zero")));
        Assert.Equal(3, q.Http.sent.Count(s => s.Url.EndsWith("/one")));
        Assert.Equal(-1, q.Queue.retryCounter);

        // With the counter already below zero, a new request is still sent once, but its first
        // failure ends it without a pause. Three frames are therefore enough.
        var before = q.Http.sent.Count;
        var routine = q.Post("late", answers, channel: 2);
        q.Frames(3);
        Assert.Equal(before + 1, q.Http.sent.Count);
        Assert.False(routine.IsRunning);
        Assert.Contains("late:Connection refused POST http://backend.test/late", answers);
        Assert.Equal(0, q.Queue.doLoadingScreenCount);
        Assert.Equal(0, q.Queue.doMiniLoadingCount);
    }

    /// <summary>
    /// Both requests go out with the old token and are answered with code 1. The first to notice
    /// starts the refresh, and the other must wait for it and not start a second one.
    /// </summary>
    [Fact]
    public void Result_code_one_refreshes_the_token_once_while_other_requests_wait_at_the_gate_then_both_are_sent_again()
    {
        using var q = new QueueFixture();
        q.Queue.UpdateAuthorization(new D_AccessToken { token_type = "bearer", access_token = "old", refresh_token = "r1" });
        var refreshHold = new TaskCompletionSource<string>();
        q.Http.Answer = s =>
        {
            if (s.Url.EndsWith("/refresh")) return ScriptedHttp.Held(refreshHold);
            // The answer depends on the header, so a request succeeds only if it was sent again
            // with the refreshed token.
            return s.Header("Authorization") == "Bearer new" ? ScriptedHttp.Ok("{\"resultCode\":0,\"message\":\"done\"}") : ScriptedHttp.Ok("{\"resultCode\":1}");
        };
        var answers = new List<string>();
        q.Post("zero", answers, channel: 0, full: false);
        q.Post("one", answers, channel: 1);
        q.Frames(5);
        Assert.True(q.Queue.refreshingAuth);
        Assert.Single(q.Http.sent, s => s.Url.EndsWith("/refresh"));
        var refresh = q.Http.sent.Single(s => s.Url.EndsWith("/refresh"));
        Assert.Equal("client_id=" + WebConstants.ClientId + "&client_secret=" + WebConstants.ClientSecret + "&refresh_token=r1", refresh.Body);
        Assert.Null(refresh.Header("Authorization"));
        // The code 1 answers must not reach the callbacks; these hear only the answer to the
        // repeated request.
        Assert.Empty(answers);
        Assert.True(q.Panel.doLoading);

        q.Release(refreshHold, "{\"resultCode\":0,\"data\":{\"access_token\":{\"token_type\":\"bearer\",\"access_token\":\"new\",\"refresh_token\":\"r2\"}}}");
        q.Frames(6);

        // The two channels may finish in either order, so the answers are sorted. Descending order
        // puts "zero" before "one".
        Assert.Equal(["zero:{\"resultCode\":0,\"message\":\"done\"}", "one:{\"resultCode\":0,\"message\":\"done\"}"], answers.OrderDescending());
        Assert.Single(q.Http.sent, s => s.Url.EndsWith("/refresh"));
        // The new refresh token r2 has replaced r1, so a later refresh would send r2.
        Assert.Equal(["refresh_token", "r2", "scope"], q.Queue.refreshAuthParams!);
        Assert.Equal(2, q.Count("{\"resultCode\":1}"));
        Assert.Equal(0, q.Queue.doLoadingScreenCount);
        Assert.Equal(0, q.Queue.doMiniLoadingCount);
        Assert.Equal(0, q.LowestFullCount);
        Assert.Equal(0, q.LowestMiniCount);
        Assert.False(q.Panel.doLoading);
    }

    /// <summary>
    /// The refresh is answered with code 3 each time. After three attempts the queue stops
    /// refreshing, and the waiting request is repeated with the token it had.
    /// </summary>
    [Fact]
    public void A_refresh_that_fails_three_times_reports_the_last_error_and_the_request_is_sent_again_anyway()
    {
        using var q = new QueueFixture();
        q.Queue.UpdateAuthorization(new D_AccessToken { token_type = "bearer", access_token = "old", refresh_token = "r1" });
        // Only requests other than the refresh lower this count, so "x" gets code 1 on its first
        // send and code 0 on its second.
        var codeOnes = 1;
        q.Http.Answer = s => s.Url.EndsWith("/refresh") ? ScriptedHttp.Ok("{\"resultCode\":3,\"message\":\"bad token\"}")
            : ScriptedHttp.Ok(codeOnes-- > 0 ? "{\"resultCode\":1}" : "{\"resultCode\":0}");
        var answers = new List<string>();
        q.Post("x", answers);
        q.RunFor(12);
        Assert.Equal(3, q.Http.sent.Count(s => s.Url.EndsWith("/refresh")));
        Assert.Equal(3, q.Game.Log.Count(l => l.Text == "Refresh authorization failed: 3 bad token"));
        Assert.True(q.Logged(LogLevel.Warning, "Connection error: -1 Msg: Refresh authorization failed: 3 bad token"));
        Assert.Equal(["x:{\"resultCode\":0}"], answers);
        Assert.False(q.Queue.refreshingAuth);
        Assert.Equal(0, q.Queue.doLoadingScreenCount);
    }

    /// <summary>
    /// A request that starts with the small indicator changes to the full panel once it fails. Its
    /// hold must move from one counter to the other without being lost or counted twice.
    /// </summary>
    [Fact]
    public void Holds_stay_balanced_through_retries_and_the_panel_stays_up_while_a_request_waits_to_be_retried()
    {
        using var q = new QueueFixture();
        var failures = 2;
        q.Http.Answer = _ => failures-- > 0 ? ScriptedHttp.Refused() : ScriptedHttp.Ok("{}");
        var answers = new List<string>();
        q.Post("mini", answers, full: false);
        q.Frames(2);
        // After the first refusal the mini hold has been given back and a full hold taken, so the
        // counts are 1 and 0 during the pause.
        Assert.Equal(1, q.Queue.doLoadingScreenCount);
        Assert.Equal(0, q.Queue.doMiniLoadingCount);
        // 1.5 seconds falls inside the first three-second pause, when nothing is in flight but the
        // panel must still show.
        q.RunFor(1.5);
        Assert.True(q.Panel.doLoading);
        Assert.True(q.Panel.loadPanel.GameObject.ActiveSelf);
        q.RunFor(6);
        Assert.Equal(["mini:{}"], answers);
        Assert.Equal(0, q.Queue.doLoadingScreenCount);
        Assert.Equal(0, q.LowestFullCount);
        Assert.Equal(0, q.LowestMiniCount);
        // doLoading turns false at once, but the panel object stays active while it fades, hence
        // the extra second.
        q.RunFor(1);
        Assert.False(q.Panel.loadPanel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Holds are counted, not switched: "short" and "long" each take a full one, so the end of
    /// "short" leaves one and the panel stays.
    /// </summary>
    [Fact]
    public void A_second_hold_keeps_the_panel_up_after_the_first_request_ends_and_the_mini_indicator_shows_while_held()
    {
        using var q = new QueueFixture();
        var hold = new TaskCompletionSource<string>();
        q.Http.Answer = s => s.Url.EndsWith("/long") ? ScriptedHttp.Held(hold) : ScriptedHttp.Ok("{}");
        var answers = new List<string>();
        q.Post("short", answers, channel: 0);
        q.Post("long", answers, channel: 1);
        q.Post("small", answers, channel: 2, full: false);
        // Checked before any further frame is run, because "small" is answered within the next
        // three frames and the indicator is then hidden again.
        Assert.True(q.Queue.miniLoadingScreen!.ActiveSelf);
        q.Frames(3);
        Assert.Equal(["short:{}", "small:{}"], answers);
        Assert.False(q.Queue.miniLoadingScreen.ActiveSelf);
        Assert.True(q.Panel.doLoading);
        q.RunFor(2);
        Assert.True(q.Panel.loadPanel.GameObject.ActiveSelf);
        q.Release(hold, "{}");
        q.RunFor(1);
        Assert.False(q.Panel.doLoading);
        Assert.False(q.Panel.loadPanel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The exception comes from the caller's callback, after the answer has arrived. If it escaped
    /// the routine, the channel would stay occupied and "next" would never be sent.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_and_the_request_still_finishes_and_lets_the_next_one_go()
    {
        using var q = new QueueFixture();
        var answers = new List<string>();
        var routine = q.Start(q.Queue.IEnDoWWWGetRaw("http://backend.test/boom", _ => throw new InvalidOperationException("callback broke"), true, 0));
        q.Post("next", answers);
        q.Frames(5);
        Assert.True(q.Logged(LogLevel.Error, "callback broke"));
        Assert.False(routine.IsRunning);
        Assert.Equal(["next:{\"resultCode\":0}"], answers);
        Assert.Equal(0, q.Queue.doLoadingScreenCount);
    }

    /// <summary>
    /// Shared headers go on each request, and one passed with the request replaces the shared one
    /// of the same name, so X-Game arrives as "own".
    /// </summary>
    [Fact]
    public void Every_request_carries_the_headers_with_its_own_winning_and_a_bearer_type_is_capitalised()
    {
        using var q = new QueueFixture();
        q.Queue.UpdateAuthorization(new D_AccessToken { token_type = "bearer", access_token = "tok", refresh_token = "r" });
        q.Queue.AddHeader("X-Game", "tarnhollow");
        q.Start(q.Queue.IEnDoWWWPostStrRetSkipAddFormBody("http://backend.test/a", new WWWForm(), new() { ["X-Game"] = "own" }, null, true, 0));
        q.Frames(2);
        var sent = Assert.Single(q.Http.sent);
        Assert.Equal("Bearer tok", sent.Header("Authorization"));
        Assert.Equal("application/json", sent.Header("Accept"));
        Assert.Equal("own", sent.Header("X-Game"));

        // A null token is only warned about and the stored refresh data stays, so CanReAuth
        // remains true until ClearAuthorization removes it.
        q.Queue.UpdateAuthorization(null);
        Assert.True(q.Logged(LogLevel.Warning, "Access token is null!"));
        Assert.True(q.Queue.CanReAuth());
        q.Queue.ClearAuthorization();
        Assert.False(q.Queue.CanReAuth());
        Assert.False(q.Queue.authHeaders.ContainsKey("Authorization"));
    }

    /// <summary>
    /// Names and values are paired up by position, so "c", which has no value, is left out. The
    /// address already has a query, so pairs are joined with "&amp;", and the "&amp;" inside
    /// "x&amp;y" becomes %26.
    /// </summary>
    [Fact]
    public void Bodies_and_addresses_are_built_as_the_backends_expect()
    {
        using var q = new QueueFixture();
        var answers = new List<string>();
        q.Start(q.Queue.IEnDoWWWGet("http://backend.test/api?function=X", ["a", "b", "c"], ["x&y", "3"], t => answers.Add(t), true, 0));
        q.Start(q.Queue.IEnDoWWWPostJson("http://backend.test/json", "{\"name\":\"ann\"}", null, true, 0));
        q.Start(q.Queue.IEnDoWWWPost("http://backend.test/map", new Dictionary<string, string> { ["k"] = "v", ["k2"] = "w" }, null, true, 7));
        // The request for channel 7, which does not exist, falls back to channel 0. All three
        // requests then go one after another and need more frames than a single one.
        q.Frames(8);

        Assert.Equal("http://backend.test/api?function=X&a=x%26y&b=3", q.Http.sent[0].Url);
        var json = q.Http.sent.Single(s => s.Url.EndsWith("/json"));
        // The client fields are inserted at the end of the caller's own JSON object, before its
        // closing brace.
        Assert.Equal("{\"name\":\"ann\",\"client_id\":\"" + WebConstants.ClientId + "\",\"client_secret\":\"" + WebConstants.ClientSecret + "\"}", json.Body);
        Assert.StartsWith("application/json", json.Header("Content-Type"));
        Assert.Equal("k=v&k2=w", q.Http.sent.Single(s => s.Url.EndsWith("/map")).Body);
        Assert.Contains("Channel 0  Processing http://backend.test/map", q.Game.Log.Select(l => l.Text));
        Assert.DoesNotContain(q.Queue.requestChannels.Keys, k => k == 7);
    }

    /// <summary>
    /// The flag tells whether the text fails to parse as a result. A bare "0" and a resultCode of
    /// the wrong type do, while unknown extra members are accepted. With no token set, a code 1
    /// answer is delivered and not refreshed.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("Error Code 202: Fetch result failed", true)]
    [InlineData("{\"resultCode\":\"x\"}", true)]
    [InlineData("{\"resultCode\":1}", false)]
    [InlineData("{\"resultCode\":2,\"extra\":[1,2]}", false)]
    public void An_answer_is_delivered_unchanged_and_text_that_is_not_a_result_first_logs_a_warning(string answer, bool warns)
    {
        using var q = new QueueFixture();
        q.Http.Answer = _ => ScriptedHttp.Ok(answer);
        var answers = new List<string>();
        q.Post("x", answers);
        q.Frames(3);
        Assert.Equal(["x:" + answer], answers);
        Assert.Equal(warns, q.Logged(LogLevel.Warning, "Error parsing result "));
    }

    /// <summary>
    /// The same body comes with each status. For 500, 503 and 429 it is dropped, and after five
    /// sends the status line is delivered. For 401 and 403 the body itself is delivered after one
    /// send.
    /// </summary>
    [Theory]
    [InlineData(500, 5, "x:HTTP/1.1 500 Internal Server Error POST http://backend.test/x")]
    [InlineData(503, 5, "x:HTTP/1.1 503 Service Unavailable POST http://backend.test/x")]
    [InlineData(429, 5, "x:HTTP/1.1 429 Too Many Requests POST http://backend.test/x")]
    [InlineData(401, 1, "x:{\"resultCode\":3,\"message\":\"no\"}")]
    [InlineData(403, 1, "x:{\"resultCode\":3,\"message\":\"no\"}")]
    public void Server_failures_are_retried_and_refusals_are_delivered_as_answers(int status, int sends, string delivered)
    {
        using var q = new QueueFixture();
        q.Http.Answer = _ => ScriptedHttp.Ok("{\"resultCode\":3,\"message\":\"no\"}", (System.Net.HttpStatusCode)status);
        var answers = new List<string>();
        q.Post("x", answers);
        // Five sends need four pauses, about 12 seconds, so 15 covers the longest case.
        q.RunFor(15);
        Assert.Equal(sends, q.Http.sent.Count);
        Assert.Equal([delivered], answers);
    }
}
