/*
 * Drives the sign-in, registration, analytics and bug report limits through real HTTP requests. A
 * test starts its own server, spends an allowance with valid or failing calls, and then checks the
 * refusal, what other callers still get, the rows stored and the log files. Time moves just where
 * a test advances the server's clock, so the waits in the expected messages are exact.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Dapper;

namespace Tarnhollow.Server.Tests.Backend;

// The backends' limits over loopback on the server's virtual clock: what the caller is told, that the limit lifts
// when its window ends, and that each one is logged once per window. Callers at other loopback addresses
// (127.0.0.2, …) stand for other machines.
public sealed class BackendLimitTests
{
    /// <summary>
    /// Also searched for in the log lines, so it has to be a text that would not turn up there by
    /// chance.
    /// </summary>
    const string Right = "correct horse";

    /// <summary>
    /// Gives back the answer's text: "0" for a sign-in that worked, otherwise the message for the
    /// player.
    /// </summary>
    static Task<string> Login(BackendServer server, HttpClient client, string user, string password) =>
        server.PostFormAsync(client, "api/Login.php", ("username", user), ("password", password));

    static async Task<string[]> LimitLogLines(BackendServer server)
    {
        var lines = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(server.DataFolder, "logs")))
        {
            // The server is still running and may hold the file open for writing, so the reader
            // has to share write access or the open can fail.
            using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            lines.AddRange((await reader.ReadToEndAsync()).Split('\n').Where(l => l.Contains("Limit reached")));
        }
        return [.. lines];
    }

    [Fact]
    public async Task The_eleventh_failed_sign_in_in_a_minute_is_refused_even_with_the_right_password_until_the_wait_is_over()
    {
        await using var server = await StartAsync();
        var client = server.NewClient();
        Assert.Equal("0", await server.PostFormAsync(client, "api/Register.php", ("username", "ann"), ("password", Right)));

        // The failures fall at seconds 0, 2 and so on up to 18. The tenth is still answered as a
        // wrong password; the limit shows from the next call on.
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal("Wrong user name or password", await Login(server, client, "ann", "guess " + i));
            server.Time.Advance(TimeSpan.FromSeconds(2));
        }
        // Twenty seconds into the window that opened at the first failure: forty are left.
        Assert.Equal("Too many failed sign-ins: try again in 40 seconds", await Login(server, client, "ann", Right));
        // Names that differ in case share one count, so changing the case does not buy ten more
        // guesses.
        Assert.Equal("Too many failed sign-ins: try again in 40 seconds", await Login(server, client, "ANN", Right));
        // This script checks the same password, so it is held back too, but it answers with its
        // usual failure text and not with the wait.
        Assert.Equal("Error Code 202: Fetch result failed",
            await server.PostFormAsync(client, "api/GetLoginInfo.php", ("username", "ann"), ("password", Right)));

        // The clock now stands at 59 seconds, which leaves one and checks the singular "second".
        // One more second reaches 60, where the window is over.
        server.Time.Advance(TimeSpan.FromSeconds(39));
        Assert.Equal("Too many failed sign-ins: try again in 1 second", await Login(server, client, "ann", Right));
        server.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal("0", await Login(server, client, "ann", Right));
        Assert.Contains("\"username\":\"ann\"", await server.PostFormAsync(client, "api/GetLoginInfo.php", ("username", "ann"), ("password", Right)));

        var logged = await LimitLogLines(server);
        // Four calls were refused in this window, yet one line names the account, in upper case.
        // The filter passes over any line about the address, which saw the same ten failures.
        Assert.Single(logged, l => l.Contains("user name ANN"));
        Assert.DoesNotContain(logged, l => l.Contains(Right));
    }

    public enum Spread { OneAccountFromManyAddresses, ManyAccountsFromOneAddress }

    [Theory]
    [InlineData(Spread.OneAccountFromManyAddresses)]
    [InlineData(Spread.ManyAccountsFromOneAddress)]
    public async Task Failures_count_per_account_and_per_address(Spread spread)
    {
        // Eleven accounts are registered from one address, one more than the ten an hour that
        // apply without this setting.
        await using var server = await StartAsync(("Backend:Limits:RegistrationsPerHour", "20"));
        // The eleventh name takes no failures in the loop below, so when it is refused, the
        // address must be the cause.
        var names = Enumerable.Range(0, 11).Select(i => $"user{i}").ToArray();
        foreach (var name in names) Assert.Equal("0", await server.PostFormAsync(server.NewClient(), "api/Register.php", ("username", name), ("password", Right)));

        // Ten failures, spread over addresses against one account, or over accounts from one address.
        for (var i = 0; i < 10; i++)
        {
            var (from, user) = spread == Spread.OneAccountFromManyAddresses ? ($"127.0.0.{i + 2}", names[0]) : ("127.0.0.2", names[i]);
            Assert.Equal("Wrong user name or password", await Login(server, server.NewClient(from), user, "wrong"));
        }

        if (spread == Spread.OneAccountFromManyAddresses)
        {
            // The account waits, wherever its owner is; another account from the same addresses does not.
            Assert.StartsWith("Too many failed sign-ins", await Login(server, server.NewClient("127.0.0.20"), names[0], Right));
            Assert.Equal("0", await Login(server, server.NewClient("127.0.0.2"), names[1], Right));
        }
        else
        {
            // The address waits, whatever account it tries; the same accounts from elsewhere do not.
            Assert.StartsWith("Too many failed sign-ins", await Login(server, server.NewClient("127.0.0.2"), names[10], Right));
            Assert.Equal("0", await Login(server, server.NewClient("127.0.0.3"), names[10], Right));
            // This account has one failure against it from the other address, far below ten, so it
            // signs in.
            Assert.Equal("0", await Login(server, server.NewClient("127.0.0.3"), names[0], Right));
        }
    }

    [Fact]
    public async Task Sign_ins_that_succeed_are_not_counted()
    {
        await using var server = await StartAsync();
        var client = server.NewClient();
        Assert.Equal("0", await server.PostFormAsync(client, "api/Register.php", ("username", "ann"), ("password", Right)));
        // Thirty is three times the allowance. If successes counted, the wrong password that
        // follows would be told to wait.
        for (var i = 0; i < 30; i++) Assert.Equal("0", await Login(server, client, "ann", Right));
        Assert.Equal("Wrong user name or password", await Login(server, client, "ann", "wrong"));
        Assert.Empty(await LimitLogLines(server));
    }

    [Fact]
    public async Task Registrations_past_ten_an_hour_from_one_address_are_told_to_wait_and_make_no_account()
    {
        await using var server = await StartAsync();
        // Every call uses a new client, so the count cannot hang on a connection or a cookie, just
        // on the address.
        for (var i = 0; i < 10; i++)
            Assert.Equal("0", await server.PostFormAsync(server.NewClient(), "api/Register.php", ("username", $"new{i}"), ("password", Right)));

        // The clock has not moved since the first registration, so the whole hour is left, told in
        // minutes.
        Assert.Equal("Too many new accounts from this address: try again in 60 minutes",
            await server.PostFormAsync(server.NewClient(), "api/Register.php", ("username", "new10"), ("password", Right)));
        Assert.Equal("0", await server.PostFormAsync(server.NewClient("127.0.0.2"), "api/Register.php", ("username", "elsewhere"), ("password", Right)));
        // Ten from the first address and one from the second; the refused new10 left no row.
        Assert.Equal(11, await CountAsync(server, "accounts"));

        server.Time.Advance(TimeSpan.FromHours(1));
        // The name refused before is free to take now, so the refusal did not reserve it.
        Assert.Equal("0", await server.PostFormAsync(server.NewClient(), "api/Register.php", ("username", "new10"), ("password", Right)));
        Assert.Single(await LimitLogLines(server));
    }

    static StringContent Batch() => new("""{"events":[{"name":"login"}]}""", Encoding.UTF8, "application/json");

    static MultipartFormDataContent Report()
    {
        var form = new MultipartFormDataContent();
        var picture = new ByteArrayContent(TestPng.Make(8, 8));
        picture.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(picture, "image", "screenshot.png");
        foreach (var (name, value) in new[] { ("category", "1"), ("title", "t"), ("description", "d"), ("device_model", "m"), ("uuid", "u") })
            form.Add(new StringContent(value), name);
        return form;
    }

    /// <summary>
    /// The first text is more than a label: the test compares it to decide whether the caller signs
    /// in. The table name likewise decides which endpoint is called.
    /// </summary>
    public static TheoryData<string, int, int, string, string> Quotas => new()
    {
        // what, allowed, window in minutes, table, the refusal's message
        { "analytics without a session", 20, 1, "analytics_events", "Too many analytics batches: try again in 60 seconds" },
        { "analytics of an account", 20, 1, "analytics_events", "Too many analytics batches: try again in 60 seconds" },
        { "bug reports", 10, 24 * 60, "bug_reports", "Too many bug reports today: try again in 24 hours" },
    };

    [Theory]
    [MemberData(nameof(Quotas))]
    public async Task Quotas_answer_429_with_the_wait_store_nothing_and_lift_when_the_window_ends(string what, int allowed, int minutes, string table, string message)
    {
        await using var server = await StartAsync();
        var client = what == "analytics without a session" ? server.NewClient() : (await server.SignedInAsync("ann")).Client;
        // Another caller has a quota of its own: another account, or another address.
        var other = what == "analytics without a session" ? server.NewClient("127.0.0.2") : (await server.SignedInAsync("bob")).Client;
        Func<HttpClient, Task<HttpResponseMessage>> send = table == "bug_reports"
            ? c => c.PostAsync("api/feedback-reportings", Report())
            : c => c.PostAsync("api/analytics-events", Batch());

        for (var i = 0; i < allowed; i++)
            using (var accepted = await send(client)) Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);
        // Counted after the allowance is spent and compared after two refusals, so a refused call
        // that stored anything would show.
        var stored = await CountAsync(server, table);
        using (var refused = await send(client))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            // No time has passed, so the wait is the full window in seconds: 60 for one minute,
            // 86,400 for 24 * 60 minutes.
            Assert.Equal(minutes * 60, (int)refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds);
            Assert.Equal($$"""{"resultCode":3,"message":"{{message}}"}""", await refused.Content.ReadAsStringAsync());
        }
        // A second refusal in the same window, so that the single log line at the end means one
        // per window and not one per refusal.
        using (var again = await send(client)) Assert.Equal(HttpStatusCode.TooManyRequests, again.StatusCode);
        Assert.Equal(stored, await CountAsync(server, table));
        using (var otherCaller = await send(other)) Assert.Equal(HttpStatusCode.OK, otherCaller.StatusCode);

        server.Time.Advance(TimeSpan.FromMinutes(minutes));
        using (var later = await send(client)) Assert.Equal(HttpStatusCode.OK, later.StatusCode);
        Assert.Single(await LimitLogLines(server));
    }

    [Fact]
    public async Task A_limit_below_one_stops_the_start_with_its_setting_named()
    {
        // The settings are checked during the start, so the exception comes out of StartAsync and
        // there is no server to dispose.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => StartAsync(("Backend:Limits:BugReportsPerDay", "0")));
        Assert.Equal("Backend:Limits:BugReportsPerDay must be at least 1, not 0", failure.Message);
    }

    static Task<BackendServer> StartAsync(params (string, string)[] settings) => BackendServer.StartAsync(settings: settings);

    static async Task<long> CountAsync(BackendServer server, string table)
    {
        await using var connection = await server.Database.OpenAsync();
        // A table name cannot be an SQL parameter, so it is put into the text; the callers here
        // pass fixed names from this class.
        return await connection.ExecuteScalarAsync<long>($"SELECT COUNT(*) FROM {table};");
    }
}
