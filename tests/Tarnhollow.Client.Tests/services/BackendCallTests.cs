/*
 * Drives backend calls through the request queue, with a scripted HTTP handler in place of the
 * network, and checks what is sent and what comes back. A test builds a Backend, sets the scripted
 * answer, makes a call and then steps frames so that the queue can send the request and deliver
 * the text. The answer must be set before the frames run, because the handler reads its script
 * when a request arrives. Results are read from the recorded requests, the captured callback
 * values, the queue's counters and headers, the log or the popup pool. The result code theories at
 * the end need no world.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Services;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because state such
/// as GenericPopup.pool and LoadJingle.instance is static and shared between tests.
/// </summary>
[Collection(BackendRoundTrips.Name)]
public class BackendCallTests
{
    /// <summary>
    /// One world per test, with queue, player data and backend component wired together. Disposing
    /// it disposes the fixture's world.
    /// </summary>
    sealed class Backend : IDisposable
    {
        public Backend()
        {
            Q = new QueueFixture();
            // The two hosts differ so that the recorded URL shows which base address a call was
            // built on.
            WorldSettings.Of(Q.World).Backends.Configure("http://legacy.test/", "http://rest.test/");
            Profile = PlayerTemplates.AddPlayerData(Q.World);
            // UpdatePlayerInfo and UpdateMatchInfo take no player id; the id=42 expected in their
            // bodies comes from this profile.
            Profile.thisPlayer.id = "42";
            Calls = ServiceTemplates.AddBackend(Q.World);
        }

        public QueueFixture Q { get; }
        public Tarnhollow.Client.Player.PlayerStaticData Profile { get; }
        public BackendInterface Calls { get; }
        /// <summary>
        /// The newest recorded request. Indexing throws when nothing has been sent yet, so step
        /// frames first.
        /// </summary>
        public ScriptedHttp.Sent Last => Q.Http.sent[^1];

        /// <summary>
        /// Replaces the script for all later requests until it is set again; it does not queue up
        /// one answer per call.
        /// </summary>
        public void Answer(string text) => Q.Http.Answer = _ => ScriptedHttp.Ok(text);

        public void Dispose()
        {
            Q.Dispose();
        }
    }

    /// <summary>
    /// Columns are a label for failures, the call, the expected URL and the exact body. Bodies are
    /// form encoded, so "p&amp;w" becomes p%26w, "A, B" becomes A%2C+B and "2:08" becomes 2%3A08.
    /// Field order counts, since the whole body is compared as one string.
    /// </summary>
    public static TheoryData<string, Action<BackendInterface>, string, string> LegacyCalls => new()
    {
        { "register", b => b.DoRegister("ann", "p&w", null), "http://legacy.test/api/Register.php", "username=ann&password=p%26w" },
        { "login", b => b.DoLogin("ann", "pw", null), "http://legacy.test/api/Login.php", "username=ann&password=pw" },
        { "info", b => b.RetrievePlayerInfo("ann", "pw", null), "http://legacy.test/api/GetLoginInfo.php", "username=ann&password=pw" },
        { "name", b => b.UpdatePlayerInfo(1, "Ann the Bold"), "http://legacy.test/api/UpdatePlayerInfo.php", "id=42&updatetype=1&playername=Ann+the+Bold" },
        { "match", b => b.UpdateMatchInfo("Rook", "A, B", "C, D", "V-Fin", "A-Fin", "2:08", "Won", ""), "http://legacy.test/api/UpdateMatchInfo.php",
            "id=42&player_against=Rook&heroes_used=A%2C+B&heroes_fought=C%2C+D&formation_used=V-Fin&formation_fought=A-Fin&elapsed_time=2%3A08&match_status=Won&time_played=" },
        { "materials", b => b.LoadMaterials("42", null, true, 0), "http://rest.test/api/player-materials", "playerid=42" },
        { "google registration", b => b.RegisterNewGoogleAccount("ann", "tok", "a@b.c", null, true, 0), "http://rest.test/api/oauth/social",
            "google_token=tok&username=ann&email=a%40b.c" },
        { "facebook registration", b => b.RegisterNewFacebookAccount("ann", "tok", null, true, 0), "http://rest.test/api/oauth/social", "facebook_token=tok&username=ann" },
        { "facebook login", b => b.LoginFacebook("tok", null, true, 0), "http://rest.test/api/oauth/social", "social=facebook&game_id=1&token=tok" },
        { "google login", b => b.LoginGoogle("tok", null, true, 0), "http://rest.test/api/oauth/social", "social=google&game_id=1&token=tok" },
    };

    [Theory]
    [MemberData(nameof(LegacyCalls))]
    public void Each_call_posts_its_fields_in_order_to_its_address_holding_the_full_screen_panel(string call, Action<BackendInterface> send, string url, string body)
    {
        using var b = new Backend();
        send(b.Calls);
        // Checked before any frame runs: the call itself must raise the panel count, so the screen
        // is covered from the moment of the click.
        Assert.Equal(1, b.Q.Queue.doLoadingScreenCount);
        b.Q.Frames(3);
        Assert.Equal(url, b.Last.Url);
        Assert.Equal("POST", b.Last.Method);
        // Assert.True is used instead of Assert.Equal so that the failure message can carry the
        // row's label beside the body.
        Assert.True(body == b.Last.Body, call + ": " + b.Last.Body);
        // The count must return to 0 after the answer, or the panel would stay up.
        Assert.Equal(0, b.Q.Queue.doLoadingScreenCount);
    }

    [Fact]
    public void Legacy_calls_reach_the_server_one_at_a_time_in_the_order_they_were_made()
    {
        using var b = new Backend();
        var hold = new TaskCompletionSource<string>();
        // Only the match update is held; the other call would be answered at once if the queue let
        // it out.
        b.Q.Http.Answer = s => s.Url.EndsWith("UpdateMatchInfo.php") ? ScriptedHttp.Held(hold) : ScriptedHttp.Ok("0");
        b.Calls.UpdateMatchInfo("Rook", "", "", "", "", "1:50", "Lost", "");
        b.Calls.UpdatePlayerInfo(3, "");
        b.Q.Frames(4);
        // Four frames have passed and the second call is still waiting, because the first has no
        // answer yet.
        Assert.Single(b.Q.Http.sent);
        // Release also waits until the transfer has ended on the network side, so the next frames
        // find it finished.
        b.Q.Release(hold, "0");
        b.Q.Frames(4);
        Assert.Equal(["/api/UpdateMatchInfo.php", "/api/UpdatePlayerInfo.php"], b.Q.Http.Paths);
    }

    [Fact]
    public void The_leaderboard_is_a_get_and_the_plain_answers_reach_their_callers_unchanged()
    {
        using var b = new Backend();
        b.Answer("0");
        string? board = null, login = null;
        b.Calls.GetLeaderBoardData(t => board = t);
        b.Calls.DoLogin("ann", "pw", t => login = t);
        // Two calls share the queue, so they get twice the three frames that a single call is
        // given elsewhere.
        b.Q.Frames(6);
        Assert.Equal("GET", b.Q.Http.sent[0].Method);
        Assert.Equal("http://legacy.test/api/GetLeaderboardData.php", b.Q.Http.sent[0].Url);
        Assert.Equal("0", board);
        Assert.Equal("0", login);
    }

    [Fact]
    public void A_facebook_login_sets_the_authorisation_and_one_without_a_token_logs_and_still_answers()
    {
        using var b = new Backend();
        // The user id 9 and the player id 4 differ, so the assertion on 4 proves that the nested
        // player was read. The lower-case token type "bearer" has to come out as "Bearer T" in the
        // header.
        b.Answer("{\"message\":\"\",\"user\":{\"id\":9,\"username\":\"ann\",\"player\":{\"id\":4}},\"access_token\":{\"token_type\":\"bearer\",\"access_token\":\"T\",\"refresh_token\":\"R\"}}");
        D_LoginResult? result = null;
        b.Calls.LoginFacebook("fb", r => result = r, true, 0);
        b.Q.Frames(3);
        Assert.Equal(4, result!.user!.player!.id);
        Assert.Equal("Bearer T", b.Q.Queue.authHeaders["Authorization"]);

        // Removes the header set by the first login; otherwise the last assertion could not tell
        // an old header from one set by the Google login.
        b.Q.Queue.ClearAuthorization();
        b.Answer("{\"message\":\"hello\"}");
        b.Calls.LoginFacebook("fb", r => result = r, true, 0);
        b.Q.Frames(3);
        Assert.Equal("hello", result.message);
        Assert.True(b.Q.Logged(LogLevel.Warning, "Access token is null!"));

        // A Google login leaves the headers alone.
        b.Answer("{\"access_token\":{\"token_type\":\"bearer\",\"access_token\":\"G\"}}");
        b.Calls.LoginGoogle("g", r => result = r, true, 0);
        b.Q.Frames(3);
        Assert.Equal("G", result.access_token!.access_token);
        Assert.False(b.Q.Queue.authHeaders.ContainsKey("Authorization"));
    }

    /// <summary>
    /// Code 0 with data reaches the callback. Code 3 does not, and its message is logged as a
    /// warning. Code 0 without data counts as a failure too: no callback, but still a warning.
    /// </summary>
    [Theory]
    [InlineData("{\"resultCode\":0,\"data\":{\"player_id\":7}}", 7, null)]
    [InlineData("{\"resultCode\":3,\"message\":\"name taken\"}", null, "name taken")]
    [InlineData("{\"resultCode\":0}", null, "")]
    public void A_registration_calls_back_only_with_code_0_and_data(string answer, int? playerId, string? warning)
    {
        using var b = new Backend();
        b.Answer(answer);
        D_RegistrationResult? result = null;
        b.Calls.RegisterNewGoogleAccount("ann", "tok", "a@b.c", r => result = r, true, 0);
        b.Q.Frames(3);
        // When the callback never ran, result is still null and the comparison is null against
        // null.
        Assert.Equal(playerId, result?.player_id);
        if (warning != null) Assert.Contains(b.Q.Game.Log, l => l.Level == LogLevel.Warning && l.Text == warning);
    }

    /// <summary>
    /// Unlike a registration, this call answers its caller in both cases. With code 2 the callback
    /// gets null even though the answer carries data.
    /// </summary>
    [Theory]
    [InlineData("{\"resultCode\":0,\"data\":{\"key\":\"materials\",\"value\":\"beer:3\"}}", "materials=beer:3")]
    [InlineData("{\"resultCode\":2,\"data\":{\"key\":\"materials\",\"value\":\"beer:3\"}}", "none")]
    public void Materials_come_back_only_with_code_0(string answer, string expected)
    {
        using var b = new Backend();
        b.Answer(answer);
        // The starting text keeps a callback that never ran apart from one that was given null,
        // which reads "none".
        var got = "not called";
        b.Calls.LoadMaterials("42", d => got = d == null ? "none" : d.key + "=" + d.value, true, 0);
        b.Q.Frames(3);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void An_unreadable_answer_ends_a_login_at_the_queue_guard_without_calling_back()
    {
        using var b = new Backend();
        b.Answer("<html>gateway</html>");
        var called = false;
        b.Calls.LoginGoogle("g", _ => called = true, true, 0);
        // The parse failure must not escape from the frame step; it shows up only as an error in
        // the log.
        b.Q.Frames(3);
        Assert.False(called);
        Assert.Contains(b.Q.Game.Log, l => l.Level == LogLevel.Error && l.Text.Contains("JsonException"));
    }

    [Fact]
    public void A_bug_report_sends_the_picture_and_category_1_and_shows_an_unreadable_answer_in_a_popup()
    {
        using var b = new Backend();
        b.Answer("{\"resultCode\":0,\"message\":\"\"}");
        WWWResult? result = null;
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];
        // Category 4 is passed in, yet the body is expected to hold category 1: the argument does
        // not reach the server.
        b.Calls.SendBugReport(png, 4, "Stuck", "The board froze", "Desk", "uuid-1", r => result = r, true, 0);
        b.Q.Frames(3);
        Assert.Equal(0, result!.resultCode);
        Assert.Equal("http://rest.test/api/feedback-reportings", b.Last.Url);
        Assert.StartsWith("multipart/form-data", b.Last.Header("Content-Type"));
        // Quotes are stripped from the body first, so the check holds whether or not the part
        // names are quoted. The line break after the category's 1 rules out a longer value such as
        // 10.
        foreach (var part in new[] { "name=image; filename=screenshot.png", "name=category\r\n\r\n1\r\n", "name=title\r\n\r\nStuck", "name=device_model\r\n\r\nDesk", "name=uuid\r\n\r\nuuid-1" })
            Assert.Contains(part, b.Last.Body.Replace("\"", ""));
        Assert.Null(b.Last.Header("Authorization"));

        b.Answer("Service unavailable");
        // Cleared so that a null afterwards proves the second callback did not run, rather than
        // showing the first result again.
        result = null;
        b.Calls.SendBugReport(png, 1, "t", "d", "m", "u", r => result = r, true, 0);
        b.Q.Frames(3);
        Assert.Null(result);
        Assert.Contains(GenericPopup.pool, p => p.objectPopup.ActiveSelf && p.textMessage.Value == "Service unavailable");
    }

    /// <summary>
    /// Codes 0 to 4 have fixed texts; 5 is the first one past them and falls through to the text
    /// that includes the number.
    /// </summary>
    [Theory]
    [InlineData(0, "OK")]
    [InlineData(1, "ERROR")]
    [InlineData(2, "INVALID HASH")]
    [InlineData(3, "INVALID PARAMETERS")]
    [InlineData(4, "INVALID FUNCTION")]
    [InlineData(5, "Unknown code: 5")]
    public void Result_codes_read_as_their_texts(int code, string text) => Assert.Equal(text, WebConstants.GetResultCodeString(code));

    /// <summary>
    /// The string overload words its fallback differently, "Error code: 5" against "Unknown code:
    /// 5", and the word "OK" is not accepted as a code.
    /// </summary>
    [Theory]
    [InlineData("0", "OK")]
    [InlineData("4", "INVALID FUNCTION")]
    [InlineData("5", "Error code: 5")]
    [InlineData("OK", "Error code: OK")]
    public void Result_codes_as_text_read_as_their_texts(string code, string text) => Assert.Equal(text, WebConstants.GetResultCodeString(code));
}
