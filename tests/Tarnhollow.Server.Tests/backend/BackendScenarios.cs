/*
 * Runs the account, match, ladder, bug report and analytics endpoints end to end against a started
 * server and its database. A subclass supplies the server, and a scenario then registers or signs
 * in clients, posts what they would send and checks the answers and the stored rows. Decided
 * matches do not come from clients: the tests record them through the server's IMatchResults, and
 * a client's later update claims one. Where a call must change nothing, a snapshot of the database
 * from before it is compared with one from after. Time moves when a test advances the server's
 * clock.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Server.Backend.Matches;

namespace Tarnhollow.Server.Tests.Backend;

// What the game's client does against the real backends over loopback, sending exactly the fields it sends, and
// what each refusal answers and leaves unchanged. Run once on SQLite and once on PostgreSQL.
public abstract class BackendScenarios
{
    /// <summary>
    /// The subclass chooses the database here. The settings are configuration names and values for
    /// this one server; some scenarios raise the registration limit with them, because all their
    /// accounts come from one address. As the tests are skippable, an implementation can also skip
    /// a run from here.
    /// </summary>
    protected abstract Task<BackendServer> StartAsync(params (string Name, string Value)[] settings);

    /// <summary>
    /// The order matters to callers: id comes first so that Skip(1) removes it, and Take(5) yields
    /// an incomplete record. Apart from id, the names are also the column names of match_records,
    /// which lets the tests look up each value by its field name. An empty time_played is valid and
    /// is stored as it is.
    /// </summary>
    static (string, string)[] MatchFields(long id, string against = "Rival", string status = "Won") =>
    [
        ("id", id.ToString()), ("player_against", against), ("heroes_used", "Ash, Birch, Cedar, Dune, Elm"),
        ("heroes_fought", "Fern, Gale, Heath, Iris, Juniper"), ("formation_used", "V-Fin"), ("formation_fought", "A-Fin"),
        ("elapsed_time", "2:08"), ("match_status", status), ("time_played", ""),
    ];

    [SkippableFact]
    public async Task Register_login_fetch_and_rename_as_the_login_screen_and_menu_do()
    {
        await using var server = await StartAsync();
        var client = server.NewClient();

        Assert.Equal("0", await server.PostFormAsync(client, "api/Register.php", ("username", "ann"), ("password", "correct horse")));
        Assert.Equal("0", await server.PostFormAsync(client, "api/Login.php", ("username", "ann"), ("password", "correct horse")));
        var info = JsonDocument.Parse(await server.PostFormAsync(client, "api/GetLoginInfo.php", ("username", "ann"), ("password", "correct horse"))).RootElement;
        // The id is text in the JSON while the counts below are numbers; a change of kind on
        // either side would fail here.
        Assert.Equal(JsonValueKind.String, info.GetProperty("id").ValueKind);
        Assert.Equal("ann", info.GetProperty("username").GetString());
        // A new account has no player name yet, and startinitialize stays 0 until one is set. The
        // rename below turns it to 1.
        Assert.Equal(("", 0, 0, 0), (info.GetProperty("playername").GetString(), info.GetProperty("wins").GetInt32(),
            info.GetProperty("lost").GetInt32(), info.GetProperty("startinitialize").GetInt32()));

        var id = info.GetProperty("id").GetString()!;
        // Type 1 sets the player name. Types 2 and 3, used further down, report a win and a loss
        // and send the name empty.
        Assert.Equal("0", await server.PostFormAsync(client, "api/UpdatePlayerInfo.php", ("id", id), ("updatetype", "1"), ("playername", "Ann of Tarn")));
        var renamed = JsonDocument.Parse(await server.PostFormAsync(client, "api/GetLoginInfo.php", ("username", "ann"), ("password", "correct horse"))).RootElement;
        Assert.Equal("Ann of Tarn", renamed.GetProperty("playername").GetString());
        Assert.Equal(1, renamed.GetProperty("startinitialize").GetInt32());

        await using var connection = await server.Database.OpenAsync();
        // There is one account in this database, so the query needs no filter.
        var hash = await connection.ExecuteScalarAsync<string>("SELECT password_hash FROM accounts;");
        Assert.DoesNotContain("correct horse", hash);
        Assert.True(Convert.FromBase64String(hash!)[0] == 0x01, "a PasswordHasher v3 hash");
        // The check above covers one column; the snapshot extends it to whatever else the database
        // holds, and the loop below to the logs.
        Assert.DoesNotContain("correct horse", await DatabaseSnapshot.TakeAsync(server.Database));
        var logs = Directory.GetFiles(Path.Combine(server.DataFolder, "logs"));
        Assert.NotEmpty(logs);
        foreach (var log in logs)
        {
            // The server is still running and may be writing this log, so the file is opened with
            // write access shared.
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.DoesNotContain("correct horse", await reader.ReadToEndAsync());
        }
    }

    [SkippableFact]
    public async Task Login_sets_a_session_cookie_that_the_realtime_service_can_verify()
    {
        await using var server = await StartAsync();
        // The test needs the cookie itself, so it brings its own container to read it from after
        // the sign-in.
        var handler = new HttpClientHandler { CookieContainer = new CookieContainer() };
        using var client = new HttpClient(handler) { BaseAddress = server.BaseAddress };
        await server.PostFormAsync(client, "api/Register.php", ("username", "bo"), ("password", "bo's password"));
        using var login = await client.PostAsync("api/Login.php", new FormUrlEncodedContent([KeyValuePair.Create("username", "bo"), KeyValuePair.Create("password", "bo's password")]));

        Assert.Equal("0", await login.Content.ReadAsStringAsync());
        var cookie = handler.CookieContainer.GetCookies(server.BaseAddress)["tarnhollow_session"];
        Assert.NotNull(cookie);
        Assert.True(cookie.HttpOnly);
        // Taken from the running server's own services, so the cookie is verified without a
        // further HTTP request. VerifyAsync gives the account's id, or null for a value it does
        // not accept.
        var sessions = server.Services.GetRequiredService<Tarnhollow.Server.Backend.Accounts.IPlayerSessions>();
        var accountId = await sessions.VerifyAsync(cookie.Value);
        Assert.NotNull(accountId);
        // The cookie's value must not be found in the database, so reading the tables does not
        // yield a usable session.
        Assert.DoesNotContain(cookie.Value, await DatabaseSnapshot.TakeAsync(server.Database));
        // One extra character is enough to make the value unknown; it is not trimmed or matched by
        // its beginning.
        Assert.Null(await sessions.VerifyAsync(cookie.Value + "x"));

        // Seven days and one hour. The same value that verified above is refused now, with no
        // sign-out in between.
        server.Time.Advance(TimeSpan.FromHours(169));
        Assert.Null(await sessions.VerifyAsync(cookie.Value));
    }

    /// <summary>
    /// The columns are a label, the script, the user name and password joined by '|', and the
    /// answer. A wrong password and an unknown user get the same text, so the answer does not tell
    /// which names exist. Lengths 7 and 129 lie just outside the allowed 8 to 128.
    /// </summary>
    public static TheoryData<string, string, string, string> LoginRefusals => new()
    {
        { "wrong password", "api/Login.php", "ann|wrong", "Wrong user name or password" },
        { "unknown user", "api/Login.php", "nobody|correct horse", "Wrong user name or password" },
        { "duplicate name", "api/Register.php", "ann|other password", "That user name is taken" },
        { "duplicate name in other case", "api/Register.php", "ANN|other password", "That user name is taken" },
        { "empty password", "api/Register.php", "newbie|", "Please enter a user name and a password" },
        { "password of seven", "api/Register.php", "newbie|1234567", "A password is 8 to 128 characters" },
        { "password of 129", "api/Register.php", "newbie|" + new string('p', 129), "A password is 8 to 128 characters" },
        { "bad user name", "api/Register.php", "a b|password", "A user name is 1 to 32 letters, digits, '.', '-' or '_'" },
        { "fetch with wrong password", "api/GetLoginInfo.php", "ann|wrong", "Error Code 202: Fetch result failed" },
        { "login with injection", "api/Login.php", "ann' OR '1'='1|x' OR '1'='1", "Wrong user name or password" },
        { "fetch with injection", "api/GetLoginInfo.php", "' OR 1=1 --|x", "Error Code 202: Fetch result failed" },
        { "register with injection", "api/Register.php", "x'); DROP TABLE accounts; --|password", "A user name is 1 to 32 letters, digits, '.', '-' or '_'" },
    };

    [SkippableTheory]
    [MemberData(nameof(LoginRefusals))]
    public async Task Account_refusals_answer_their_message_and_change_nothing(string _, string script, string fields, string expected)
    {
        await using var server = await StartAsync();
        var client = server.NewClient();
        await server.PostFormAsync(client, "api/Register.php", ("username", "ann"), ("password", "correct horse"));
        // Taken after ann is registered, so the one call that follows is all that could make a
        // difference.
        var before = await DatabaseSnapshot.TakeAsync(server.Database);
        // An empty password still gives two parts: "newbie|" splits into "newbie" and an empty
        // text. A field must not itself contain '|'.
        var parts = fields.Split('|');

        Assert.Equal(expected, await server.PostFormAsync(client, script, ("username", parts[0]), ("password", parts[1])));
        Assert.Equal(before, await DatabaseSnapshot.TakeAsync(server.Database));
    }

    /// <summary>
    /// The first two must be answered as not signed in, with 401; the third has a valid session for
    /// another account and gets 403.
    /// </summary>
    public enum Caller { NoSession, ForgedSession, OtherPlayer }

    /// <summary>
    /// The grid is partial: "lose" is tried just for OtherPlayer, and "win" is not tried with a
    /// forged session.
    /// </summary>
    public static TheoryData<Caller, string> SessionCalls => new()
    {
        { Caller.NoSession, "name" }, { Caller.NoSession, "win" }, { Caller.NoSession, "match" }, { Caller.NoSession, "materials" },
        { Caller.ForgedSession, "name" }, { Caller.ForgedSession, "match" }, { Caller.ForgedSession, "materials" },
        { Caller.OtherPlayer, "name" }, { Caller.OtherPlayer, "win" }, { Caller.OtherPlayer, "lose" }, { Caller.OtherPlayer, "match" },
        { Caller.OtherPlayer, "materials" },
    };

    [SkippableTheory]
    [MemberData(nameof(SessionCalls))]
    public async Task A_call_naming_a_player_acts_only_for_the_session_player(Caller caller, string call)
    {
        await using var server = await StartAsync();
        // The victim's client makes no calls; the account's id is what the other callers will
        // name.
        var (victimClient, victim) = await server.SignedInAsync("victim");
        var (mallory, _) = await server.SignedInAsync("mallory");
        var client = caller switch
        {
            Caller.OtherPlayer => mallory,
            _ => server.NewClient(),
        };
        // The cookie has the right name but a made-up value, so it must count for no more than
        // having no cookie.
        if (caller == Caller.ForgedSession) client.DefaultRequestHeaders.Add("Cookie", "tarnhollow_session=" + new string('A', 43));
        // Leaves a decided win waiting for the victim. If a "win" call were let through, it would
        // claim this one and raise the victim's count, which the snapshot would show.
        await server.Services.GetRequiredService<IMatchResults>().RecordDecidedAsync("room", victim, null);
        var before = await DatabaseSnapshot.TakeAsync(server.Database);

        var id = victim.ToString();
        // PostFormAsync hands back the text alone, so the scripts' status is written in as 200 and
        // not checked. For materials the real status comes back and is asserted below.
        var (answer, status) = call switch
        {
            "name" => (await server.PostFormAsync(client, "api/UpdatePlayerInfo.php", ("id", id), ("updatetype", "1"), ("playername", "Owned")), 200),
            "win" => (await server.PostFormAsync(client, "api/UpdatePlayerInfo.php", ("id", id), ("updatetype", "2"), ("playername", "")), 200),
            "lose" => (await server.PostFormAsync(client, "api/UpdatePlayerInfo.php", ("id", id), ("updatetype", "3"), ("playername", "")), 200),
            "match" => (await server.PostFormAsync(client, "api/UpdateMatchInfo.php", MatchFields(victim)), 200),
            _ => await PostMaterials(client, id),
        };

        // The scripts put the error code into their text, while materials carries it as the HTTP
        // status, so the expected words differ by endpoint as well as by caller.
        var expected = caller == Caller.OtherPlayer
            ? (call == "materials" ? "That is not your player" : "Error Code 403: That is not your player")
            : (call == "materials" ? "Not signed in" : "Error Code 401: Not signed in");
        Assert.Contains(expected, answer);
        if (call == "materials") Assert.Equal(caller == Caller.OtherPlayer ? 403 : 401, status);
        Assert.Equal(before, await DatabaseSnapshot.TakeAsync(server.Database));
        victimClient.Dispose();
    }

    /// <summary>
    /// Returns the status beside the text, since this endpoint reports a refusal through both.
    /// </summary>
    static async Task<(string, int)> PostMaterials(HttpClient client, string playerId)
    {
        using var answer = await client.PostAsync("api/player-materials", new FormUrlEncodedContent([KeyValuePair.Create("playerid", playerId)]));
        return (await answer.Content.ReadAsStringAsync(), (int)answer.StatusCode);
    }

    [SkippableFact]
    public async Task Match_record_and_materials_are_kept_for_the_session_player()
    {
        await using var server = await StartAsync();
        var (client, id) = await server.SignedInAsync("cat");

        Assert.Equal("0", await server.PostFormAsync(client, "api/UpdateMatchInfo.php", MatchFields(id, status: "Opponent Left")));
        var (materials, status) = await PostMaterials(client, id.ToString());

        await using var connection = await server.Database.OpenAsync();
        var row = (IDictionary<string, object>)await connection.QuerySingleAsync("SELECT * FROM match_records;");
        // Converted because the two database providers may return integers of different widths,
        // and a boxed int does not equal a boxed long.
        Assert.Equal(id, Convert.ToInt64(row["account_id"]));
        // Leaves out id, which is stored as account_id, and match_status, because this list is
        // built with the default "Won" while the record was sent with "Opponent Left".
        foreach (var (name, value) in MatchFields(id).Skip(1).Where(f => f.Item1 != "match_status"))
            Assert.Equal(value, row[name]);
        Assert.Equal("Opponent Left", row["match_status"]);
        Assert.Equal(200, status);
        // A player who has gained nothing still gets every material listed, with a count of zero.
        Assert.Equal("""{"resultCode":0,"message":"","data":{"key":"materials","value":"beer:0,hamburger:0,noodles:0"}}""", materials);
    }

    [SkippableFact]
    public async Task Wins_and_losses_count_only_results_the_room_service_decided()
    {
        await using var server = await StartAsync();
        var (winnerClient, winner) = await server.SignedInAsync("winner");
        var (loserClient, loser) = await server.SignedInAsync("loser");
        var results = server.Services.GetRequiredService<IMatchResults>();
        // Expects "0" for every update, including claims that will not count, so the answer does
        // not tell a client that its claim was ignored.
        async Task Update(HttpClient client, long id, int type) =>
            Assert.Equal("0", await server.PostFormAsync(client, "api/UpdatePlayerInfo.php", ("id", id.ToString()), ("updatetype", type.ToString()), ("playername", "")));

        // A client claiming wins it was never given: recorded, counted nowhere.
        await Update(loserClient, loser, 2);
        await Update(loserClient, loser, 2);
        // With no rated match the ladder is empty and answers "0" instead of a list.
        Assert.Equal("0", await winnerClient.GetStringAsync("api/GetLeaderboardData.php"));

        await results.RecordDecidedAsync("Test Match 7", winner, loser);
        // The first update claims the decided result and raises wins to 1. The second has the same
        // type but finds nothing left to claim, so wins stays at 1.
        await Update(winnerClient, winner, 2);   // the result
        await Update(winnerClient, winner, 2);   // the return to the menu ("Leave")
        await Update(loserClient, loser, 3);
        // A win report from the loser, whose side of the result is already claimed; it must not
        // turn the loss into a win.
        await Update(loserClient, loser, 2);     // the loser's "Leave"

        // Sorted by losses, so the winner's (1, 0) comes before the loser's (0, 1). The scope
        // closes this connection before the test goes on.
        await using (var counts = await server.Database.OpenAsync())
            Assert.Equal([(1, 0), (0, 1)], (await counts.QueryAsync<(int, int)>(
                "SELECT wins, lost FROM accounts WHERE id IN (@winner, @loser) ORDER BY lost;", new { winner, loser })).ToArray());

        // An update long after the decision no longer agrees with it.
        await results.RecordDecidedAsync("Test Match 8", winner, loser);
        // One second past the window in which an update may agree with a decision. Taking the
        // length from WinLossLedger keeps the test right if that length changes.
        server.Time.Advance(WinLossLedger.AgreementWindow + TimeSpan.FromSeconds(1));
        await Update(winnerClient, winner, 2);

        await using var connection = await server.Database.OpenAsync();
        // An update that claimed a result carries its result_id, the others have null. Two claims
        // exist, the winner's first, both from Test Match 7.
        var agreed = (await connection.QueryAsync<long>("SELECT account_id FROM player_updates WHERE result_id IS NOT NULL ORDER BY id;")).ToArray();
        Assert.Equal([winner, loser], agreed);
        // Updates are recorded whether or not they count: two false claims, four around the first
        // result and one late, 2 + 4 + 1 = 7.
        Assert.Equal(7, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM player_updates;"));
    }

    [SkippableFact]
    public async Task Calls_at_the_same_moment_make_one_account_and_claim_one_result()
    {
        // One registration for quick and twelve for twin make 13 from one address. With a lower
        // limit some calls would be told to wait instead of that the name is taken.
        await using var server = await StartAsync(("Backend:Limits:RegistrationsPerHour", "13"));
        var (client, id) = await server.SignedInAsync("quick");
        await server.Services.GetRequiredService<IMatchResults>().RecordDecidedAsync("Test Match 3", id, null);

        // The tasks are all started before any is awaited, so the requests overlap and a check
        // followed by a separate insert could let two through.
        var registrations = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ =>
            server.PostFormAsync(server.NewClient(), "api/Register.php", ("username", "twin"), ("password", "twin password"))));
        // These share one session and one decided win, so all twelve compete for the same claim.
        var updates = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ =>
            server.PostFormAsync(client, "api/UpdatePlayerInfo.php", ("id", id.ToString()), ("updatetype", "2"), ("playername", ""))));

        // Exactly one call wins the name, and the rest must see the ordinary refusal, not a
        // database error from the clash.
        Assert.Equal(1, registrations.Count(a => a == "0"));
        Assert.All(registrations.Where(a => a != "0"), a => Assert.Equal("That user name is taken", a));
        Assert.All(updates, a => Assert.Equal("0", a));
        await using var connection = await server.Database.OpenAsync();
        // Twelve updates are kept but a single one holds the result, and the wins counter below
        // must agree with that.
        Assert.Equal(1, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM player_updates WHERE result_id IS NOT NULL;"));
        Assert.Equal(12, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM player_updates;"));
        Assert.Equal(1, await connection.ExecuteScalarAsync<long>("SELECT wins FROM accounts WHERE id = @id;", new { id }));
    }

    [SkippableFact]
    public async Task The_ladder_orders_by_conservative_rating_and_shows_thirty_with_five_rated_matches()
    {
        // The 32 players and the newbie register from one address within the hour, which makes 33.
        await using var server = await StartAsync(("Backend:Limits:RegistrationsPerHour", "33"));
        var results = server.Services.GetRequiredService<IMatchResults>();
        var ids = new List<long>();
        // The index in this list equals the number in the name, p00 to p31, and the pairings below
        // rely on that.
        for (var i = 0; i < 32; i++) ids.Add((await server.SignedInAsync($"p{i:00}")).Id);
        var (_, newbie) = await server.SignedInAsync("newbie");
        // Each player meets the next six: the lower number wins, so each has twelve rated matches.
        for (var i = 0; i < 32; i++)
            for (var k = 1; k <= 6; k++) await results.RecordDecidedAsync($"r{i}-{k}", ids[i], ids[(i + k) % 32], rated: true);
        // Four wins over the best: a high rating, too few matches for the ladder.
        for (var k = 0; k < 4; k++) await results.RecordDecidedAsync($"n{k}", newbie, ids[0], rated: true);
        // Unrated results move no rating and do not count towards the minimum.
        await results.RecordDecidedAsync("private", newbie, ids[1]);

        // The pairings wrap round at 32, so p31 beats p00 to p05 and each of the 32 has six wins
        // and six losses in the round. What sets their ratings apart is whom they met and when.
        var rows = await LadderAsync(server);

        // At least 32 players have enough matches, so the limit of thirty really cuts two of them
        // off.
        Assert.Equal(30, rows.Length);
        Assert.DoesNotContain("newbie", rows.Select(r => r.Name));
        await using var connection = await server.Database.OpenAsync();
        // Reads the ratings straight from the tables, so the expected order is worked out here and
        // not taken from the endpoint under test.
        var standings = (await connection.QueryAsync<(string Name, double Rating, double Deviation, int Matches)>(
            "SELECT a.username, r.rating, r.deviation, r.rated_matches FROM ratings r JOIN accounts a ON a.id = r.account_id;"))
            .ToDictionary(r => r.Name);
        // The unrated win over p01 is not among them; with it the count would be five and the
        // newbie would qualify.
        Assert.Equal(4, standings["newbie"].Matches);
        Assert.True(standings["newbie"].Rating > rows[0].Rating, "the newbie rates above the ladder's first");
        // The order is by rating less two deviations. A rating of 1600 with a deviation of 60
        // counts as 1480 and ranks below 1550 with 20, which counts as 1510.
        var expected = standings.Values.Where(r => r.Matches >= 5).OrderByDescending(r => r.Rating - 2 * r.Deviation).Take(30).ToArray();
        Assert.Equal(expected.Select(r => r.Name), rows.Select(r => r.Name));
        // The ladder shows whole numbers with halves rounded away from zero, so 1500.5 reads 1501,
        // where .NET's default rounding would give 1500.
        Assert.Equal(expected.Select(r => (int)Math.Round(r.Rating, MidpointRounding.AwayFromZero)), rows.Select(r => r.Rating));
        // Ordered by rating alone the ladder would read differently: the deviation counts.
        Assert.NotEqual(expected.Select(r => r.Name), expected.OrderByDescending(r => r.Rating).Select(r => r.Name));
    }

    [SkippableFact]
    public async Task An_absent_players_deviation_grows_until_those_who_play_on_pass_them_on_the_ladder()
    {
        await using var server = await StartAsync();
        var results = server.Services.GetRequiredService<IMatchResults>();
        var (_, absent) = await server.SignedInAsync("absent");
        var (_, steady) = await server.SignedInAsync("steady");
        var (_, rival) = await server.SignedInAsync("rival");
        // Every match here is rated. Unrated ones would leave the ratings untouched and the ladder
        // empty.
        Task Match(long winner, long loser) => results.RecordDecidedAsync("room", winner, loser, rated: true);
        // Each round is a circle: absent beats rival, rival beats steady, steady beats absent.
        // After four rounds all three have eight matches, enough for the ladder, with four wins
        // and four losses.
        for (var k = 0; k < 4; k++)
        {
            await Match(absent, rival);
            await Match(rival, steady);
            await Match(steady, absent);
        }
        // One more win breaks the balance and puts absent first, which is where the test needs
        // them before the pause.
        await Match(absent, rival);
        var before = await LadderAsync(server);
        Assert.Equal(["absent", "steady", "rival"], before.Select(r => r.Name));

        // Three hundred days on, the other two play eight more; the absent one has not played since.
        server.Time.Advance(TimeSpan.FromDays(300));
        // Eight matches with four wins to each side, so the two gain certainty again without
        // either running away from the other.
        for (var k = 0; k < 4; k++)
        {
            await Match(steady, rival);
            await Match(rival, steady);
        }
        var later = await LadderAsync(server);

        // The absent player has no result after the pause, so their fall from first to last comes
        // from elapsed time and not from a match of their own.
        Assert.Equal(["rival", "steady", "absent"], later.Select(r => r.Name));
        // The pause leaves the shown rating exactly as it was; what changes the order is the
        // deviation subtracted from it.
        Assert.Equal(before[0].Rating, later[2].Rating);
        Assert.True(later[2].Rating > later[0].Rating, "the absent one still rates highest, only less surely");
    }

    [SkippableFact]
    public async Task Rated_results_of_the_same_two_players_at_once_are_all_counted()
    {
        await using var server = await StartAsync();
        var results = server.Services.GetRequiredService<IMatchResults>();
        var (_, ann) = await server.SignedInAsync("ann");
        var (_, bob) = await server.SignedInAsync("bob");

        // Half won by each, all at once: rows locked in opposite orders would deadlock and lose some.
        await Task.WhenAll(Enumerable.Range(0, 24).Select(i =>
            i % 2 == 0 ? results.RecordDecidedAsync($"r{i}", ann, bob, rated: true) : results.RecordDecidedAsync($"r{i}", bob, ann, rated: true)));

        await using var connection = await server.Database.OpenAsync();
        var counted = (await connection.QueryAsync<long>("SELECT rated_matches FROM ratings ORDER BY account_id;")).ToArray();
        // Both players took part in all 24 matches. A lost update, where two results start from
        // the same old row, would leave a count below 24.
        Assert.Equal(new long[] { 24, 24 }, counted);
        // One row for each player of each result: 24 * 2 = 48.
        Assert.Equal(48, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM rating_changes;"));
    }

    [SkippableFact]
    public async Task The_update_that_claims_a_rated_result_answers_the_rating_change_for_the_end_screen()
    {
        await using var server = await StartAsync();
        var (winnerClient, winner) = await server.SignedInAsync("winner");
        var (loserClient, loser) = await server.SignedInAsync("loser");
        var results = server.Services.GetRequiredService<IMatchResults>();
        // Unlike the helper in the win and loss scenario, this one returns the text, because a
        // claimed rated result answers with more than "0".
        Task<string> Update(HttpClient client, long id, int type) =>
            server.PostFormAsync(client, "api/UpdatePlayerInfo.php", ("id", id.ToString()), ("updatetype", type.ToString()), ("playername", ""));

        await results.RecordDecidedAsync("Test Match 7", winner, loser, rated: true);
        // Both players are new and start level at 1500, so one result moves them equally far in
        // opposite directions: 162 up to 1662 and 162 down to 1338.
        Assert.Equal("""{"rating_before":1500,"rating_after":1662}""", await Update(winnerClient, winner, 2));
        // Each side claims the result for itself; the winner's claim does not use up the loser's.
        Assert.Equal("""{"rating_before":1500,"rating_after":1338}""", await Update(loserClient, loser, 3));
        // The return to the menu claims nothing more.
        Assert.Equal("0", await Update(winnerClient, winner, 2));

        // Recorded without the rated flag. The update can still claim it, but no rating moved, so
        // there is no change to report.
        await results.RecordDecidedAsync("Test Match private", loser, winner);
        Assert.Equal("0", await Update(loserClient, loser, 2));
    }

    /// <summary>
    /// Reads the ladder without a session, so it is open to a client that has not signed in. It
    /// needs at least one entry: the "0" of an empty ladder parses as a number, and asking that for
    /// a property throws.
    /// </summary>
    static async Task<(string Name, int Rating, float Ratio)[]> LadderAsync(BackendServer server)
    {
        var answer = await server.NewClient().GetStringAsync("api/GetLeaderboardData.php");
        // The answer is a row of JSON objects joined by '|', not a JSON array. Splitting works
        // because a player name may not contain '|'. The win ratio is read too, so a missing field
        // fails even where no test compares it.
        return [.. answer.Split('|').Select(p => JsonDocument.Parse(p).RootElement)
            .Select(r => (r.GetProperty("playername").GetString()!, r.GetProperty("rating").GetInt32(), r.GetProperty("winratio").GetSingle()))];
    }

    /// <summary>
    /// The defaults make a report that is accepted for a small valid picture, so a test can spoil
    /// one part and know the cause of the refusal. The line break in the description checks that
    /// text over several lines is kept.
    /// </summary>
    static MultipartFormDataContent BugReport(byte[] image, string title = "Board froze", string description = "After a combo\nthe board stopped.")
    {
        var form = new MultipartFormDataContent();
        var picture = new ByteArrayContent(image);
        picture.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(picture, "image", "screenshot.png");
        form.Add(new StringContent("1"), "category");
        form.Add(new StringContent(title), "title");
        form.Add(new StringContent(description), "description");
        form.Add(new StringContent("Desktop x64"), "device_model");
        form.Add(new StringContent("0f8fad5b-d9cb-469f-a165-70867728950e"), "uuid");
        return form;
    }

    /// <summary>
    /// The last case is the largest picture allowed: 4096 * 4096 is 16,777,216 pixels, the limit
    /// named in the refusals below. One case repeats the small size with interlacing, which orders
    /// the pixel data differently.
    /// </summary>
    [SkippableTheory]
    [InlineData(300, 200, false)]
    [InlineData(300, 200, true)]
    [InlineData(4096, 4096, false)]
    public async Task A_bug_report_is_stored_with_its_screenshot(int width, int height, bool interlaced)
    {
        await using var server = await StartAsync();
        var (client, id) = await server.SignedInAsync("dee");
        var png = TestPng.Make(width, height, interlaced: interlaced);

        using var answer = await client.PostAsync("api/feedback-reportings", BugReport(png));

        Assert.Equal("""{"resultCode":0,"message":""}""", await answer.Content.ReadAsStringAsync());
        await using var connection = await server.Database.OpenAsync();
        var row = (IDictionary<string, object>)await connection.QuerySingleAsync("SELECT * FROM bug_reports;");
        // Compared byte for byte, so the picture must be kept as sent and not encoded again.
        Assert.Equal(png, (byte[])row["image"]);
        Assert.Equal((id, (long)width, (long)height, "Board froze", "After a combo\nthe board stopped."),
            (Convert.ToInt64(row["account_id"]), Convert.ToInt64(row["image_width"]), Convert.ToInt64(row["image_height"]), row["title"], row["description"]));
    }

    /// <summary>
    /// The label picks the request in the test's switch, so a new case needs a branch there, or it
    /// sends a valid report. 413 is for size, 415 for content that is no PNG, 401 for a missing
    /// session and 400 for text fields. 4097 * 4096 is 16,781,312, just 4,096 pixels over the
    /// limit.
    /// </summary>
    public static TheoryData<string, int, string> BugReportRefusals => new()
    {
        { "too large", 413, "larger than 2 MiB" }, { "not a png", 415, "must be a PNG" }, { "no session", 401, "Not signed in" },
        { "long title", 400, "a title of at most 128" }, { "empty description", 400, "a description" },
        { "signature and header only", 415, "must be a PNG" }, { "header followed by html", 415, "must be a PNG" },
        { "header with a broken data chunk", 415, "must be a PNG" },
        // Refused for its size before anything is decoded.
        { "header claiming 2147483647 x 2147483647", 413, "more than 16777216 pixels" }, { "4097 x 4096 pixels", 413, "more than 16777216 pixels" },
    };

    [SkippableTheory]
    [MemberData(nameof(BugReportRefusals))]
    public async Task Bug_report_refusals_answer_their_status_and_store_nothing(string fault, int status, string message)
    {
        await using var server = await StartAsync();
        var (client, _) = await server.SignedInAsync("eve");
        var before = await DatabaseSnapshot.TakeAsync(server.Database);
        // The slices keep most of a real PNG. Dropping 33 bytes removes the tiny picture's
        // signature and header chunk (8 + 25), so its data follows the header with the huge size.
        // Replacing the last 30 bytes with zeros wipes the closing chunk of 12 bytes and reaches
        // 18 bytes into the data before it, with the length unchanged. "no session" takes the
        // default branch.
        var content = fault switch
        {
            "too large" => BugReport(TestPng.Make(4, 4, atLeastBytes: 2 * 1024 * 1024 + 1)),
            "not a png" => BugReport([0xFF, 0xD8, 0xFF, 0xE0, .. new byte[64]]),
            "signature and header only" => BugReport(TestPng.Header(64, 64)),
            "header followed by html" => BugReport([.. TestPng.Header(64, 64), .. "<html><body><script>alert(1)</script></body></html>"u8.ToArray()]),
            "header with a broken data chunk" => BugReport([.. TestPng.Make(64, 64)[..^30], .. new byte[30]]),
            "header claiming 2147483647 x 2147483647" => BugReport([.. TestPng.Header(int.MaxValue, int.MaxValue), .. TestPng.Make(1, 1)[33..]]),
            "4097 x 4096 pixels" => BugReport(TestPng.Make(4097, 4096)),
            "long title" => BugReport(TestPng.Make(4, 4), title: new string('t', 129)),
            "empty description" => BugReport(TestPng.Make(4, 4), description: ""),
            _ => BugReport(TestPng.Make(4, 4)),
        };
        // For "no session" the report itself is valid, so the sender is the one thing wrong with
        // the request.
        var sender = fault == "no session" ? server.NewClient() : client;

        using var answer = await sender.PostAsync("api/feedback-reportings", content);

        Assert.Equal(status, (int)answer.StatusCode);
        var result = JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement;
        // The client is told twice, by the HTTP status and by a result code other than 0, the code
        // a stored report gets.
        Assert.NotEqual(0, result.GetProperty("resultCode").GetInt32());
        Assert.Contains(message, result.GetProperty("message").GetString()!);
        Assert.Equal(before, await DatabaseSnapshot.TakeAsync(server.Database));
    }

    /// <summary>
    /// Each text holds a character that the player name rule forbids, such as a quote, a semicolon,
    /// a percent sign or a backslash. The test depends on that, as it expects every one to be
    /// refused as a name.
    /// </summary>
    public static TheoryData<string> Injections => new()
    {
        "'; DROP TABLE accounts; --", "\" OR \"\"=\"", "x' OR '1'='1", "1; DELETE FROM match_records", "%' --", "\\'; SELECT pg_sleep(5); --",
    };

    [SkippableTheory]
    [MemberData(nameof(Injections))]
    public async Task Sql_metacharacters_are_kept_as_text_or_refused_and_change_nothing_else(string payload)
    {
        await using var server = await StartAsync();
        var (client, id) = await server.SignedInAsync("fay");
        var accountsBefore = await DatabaseSnapshot.TakeAsync(server.Database);

        // Names are refused; a match record keeps every field literally.
        Assert.Equal("Error Code 400: A player name is 1 to 24 letters, digits, spaces, '.', '-' or '_'",
            await server.PostFormAsync(client, "api/UpdatePlayerInfo.php", ("id", id.ToString()), ("updatetype", "1"), ("playername", payload)));
        // A payload in place of the id is treated as somebody else's player and answered with 403,
        // before the win could be recorded.
        Assert.Equal("Error Code 403: That is not your player",
            await server.PostFormAsync(client, "api/UpdatePlayerInfo.php", ("id", payload), ("updatetype", "2"), ("playername", "")));
        Assert.Equal(accountsBefore, await DatabaseSnapshot.TakeAsync(server.Database));

        // Puts the payload into every field but two: id has to be the session player's for the
        // call to be accepted, and match_status takes known values alone.
        var fields = MatchFields(id).Select(f => f.Item1 is "id" or "match_status" ? f : (f.Item1, payload)).ToArray();
        Assert.Equal("0", await server.PostFormAsync(client, "api/UpdateMatchInfo.php", fields));

        var report = new MultipartFormDataContent();
        // Sent without a content type, unlike the picture in BugReport, and still accepted.
        report.Add(new ByteArrayContent(TestPng.Make(2, 2)), "image", "shot.png");
        foreach (var name in new[] { "title", "description", "device_model", "uuid" }) report.Add(new StringContent(payload), name);
        report.Add(new StringContent("1"), "category");
        using var reported = await client.PostAsync("api/feedback-reportings", report);
        Assert.Equal(200, (int)reported.StatusCode);

        await using var connection = await server.Database.OpenAsync();
        var row = (IDictionary<string, object>)await connection.QuerySingleAsync("SELECT * FROM match_records;");
        foreach (var (name, value) in fields.Skip(1)) Assert.Equal(value, row[name]);
        // Selects just the four columns that received the payload, so one comparison can cover
        // every value of the row.
        var bug = (IDictionary<string, object>)await connection.QuerySingleAsync("SELECT title, description, device_model, uuid FROM bug_reports;");
        Assert.All(bug.Values, value => Assert.Equal(payload, value));
        // The query shows both that the accounts table still exists and that its single row was
        // neither removed nor joined by another.
        Assert.Equal(1, await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM accounts;"));
    }

    /// <summary>
    /// The columns are path, content type, body and a part of the answer. A form that cannot be
    /// read, repeats a field or is too long is treated as if the fields were missing. No call has a
    /// session, so the endpoints that need one refuse before judging the fields; analytics needs
    /// none and goes on to judge the batch.
    /// </summary>
    public static TheoryData<string, string, string, string> Garbage => new()
    {
        { "api/Register.php", "application/json", """{"username":"a","password":"b"}""", "Please enter a user name and a password" },
        { "api/Register.php", "application/x-www-form-urlencoded", "username=a&username=b&password=c", "Please enter a user name and a password" },
        { "api/Register.php", "application/x-www-form-urlencoded", "username=" + new string('a', 70000) + "&password=x", "Please enter a user name and a password" },
        { "api/Login.php", "application/x-www-form-urlencoded", "%%%&&&===", "Wrong user name or password" },
        { "api/Login.php", "multipart/form-data; boundary=zzz", "--zzz\r\nbroken", "Wrong user name or password" },
        { "api/GetLoginInfo.php", "text/plain", "", "Error Code 202: Fetch result failed" },
        { "api/UpdatePlayerInfo.php", "application/x-www-form-urlencoded", "id=1&updatetype=99999999999999999999&playername=x", "Error Code 401: Not signed in" },
        { "api/UpdateMatchInfo.php", "application/x-www-form-urlencoded", "id=abc", "Error Code 401: Not signed in" },
        { "api/player-materials", "application/x-www-form-urlencoded", "playerid=-1", "Not signed in" },
        { "api/feedback-reportings", "application/x-www-form-urlencoded", "image=notafile", "Not signed in" },
        { "api/analytics-events", "application/json", "{\"events\":[{\"name\":", "A batch is" },
        { "api/analytics-events", "application/json", "[1,2,3]", "A batch is" },
    };

    [SkippableTheory]
    [MemberData(nameof(Garbage))]
    public async Task Garbage_gets_the_documented_failure_answer_never_a_server_error(string path, string contentType, string body, string expected)
    {
        await using var server = await StartAsync();
        using var client = server.NewClient();
        using var content = new StringContent(body);
        // Set after construction and through Parse, because one of the types carries a boundary
        // parameter.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);

        using var answer = await client.PostAsync(path, content);
        var text = await answer.Content.ReadAsStringAsync();

        Assert.True((int)answer.StatusCode < 500, $"{(int)answer.StatusCode}: {text}");
        // Looks for a part of the text, since some endpoints answer with plain text and others
        // wrap the message in JSON.
        Assert.Contains(expected, text);
        // Lines of a .NET stack trace begin like this, so an exception's details must not reach
        // the client.
        Assert.DoesNotContain("   at ", text);
    }

    [SkippableFact]
    public async Task Signed_in_player_garbage_gets_the_documented_failure_answer()
    {
        await using var server = await StartAsync();
        var (client, id) = await server.SignedInAsync("gus");
        // Taken after the sign-in. None of the four refused calls below may leave a trace, not
        // even a recorded update.
        var before = await DatabaseSnapshot.TakeAsync(server.Database);

        Assert.Equal("Error Code 400: updatetype must be 1, 2 or 3",
            await server.PostFormAsync(client, "api/UpdatePlayerInfo.php", ("id", id.ToString()), ("updatetype", "two"), ("playername", "")));
        // Five fields leave out formation_fought, elapsed_time, match_status and time_played. This
        // call, an unknown status and an overlong name all get the same message, which does not
        // say what was wrong.
        Assert.Equal("Error Code 400: The match record is incomplete or too long",
            await server.PostFormAsync(client, "api/UpdateMatchInfo.php", MatchFields(id).Take(5).ToArray()));
        Assert.Equal("Error Code 400: The match record is incomplete or too long",
            await server.PostFormAsync(client, "api/UpdateMatchInfo.php", MatchFields(id, status: "Victory!")));
        Assert.Equal("Error Code 400: The match record is incomplete or too long",
            await server.PostFormAsync(client, "api/UpdateMatchInfo.php", MatchFields(id, against: new string('x', 5000))));
        Assert.Equal(before, await DatabaseSnapshot.TakeAsync(server.Database));
    }

    [SkippableFact]
    public async Task Analytics_batches_are_stored_whole_with_the_session_account()
    {
        await using var server = await StartAsync();
        var (client, id) = await server.SignedInAsync("hal");
        // The request queue splices the client credentials into the JSON object; they are ignored.
        const string batch = """
            {"events":[
              {"name":"usehero","screen":"10_BattleScreen","time":"2026-12-23T16:00:00Z","parameters":[{"name":"hero-id","value":"Ash"},{"name":"hero-id","value":"Birch"}]},
              {"name":"dmg-per-round","parameters":[{"name":"value","value":412}]}
            ],"client_id":"3","client_secret":"abc"}
            """;

        using var answer = await client.PostAsync("api/analytics-events", new StringContent(batch, System.Text.Encoding.UTF8, "application/json"));
        // The first event of this batch is valid, but the bad name in the second refuses the batch
        // as a whole.
        using var refused = await client.PostAsync("api/analytics-events",
            new StringContent("""{"events":[{"name":"ok"},{"name":"bad name!"}]}""", System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal("""{"resultCode":0,"message":""}""", await answer.Content.ReadAsStringAsync());
        Assert.Equal(400, (int)refused.StatusCode);
        await using var connection = await server.Database.OpenAsync();
        var rows = (await connection.QueryAsync("SELECT account_id, name, screen, parameters FROM analytics_events ORDER BY id;"))
            .Cast<IDictionary<string, object>>().ToArray();
        // Both rows come from the first batch; the valid event of the refused one was not stored.
        Assert.Equal(2, rows.Length);
        Assert.Equal(id, Convert.ToInt64(rows[0]["account_id"]));
        // The parameters are kept as a list and not as a map, so the repeated name hero-id
        // survives in its order. In the row below, 412 stays a number and does not turn into text.
        Assert.Equal("""[{"name":"hero-id","value":"Ash"},{"name":"hero-id","value":"Birch"}]""", rows[0]["parameters"]);
        Assert.Equal("""[{"name":"value","value":412}]""", rows[1]["parameters"]);
    }
}
