/*
 * Exercises the backend on a real server started through BackendServer: what survives a restart,
 * social sign-in, match tallies, malformed requests and the help text. Each test that needs a
 * server starts its own, so no accounts or rows pass between tests. Some steps go over HTTP as a
 * player's client would, while others take a service such as ISocialSignIn or IMatchResults from
 * the server's container; outcomes are read back through AccountStore or SQL. The help test runs
 * without a server and checks the printed text against the settings classes by reflection.
 */
using Dapper;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Server.Backend;
using Tarnhollow.Server.Backend.Accounts;
using Tarnhollow.Server.Backend.Matches;
using Tarnhollow.Server.Backend.Storage;
using Tarnhollow.Server.Hosting;

namespace Tarnhollow.Server.Tests.Backend;

public sealed class BackendServiceTests
{
    [Fact]
    public async Task Reopening_the_data_folder_keeps_the_data_in_wal_mode_with_each_migration_applied_once()
    {
        // BackendServer deletes on dispose a folder it made itself but leaves one passed in, so
        // the test makes the folder here and both starts see the same data.
        var folder = Directory.CreateTempSubdirectory("tarnhollow-backend-").FullName;
        try
        {
            // The first server is disposed at the end of this statement, before the second one
            // opens the same folder.
            await using (var first = await BackendServer.StartAsync(dataFolder: folder))
                await first.SignedInAsync("ivy");
            await using var second = await BackendServer.StartAsync(dataFolder: folder);

            // The new client holds no session cookie, so "0" here depends on the account and
            // password the first server stored.
            Assert.Equal("0", await second.PostFormAsync(second.NewClient(), "api/Login.php", ("username", "ivy"), ("password", "secret pass")));
            await using var connection = await second.Database.OpenAsync();
            Assert.Equal("wal", await connection.ExecuteScalarAsync<string>("PRAGMA journal_mode;"));
            // With Latest at 3 the table must read exactly 1, 2, 3; a repeated or missing version
            // breaks the equality.
            Assert.Equal(Enumerable.Range(1, SchemaMigrations.Latest),
                await connection.QueryAsync<int>("SELECT version FROM schema_migrations ORDER BY version;"));
            Assert.Equal(Path.Combine(folder, "tarnhollow.db"), second.Database.Location);
        }
        finally
        {
            // The second server and the connection are scoped to the try block, so both are
            // disposed before the folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Social_sign_in_finds_or_makes_one_account_and_opens_a_session_each_time()
    {
        await using var server = await BackendServer.StartAsync();
        // Takes the user name "jo" first, so the social account that asks for it has to get
        // another, "jo1" below.
        await server.SignedInAsync("jo");
        var social = server.Services.GetRequiredService<ISocialSignIn>();
        var sessions = server.Services.GetRequiredService<IPlayerSessions>();
        var first = new DefaultHttpContext();
        var again = new DefaultHttpContext();

        var ticket = await social.SignInAsync(new SocialIdentity("google", "1234567890", "jo", "jo@example.org"), first.Response);
        var second = await social.SignInAsync(new SocialIdentity("google", "1234567890", "jo", "jo@example.org"), again.Response);
        // Same id as above but another provider: an account is found by provider and id together,
        // not by id alone.
        var other = await social.SignInAsync(new SocialIdentity("facebook", "1234567890", "kim", null), new DefaultHttpContext().Response);
        // The name has characters to replace and is 71 long. Spaces, the apostrophe and the
        // semicolon become underscores, ë stays, and the result is cut to 32 characters: 31 up to
        // "accounts" and one z.
        var odd = await social.SignInAsync(new SocialIdentity("facebook", "77", "Zoë O'Neil; DROP TABLE accounts" + new string('z', 40), null),
            new DefaultHttpContext().Response);

        Assert.Equal(ticket.AccountId, second.AccountId);
        Assert.NotEqual(ticket.Token, second.Token);
        Assert.NotEqual(ticket.AccountId, other.AccountId);
        // Checked after the second sign-in, so a new session must leave the earlier token valid.
        Assert.Equal(ticket.AccountId, await sessions.VerifyAsync(ticket.Token));
        Assert.Contains("tarnhollow_session=" + ticket.Token, first.Response.Headers.SetCookie.ToString());
        var info = await server.Services.GetRequiredService<AccountStore>().GetPlayerInfoAsync(ticket.AccountId);
        Assert.Equal("jo1", info!.UserName);
        Assert.Equal("Zoë_O_Neil__DROP_TABLE_accountsz", (await server.Services.GetRequiredService<AccountStore>().GetPlayerInfoAsync(odd.AccountId))!.UserName);
        // A social account has no password to log in with.
        Assert.Equal("Wrong user name or password", await server.PostFormAsync(server.NewClient(), "api/Login.php", ("username", "kim"), ("password", "")));
        Assert.Equal("Wrong user name or password", await server.PostFormAsync(server.NewClient(), "api/Login.php", ("username", "kim"), ("password", "x")));
    }

    [Fact]
    public async Task A_result_without_two_different_accounts_counts_only_the_known_side()
    {
        await using var server = await BackendServer.StartAsync();
        var (_, solo) = await server.SignedInAsync("solo");
        var (_, other) = await server.SignedInAsync("other");
        var results = server.Services.GetRequiredService<IMatchResults>();

        // An account playing itself gets neither a win nor a loss. The next two calls put the
        // other account on one side each, with null for the guest, which gives it one win and one
        // loss.
        await results.RecordDecidedAsync("self", solo, solo);
        await results.RecordDecidedAsync("guest lost", other, null);
        await results.RecordDecidedAsync("guest won", null, other);

        var accounts = server.Services.GetRequiredService<AccountStore>();
        var soloInfo = await accounts.GetPlayerInfoAsync(solo);
        var otherInfo = await accounts.GetPlayerInfoAsync(other);
        Assert.Equal((0, 0), (soloInfo!.Wins, soloInfo.Lost));
        Assert.Equal((1, 1), (otherInfo!.Wins, otherInfo.Lost));
        // Three rows for three calls: a result is stored even when it changes no tally.
        Assert.Equal(3, await DatabaseSnapshot.CountAsync(server.Database, "match_results"));
    }

    [Fact]
    public async Task Random_bodies_to_every_call_never_get_a_server_error()
    {
        await using var server = await BackendServer.StartAsync();
        var (client, _) = await server.SignedInAsync("mo");
        // The fixed seed repeats the same 400 requests on each run, so a failure can be
        // reproduced.
        var random = new Random(1313);
        string[] paths =
        [
            "api/Register.php", "api/Login.php", "api/GetLoginInfo.php", "api/UpdatePlayerInfo.php", "api/UpdateMatchInfo.php",
            "api/feedback-reportings", "api/player-materials", "api/analytics-events",
        ];
        string[] types = ["application/x-www-form-urlencoded", "multipart/form-data; boundary=b", "application/json", "text/plain", "image/png"];
        // Fragments of form, multipart and JSON syntax, plus a NUL, a bare percent sign and a
        // number too large for a 64-bit integer, so that joined bodies often get partway through a
        // parser.
        string[] pieces = ["id=", "1", "&", "=", "username", "password", "updatetype", "--b\r\n", "Content-Disposition: form-data; name=\"image\"; filename=\"x\"\r\n\r\n",
            "\u0000", "%", "{\"events\":[", "{\"name\":\"x\"}", "]}", "\"", "\r\n", "é", "9999999999999999999999"];

        for (var i = 0; i < 400; i++)
        {
            // Joins 0 to 29 pieces, so an empty body is possible too.
            var body = string.Concat(Enumerable.Range(0, random.Next(0, 30)).Select(_ => pieces[random.Next(pieces.Length)]));
            using var content = new StringContent(body);
            // Replaces the text/plain type StringContent sets; the type is drawn apart from the
            // body, so the two often disagree.
            content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(types[random.Next(types.Length)]);
            var path = paths[random.Next(paths.Length)];
            using var answer = await client.PostAsync(path, content);
            var text = await answer.Content.ReadAsStringAsync();
            // Refusals in the 4xx range pass. The text is searched as well because "   at " starts
            // the lines of a .NET stack trace, which could come with any status.
            Assert.True((int)answer.StatusCode < 500 && !text.Contains("   at "), $"{path} with {body}: {(int)answer.StatusCode} {text}");
        }
    }

    [Fact]
    public void Help_lists_every_setting()
    {
        var output = new StringWriter();

        Assert.True(ServerHelp.TryPrint(["--help"], output));
        Assert.False(ServerHelp.TryPrint(["--port", "1"], TextWriter.Null));
        // Reflection makes a newly added setting fail here until the help names it; properties
        // without a setter are skipped, as configuration cannot set them.
        foreach (var setting in typeof(BackendSettings).GetProperties().Where(p => p.CanWrite))
            Assert.Contains("Backend:" + setting.Name, output.ToString());
        foreach (var setting in typeof(Tarnhollow.Server.Identity.IdentitySettings).GetProperties().Where(p => p.CanWrite))
            Assert.Contains("Identity:" + setting.Name, output.ToString());
        foreach (var setting in typeof(ServerSettings).GetProperties())
            Assert.Contains(":" + setting.Name, output.ToString());
    }
}
