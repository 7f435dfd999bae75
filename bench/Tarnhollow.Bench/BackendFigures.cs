/*
 * Benchmarks the PHP-style endpoints against real servers started in a temporary folder.
 * PrintAsync registers one account, times two scripts through Measure, and stops that server
 * before PrintGrowth starts a second one in a subfolder. Measure drives signed-in or anonymous
 * clients in parallel, while PrintGrowth plays matches one after another and compares SizeAsync
 * before and after. Requests go through PostAsync, and a session lives in the cookies of the
 * HttpClient that logged in, so a client must log in before it calls a script that needs the
 * session.
 */
using System.Diagnostics;
using System.Net;
using Dapper;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Server.Backend.Matches;
using Tarnhollow.Server.Backend.Storage;
using Tarnhollow.Testing;

namespace Tarnhollow.Bench;

/// <summary>
/// The HTTP backends on loopback on their default SQLite database: requests per second and latency of
/// "Login.php" (the password hash included) and "UpdateMatchInfo.php" from concurrent clients, and the database's
/// growth per thousand matches with every write a match makes.
/// </summary>
static class BackendFigures
{
    const int Clients = 16;

    public static void Print() => PrintAsync().GetAwaiter().GetResult();

    static async Task PrintAsync()
    {
        var folder = Directory.CreateTempSubdirectory("tarnhollow-bench-backend-");
        try
        {
            var app = await LoopbackBackends.StartAsync(folder.FullName);
            var address = new Uri(app.Urls.First() + "/");
            var login = new[] { ("username", "bench"), ("password", "bench password") };
            // The account must exist before either measurement, since both log in with it. This
            // client's cookies are dropped with it, so the measured clients start without a
            // session.
            using (var setup = NewClient(address)) await PostAsync(setup, "api/Register.php", login);

            await Measure("Login.php", address, 400, async client => await PostAsync(client, "api/Login.php", login));
            await Measure("UpdateMatchInfo.php", address, 8000, async client =>
                await PostAsync(client, "api/UpdateMatchInfo.php", ("id", "1"), ("player_against", "Rival"),
                    ("heroes_used", "Ash, Birch, Cedar, Dune, Elm"), ("heroes_fought", "Fern, Gale, Heath, Iris, Juniper"),
                    ("formation_used", "V-Fin"), ("formation_fought", "A-Fin"), ("elapsed_time", "4:12"), ("match_status", "Won"),
                    ("time_played", "")),
                signIn: login);
            await app.StopAsync();
            await app.DisposeAsync();

            // A separate folder gives this server a database of its own, so the rows written by
            // the timed requests above don't count towards the growth.
            await PrintGrowth(folder.CreateSubdirectory("growth").FullName);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    static async Task Measure(string script, Uri address, int requests, Func<HttpClient, Task<string>> call, (string, string)[]? signIn = null)
    {
        var clients = Enumerable.Range(0, Clients).Select(_ => NewClient(address)).ToArray();
        // Sign-in and one unrecorded call per client come before the clock starts, which keeps
        // session set-up, the first connection and first-call costs out of the figures.
        if (signIn is not null) foreach (var c in clients) await PostAsync(c, "api/Login.php", signIn);
        foreach (var c in clients) await call(c);

        var latencies = new double[requests];
        // Interlocked.Increment returns the new value, so starting at -1 hands out index 0 first.
        var next = -1;
        var failures = 0;
        var total = Stopwatch.StartNew();
        // Clients share one counter instead of fixed quotas, so a slow one simply takes fewer
        // requests. Each index is handed out once, which lets the tasks write to latencies without
        // a lock. A client sends its next request only after its last answer, so at most 16 are in
        // flight.
        await Task.WhenAll(clients.Select(client => Task.Run(async () =>
        {
            for (var i = Interlocked.Increment(ref next); i < requests; i = Interlocked.Increment(ref next))
            {
                var one = Stopwatch.StartNew();
                // The body "0" counts as success and any other as a failure, whose latency is
                // still recorded. An exception from the call is not counted: it ends the run
                // through WhenAll.
                if (await call(client) != "0") Interlocked.Increment(ref failures);
                latencies[i] = one.Elapsed.TotalMilliseconds;
            }
        })));
        total.Stop();
        Array.Sort(latencies);
        // Percentiles are read by index from the sorted array: with 400 requests, p50 is element
        // 200 and p99 element 396.
        Console.WriteLine($"backend {script}: {requests / total.Elapsed.TotalSeconds:F0} requests/s with {Clients} clients, " +
            $"p50 {latencies[requests / 2]:F1} ms, p99 {latencies[(int)(requests * 0.99)]:F1} ms ({requests} requests, {failures} failed)");
        foreach (var c in clients) c.Dispose();
    }

    // A thousand matches between two signed-in players as the game plays them out: the room service's decided
    // result, then each client's match record and its win/loss update, then each one's "Leave" pair.
    static async Task PrintGrowth(string folder)
    {
        var app = await LoopbackBackends.StartAsync(folder);
        var address = new Uri(app.Urls.First() + "/");
        var players = new List<(HttpClient Client, string Id)>();
        foreach (var name in new[] { "east", "west" })
        {
            var client = NewClient(address);
            await PostAsync(client, "api/Register.php", ("username", name), ("password", "bench password"));
            await PostAsync(client, "api/Login.php", ("username", name), ("password", "bench password"));
            // Splitting at the quotes leaves the second quoted string at index 3: {"k":"7"} gives
            // {, k, :, 7 and }.
            var id = (await PostAsync(client, "api/GetLoginInfo.php", ("username", name), ("password", "bench password"))).Split('"')[3];
            players.Add((client, id));
        }
        var database = app.Services.GetRequiredService<BackendDatabase>();
        var results = app.Services.GetRequiredService<IMatchResults>();
        // Taken after both accounts are registered and signed in, so the schema and the account
        // rows stay out of the growth.
        var before = await SizeAsync(database);
        for (var m = 0; m < 1000; m++)
        {
            // The winner alternates, so each player wins 500 of the 1000 matches.
            var (winner, loser) = m % 2 == 0 ? (players[0], players[1]) : (players[1], players[0]);
            await results.RecordDecidedAsync($"Test Match {m}", long.Parse(winner.Id), long.Parse(loser.Id));
            foreach (var (player, status, type) in new[] { (winner, "Won", "2"), (loser, "Lost", "3"), (winner, "Leave", "2"), (loser, "Leave", "2") })
            {
                await PostAsync(player.Client, "api/UpdateMatchInfo.php", ("id", player.Id), ("player_against", "Opponent Name"),
                    ("heroes_used", "Ash, Birch, Cedar, Dune, Elm"), ("heroes_fought", "Fern, Gale, Heath, Iris, Juniper"),
                    ("formation_used", "V-Fin"), ("formation_fought", "A-Fin"), ("elapsed_time", "4:12"), ("match_status", status),
                    ("time_played", ""));
                await PostAsync(player.Client, "api/UpdatePlayerInfo.php", ("id", player.Id), ("updatetype", type), ("playername", ""));
            }
        }
        var after = await SizeAsync(database);
        Console.WriteLine($"backend database growth: {(after - before) / 1024.0:F0} KiB per 1000 matches (SQLite; per match 1 decided result, " +
            "4 match records, 4 win/loss updates)");
        foreach (var (client, _) in players) client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>
    /// Size in bytes, from whole pages: 300 pages of 4096 bytes give 1,228,800. Free pages count
    /// too, so the growth moves in page steps and is not the sum of the row sizes.
    /// </summary>
    static async Task<long> SizeAsync(BackendDatabase database)
    {
        await using var connection = await database.OpenAsync();
        // Moves what is still in the write-ahead log into the database file before the pages are
        // counted.
        await connection.ExecuteAsync("PRAGMA wal_checkpoint(TRUNCATE);");
        return await connection.ExecuteScalarAsync<long>("SELECT page_count * page_size FROM pragma_page_count(), pragma_page_size();");
    }

    /// <summary>
    /// A cookie container per client keeps the sessions apart, so two players can be signed in at
    /// once.
    /// </summary>
    static HttpClient NewClient(Uri address) =>
        new(new SocketsHttpHandler { CookieContainer = new CookieContainer(), UseCookies = true }) { BaseAddress = address };

    /// <summary>
    /// Returns the body whatever the HTTP status, so callers must judge success by the text.
    /// </summary>
    static async Task<string> PostAsync(HttpClient client, string path, params (string Name, string Value)[] fields)
    {
        using var answer = await client.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));
        return await answer.Content.ReadAsStringAsync();
    }
}
