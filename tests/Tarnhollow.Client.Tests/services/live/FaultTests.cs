/*
 * Puts the client's backend calls through faults on real loopback connections: no server, a slow
 * one, one that answers garbage or status 500, and one that never answers. LoopbackServer.Routes
 * serves just the few routes a test needs, and their handlers count calls or wait on a
 * TaskCompletionSource that the test controls. The tests then check how often a call was sent,
 * what its callback received and whether the loading holds were released.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;
using static Tarnhollow.Testing.LoopbackPorts;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>The backend calls against servers that are away, slow, broken or answer garbage, all real on loopback.</summary>
[Collection(BackendRoundTrips.Name)]
public class FaultTests
{
    /// <summary>
    /// The address uses a free port on which nothing listens, so each try is refused by the
    /// operating system.
    /// </summary>
    [Fact]
    public void With_the_server_down_a_call_is_tried_five_times_then_the_player_hears_why()
    {
        using var game = new OnlineGame($"http://127.0.0.1:{FreePort()}/");
        var started = game.World.Clock.RealTime;
        var answer = game.Answer(done => game.Backend.DoLogin("ann", "pw", done));

        Assert.EndsWith("POST " + WorldSettings.Of(game.World).Backends.PHP_URL_API + "Login.php", answer);
        Assert.Equal(4, game.Game.Log.Count(l => l.Text.StartsWith("Connection failed. ") && l.Text.EndsWith(". Retrying in 5 seconds")));
        Assert.Contains(game.Game.Log, l => l.Level == LogLevel.Warning && l.Text == "Connection error: -1 Msg: " + WWWManager.ConnectionErrorText);
        // Five tries have four pauses of three seconds between them, 12 in all. The extra second
        // allows for the connection attempts and frames.
        Assert.InRange(game.World.Clock.RealTime - started, 12.0, 13.0);
        Assert.Equal(0, game.Queue.doLoadingScreenCount);
    }

    /// <summary>
    /// Slow is not the same as failed: while the login is unanswered, nothing is sent again and the
    /// leaderboard call stays behind it in the queue.
    /// </summary>
    [Fact]
    public async Task A_slow_server_keeps_the_panel_up_and_the_next_call_waiting_without_retrying()
    {
        var release = new TaskCompletionSource();
        var calls = 0;
        await using var server = await LoopbackServer.Routes(app =>
        {
            // The handler runs on the server's threads while the test reads the count from its
            // own, hence Interlocked here and Volatile.Read below.
            app.MapPost("/api/Login.php", async () => { Interlocked.Increment(ref calls); await release.Task; return "0"; });
            app.MapGet("/api/GetLeaderboardData.php", () => "0");
        });
        using var game = new OnlineGame(server.Root);
        string? login = null, board = null;
        game.Backend.DoLogin("ann", "pw", t => login = t);
        game.Backend.GetLeaderBoardData(t => board = t);

        game.Until(() => Volatile.Read(ref calls) == 1, "the login to arrive");
        // 30 seconds is well beyond the 12 that a full round of retries would take, so a wrongly
        // started retry would show in the call count.
        game.Game.RunFor(30);
        Assert.Null(login);
        Assert.Null(board);
        Assert.Equal(1, Volatile.Read(ref calls));
        Assert.True(LoadJingle.instance!.doLoading);

        release.SetResult();
        // The leaderboard is sent only after the login has finished, so once its answer is in,
        // both are.
        game.Until(() => board != null, "both answers");
        Assert.Equal("0", login);
        game.Game.RunFor(1);
        Assert.False(LoadJingle.instance.loadPanel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The samples include a page of HTML, JSON cut off in the middle and JSON with members of the
    /// wrong type.
    /// </summary>
    [Theory]
    [InlineData("<html>Bad gateway</html>")]
    [InlineData("{\"resultCode\":0,\"data\":{\"key\":\"materi")]
    [InlineData("{\"resultCode\":\"zero\",\"message\":7,\"user\":\"ann\"}")]
    [InlineData("")]
    public async Task Garbage_answers_reach_no_callback_that_reads_records_and_leave_the_game_running(string garbage)
    {
        await using var server = await LoopbackServer.Routes(app =>
        {
            app.MapPost("/api/player-materials", () => Results.Text(garbage, "application/json"));
            app.MapPost("/api/oauth/social", () => Results.Text(garbage, "application/json"));
            app.MapGet("/api/GetLeaderboardData.php", () => Results.Text(garbage));
        });
        using var game = new OnlineGame(server.Root);
        var called = 0;
        // These two calls read their answer as a record, so garbage ends in a logged JsonException
        // and the callback is not run. The leaderboard call passes its text on unread.
        game.Backend.LoadMaterials("1", _ => called++, true, 0);
        game.Backend.LoginGoogle("token", _ => called++, true, 0);
        var board = game.Answer(done => game.Backend.GetLeaderBoardData(done));
        game.Drain();

        Assert.Equal(garbage, board);
        Assert.Equal(0, called);
        // One error for each of the two calls that parse, and none from the leaderboard.
        Assert.Equal(2, game.Game.Log.Count(l => l.Level == LogLevel.Error && l.Text.Contains("JsonException")));
        Assert.Equal(0, game.Queue.doLoadingScreenCount);
    }

    [Fact]
    public async Task A_server_that_fails_with_500_is_retried_then_given_up_and_a_later_answer_restores_the_budget()
    {
        // The route handler captures this variable, so changing it later switches the running
        // server from failing to answering.
        var failing = true;
        var calls = 0;
        await using var server = await LoopbackServer.Routes(app =>
            app.MapPost("/api/Register.php", () => { Interlocked.Increment(ref calls); return failing ? Results.StatusCode(500) : Results.Text("0"); }));
        using var game = new OnlineGame(server.Root);

        var answer = game.Answer(done => game.Backend.DoRegister("ann", "pw", done));
        Assert.Equal("HTTP/1.1 500 Internal Server Error POST " + WorldSettings.Of(game.World).Backends.PHP_URL_API + "Register.php", answer);
        Assert.Equal(5, calls);
        // The spent budget stays at 0 after the request is given up. It is only the answer to the
        // next call that brings it back to the maximum.
        Assert.Equal(0, game.Queue.retryCounter);

        failing = false;
        Assert.Equal("0", game.Answer(done => game.Backend.DoRegister("ann", "pw", done)));
        Assert.Equal(WWWManager.retryCounterMax, game.Queue.retryCounter);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_like_a_lost_connection_and_is_tried_again()
    {
        var calls = 0;
        var never = new TaskCompletionSource();
        await using var server = await LoopbackServer.Routes(app =>
            app.MapPost("/api/Login.php", async () => { Interlocked.Increment(ref calls); await never.Task; return "0"; }));
        using var game = new OnlineGame(server.Root);
        // Replaced before the first call, so that each try gives up after 200 milliseconds and the
        // five tries stay short.
        game.Queue.httpClient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(200) };

        var answer = game.Answer(done => game.Backend.DoLogin("ann", "pw", done));

        Assert.EndsWith("POST " + WorldSettings.Of(game.World).Backends.PHP_URL_API + "Login.php", answer);
        // A timeout counts as a failed connection, so the server sees the same five tries as in
        // the other failures.
        Assert.Equal(5, Volatile.Read(ref calls));
        Assert.Equal(4, game.Game.Log.Count(l => l.Text.StartsWith("Connection failed. ")));
        // Lets the five handlers still waiting finish before the server is disposed at the end of
        // the method.
        never.SetResult();
    }
}
