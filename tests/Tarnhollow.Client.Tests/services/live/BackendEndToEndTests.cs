/*
 * Runs the game client against a real backend server hosted in the test process, then reads the
 * server's database to see what was kept. LoopbackServer.Backends starts the server, and an
 * OnlineGame pointed at its root plays the client. Calls go through the client's queue, and
 * helpers such as Answer, Until and Drain keep the game running until the server has replied. The
 * classes cover a player's whole session with its refusals, the end of an online match, and the
 * bug reporter's screen. Signing in comes first wherever the server must accept a call for an
 * account.
 */
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;
using Tarnhollow.Server.Backend.Matches;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>The game's backend calls against the real server, in this process, on a free loopback port.</summary>
[Collection(BackendRoundTrips.Name)]
public class BackendEndToEndTests
{
    /// <summary>
    /// Opens its own connection through the server's BackendDatabase, so the figure comes from the
    /// stored rows and not from what the client was told.
    /// </summary>
    static async Task<long> Count(LoopbackServer server, string sql)
    {
        await using var connection = await server.Services.GetRequiredService<BackendDatabase>().OpenAsync();
        return await connection.ExecuteScalarAsync<long>(sql);
    }

    /// <summary>
    /// One session is followed from registration to analytics. The order matters, because the match
    /// results need both account ids and the later calls rely on ann's session.
    /// </summary>
    [Fact]
    public async Task A_player_registers_signs_in_renames_plays_and_is_on_the_leaderboard_with_materials_a_bug_report_and_analytics()
    {
        await using var server = await LoopbackServer.Backends();
        string bobId;
        // Bob must exist on the server because his id is needed as the loser of the recorded
        // matches. His game is closed before ann's starts, and only the id is kept.
        using (var opponent = new OnlineGame(server.Root))
        {
            opponent.SignIn("bob");
            bobId = opponent.Profile.thisPlayer.id;
        }
        using var game = new OnlineGame(server.Root);

        game.SignIn("ann");
        Assert.Equal("ann", game.Profile.thisPlayer.username);
        Assert.NotEqual("", game.Profile.thisPlayer.id);
        // The room service decides the match, as its plugin does before the result goes out.
        var results = server.Services.GetRequiredService<IMatchResults>();
        // Four rated matches before, the fifth the one this test reports: the ladder shows five.
        for (var k = 0; k < 5; k++) await results.RecordDecidedAsync($"Test Match {k}", long.Parse(game.Profile.thisPlayer.id), long.Parse(bobId), rated: true);

        // Update type 1 carries a new player name, and type 2, sent below, reports a win.
        game.Backend.UpdatePlayerInfo(1, "Ann the Bold");
        game.Backend.UpdateMatchInfo("Rook", "A, B, C, D, E", "F, G, H, I, J", "V-Fin", "A-Fin", "2:08", "Won", "");
        // The reply to the win report is read as a rating change, so this call waits for its
        // answer, while the two before it are only queued.
        var change = BackendJson.Read<D_RatingChange>(game.Answer(done => game.Backend.UpdatePlayerInfo(2, "", done)));
        Assert.Equal(1500, change.rating_before);
        Assert.True(change.rating_after > 1600, $"after the first win {change.rating_after}");
        var info = BackendJson.Read<D_PlayerInfo>(game.Answer(done => game.Backend.RetrievePlayerInfo("ann", "secret pass", done)));
        // The five wins are the five matches recorded above through IMatchResults. The client's
        // own win report adds no sixth.
        Assert.Equal(("Ann the Bold", 5, 0), (info.playername, info.wins, info.lost));
        // Only UpdateMatchInfo writes to match_records, so there is one row despite five decided
        // matches.
        Assert.Equal(1, await Count(server, "SELECT COUNT(*) FROM match_records"));

        var board = game.Answer(done => game.Backend.GetLeaderBoardData(done));
        // The leaderboard is a text of JSON rows separated by "|". Ann, who won all five matches
        // against bob, must be in the first.
        var row = BackendJson.Read<D_ScoreList>(board.Split('|')[0]);
        Assert.Equal(("Ann the Bold", 5, 0), (row.playername, row.wins, row.lost));
        Assert.True(row.rating > 1600, $"rating {row.rating}");

        D_KeyValuePair? materials = null;
        game.Backend.LoadMaterials(game.Profile.thisPlayer.id, m => materials = m, true, 0);
        game.Until(() => materials != null, "the materials");
        Assert.Equal("materials", materials!.key);

        // The width of 72 is not passed as an argument; it can only come from the picture that was
        // sent.
        var result = game.Answer<WWWResult>(done => game.Backend.SendBugReport(Png.Grey(72, 128), 2, "Stuck", "The board froze", "Desk", "uuid-1", done, true, 0));
        Assert.Equal(0, result.resultCode);
        Assert.Equal(1, await Count(server, "SELECT COUNT(*) FROM bug_reports WHERE title = 'Stuck' AND category = 1 AND image_width = 72"));

        // The events are collected by the wrapper's client and sent on Flush, so the test triggers
        // two and then waits for two stored rows.
        var wrapper = ServiceTemplates.AddAnalytics(game.World, w => [new ServerAnalyticsSink(w)]);
        game.Game.Frames(1);
        AnalyticsWrapper.GameStart("quickplay");
        AnalyticsWrapper.DamagePerRound(75);
        wrapper.client.Flush();
        // Until takes a plain synchronous condition, so the asynchronous count is waited for with
        // Result each time it is polled.
        game.Until(() => Count(server, "SELECT COUNT(*) FROM analytics_events").Result == 2, "the analytics batch to be stored");
        // Both events must be tied to an account, which shows that the batch was sent within ann's
        // session.
        Assert.Equal(2, await Count(server, "SELECT COUNT(*) FROM analytics_events WHERE account_id IS NOT NULL"));

        Assert.Equal(0, game.Queue.doLoadingScreenCount);
        Assert.DoesNotContain(game.Game.Log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The refusals come in three groups: bad registrations and logins, calls without a session,
    /// and calls by ann in bob's name. After each of the last two, the database is checked for rows
    /// that should not exist.
    /// </summary>
    [Fact]
    public async Task Wrong_passwords_taken_names_other_players_and_missing_sessions_are_refused_with_their_answers()
    {
        await using var server = await LoopbackServer.Backends();
        using (var other = new OnlineGame(server.Root)) other.SignIn("bob");
        using var game = new OnlineGame(server.Root);

        // "0" is the answer for success; refusals come back as readable text through the same
        // callback.
        Assert.Equal("0", game.Answer(done => game.Backend.DoRegister("ann", "right pass", done)));
        Assert.Equal("That user name is taken", game.Answer(done => game.Backend.DoRegister("bob", "other password", done)));
        // "seven77" has seven characters, one below the lower limit of 8.
        Assert.Equal("A password is 8 to 128 characters", game.Answer(done => game.Backend.DoRegister("cy", "seven77", done)));
        Assert.Equal("Wrong user name or password", game.Answer(done => game.Backend.DoLogin("ann", "wrong pass", done)));
        Assert.Equal("Error Code 202: Fetch result failed", game.Answer(done => game.Backend.RetrievePlayerInfo("ann", "wrong pass", done)));

        // No session yet: nothing is recorded.
        game.Profile.thisPlayer.id = "1";
        game.Backend.UpdateMatchInfo("Rook", "", "", "", "", "1:50", "Won", "");
        // UpdateMatchInfo was given no callback to wait for, so the queue is drained before the
        // rows are counted.
        game.Drain();
        Assert.Equal(0, await Count(server, "SELECT COUNT(*) FROM match_records"));
        // Ann's registration succeeded above, yet the server answers "Not signed in": registering
        // alone opens no session.
        var report = game.Answer<WWWResult>(done => game.Backend.SendBugReport(Png.Grey(8, 8), 1, "t", "d", "m", "u", done, true, 0));
        Assert.Equal((1, "Not signed in"), (report.resultCode, report.message));

        // Signed in as ann, acting for bob: refused.
        Assert.Equal("0", game.Answer(done => game.Backend.DoLogin("ann", "right pass", done)));
        var bob = BackendJson.Read<D_PlayerInfo>(game.Answer(done => game.Backend.RetrievePlayerInfo("bob", "secret pass", done)));
        // The client now presents bob's id while the session still belongs to ann. The server must
        // go by the session.
        game.Profile.thisPlayer = bob;
        game.Backend.UpdatePlayerInfo(1, "Not Bob");
        game.Backend.UpdatePlayerInfo(2, "");
        game.Drain();
        var after = BackendJson.Read<D_PlayerInfo>(game.Answer(done => game.Backend.RetrievePlayerInfo("bob", "secret pass", done)));
        Assert.Equal((bob.playername, 0), (after.playername, after.wins));
        // Starts as an object so that null can only come from the callback, which is how refused
        // materials are reported.
        D_KeyValuePair? materials = new();
        game.Backend.LoadMaterials(bob.id, m => materials = m, true, 0);
        game.Until(() => materials == null, "the refused materials");
        Assert.Equal(0, await Count(server, "SELECT COUNT(*) FROM match_records"));
        Assert.Equal(0, game.Queue.doLoadingScreenCount);
    }
}

/// <summary>The end of an online match, from the server's result event to the rows the backend keeps.</summary>
[Collection(BackendRoundTrips.Name)]
public class EndOfMatchEndToEndTests
{
    /// <summary>
    /// The status in the result event decides both the stored outcome and the update type: 0 gives
    /// "Lost" and type 3, 1 gives "Won" and type 2.
    /// </summary>
    [Theory]
    [InlineData(0, "Lost", 3)]
    [InlineData(1, "Won", 2)]
    public async Task The_result_sends_the_match_record_then_the_win_loss_update_to_the_server(int status, string outcome, int updateType)
    {
        await using var server = await LoopbackServer.Backends();
        using var match = new Match.MatchFixture(online: true);
        // Built on the match fixture's own game, so the event received there and the backend calls
        // it causes run in the same world.
        using var game = new OnlineGame(server.Root, match.Game);
        game.SignIn("ann");
        match.Field(Client.Match.Formation.Afin, Client.Match.Formation.Vfin);
        match.Game.Frames(2);
        match.Pvp.opponentName = "Rook";
        match.Pvp.elapsedTime = 125f;

        // The match's end is triggered only by this event. The test makes no backend call itself,
        // so the rows read below come from the client's handling of it.
        match.Game.Receive(Protocol.Events.EventCode.Result, new object[] { status });
        match.Game.Frames(1);
        game.Drain();

        await using var connection = await server.Services.GetRequiredService<BackendDatabase>().OpenAsync();
        // QuerySingleAsync throws unless there is exactly one row, so a duplicate record would
        // fail here. Dapper fills a tuple by column position, so the SELECT list must keep the
        // order of the tuple.
        var record = await connection.QuerySingleAsync<(string against, string used, string formation, string elapsed, string outcome, long at)>(
            "SELECT player_against, heroes_used, formation_used, elapsed_time, match_status, received_at FROM match_records;");
        Assert.Equal(("Rook", "Hero10, Hero11, Hero12, Hero13, Hero14", "A-Fin", "2:08", outcome), (record.against, record.used, record.formation, record.elapsed, record.outcome));
        var update = await connection.QuerySingleAsync<(long type, long at)>("SELECT update_type, received_at FROM player_updates;");
        Assert.Equal(updateType, update.type);
        // Equal times are allowed, since both rows may be stored within one tick of the clock
        // used.
        Assert.True(record.at <= update.at);
        // Skips the three requests made before the result, leaving the match record and then the
        // win or loss update.
        Assert.Equal([WebConstants.UpdateMatchInfo, WebConstants.UpdateUserInfo], game.Backend.requests.Skip(3).Select(r => r.Script));
    }
}

/// <summary>The bug reporter from its button to the row the real server keeps.</summary>
[Collection(BackendRoundTrips.Name)]
public class BugReporterEndToEndTests
{
    /// <summary>
    /// Stands in for the screen and answers at once, so no real frame is needed. CaptureFrame gives
    /// an image and PNG data of the same size, 72 by 128, which the server's row must repeat.
    /// </summary>
    sealed class PngScreen : IScreenCapture
    {
        public void CapturePng(string path, Action<bool>? done = null) => done?.Invoke(false);

        public void CaptureFrame(Action<CapturedFrame?> done) => done(new CapturedFrame(new PixelImage(72, 128), Png.Grey(72, 128)));
    }

    [Fact]
    public async Task A_signed_in_player_reports_a_bug_and_is_thanked_and_the_server_keeps_the_picture()
    {
        await using var server = await LoopbackServer.Backends();
        using var game = new OnlineGame(server.Root);
        // Set before the reporter is used, so that opening it captures this picture.
        game.World.Screen = new PngScreen();
        game.SignIn("ann");
        var reporter = BugReporterTemplates.AddBugReporter(game.World);
        // The loading panel takes the pointer until it has faded away.
        game.Game.RunFor(1);

        game.Game.Click(BugReporterTemplates.OpenButton);
        // Gives the reporter time to take its picture and open before the fields are filled in.
        game.Game.Frames(2);
        reporter.if_title.Value = "Stuck";
        reporter.if_descrption.Value = "The board froze after a swap";
        game.Game.Click(BugReporterTemplates.SendButton);
        // The wait object is active from the click until the answer arrives, so its disappearance
        // marks the end of the round trip.
        Assert.True(reporter.obj_wait.ActiveSelf);
        game.Until(() => !reporter.obj_wait.ActiveSelf, "the answer");

        Assert.Contains(GenericPopup.pool, p => p.objectPopup.ActiveSelf && p.textMessage.Value == BugReporter.ThankYou);
        Assert.False(BugReporter.IsMenuOpen());
        await using var connection = await server.Services.GetRequiredService<BackendDatabase>().OpenAsync();
        // The tuple uses long for the sizes because the database returns integers as 64-bit
        // values, hence 72L and 128L below.
        var row = await connection.QuerySingleAsync<(string title, string uuid, long width, long height)>(
            "SELECT title, uuid, image_width, image_height FROM bug_reports;");
        Assert.Equal(("Stuck", game.World.Device.UniqueIdentifier, 72L, 128L), row);
    }
}
