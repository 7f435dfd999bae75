/*
 * Checks that writes acknowledged by the server outlive its sudden death. Each round launches the
 * server as a child process on a shared data folder, signs in over HTTP, and has parallel writers
 * post match records under unique tags, collecting every tag answered with "0". The process is
 * killed while the writers still run. After the last round the folder is opened by an in-process
 * BackendServer, and the collected tags are compared with the stored rows.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Dapper;
using static Tarnhollow.Testing.LoopbackPorts;

namespace Tarnhollow.Server.Tests.Backend;

// The server as a process of its own, killed with SIGKILL in the middle of a burst of writes, three times over the
// same data folder: every write it had answered "0" to is there when the database is opened again.
public sealed class DurabilityTests
{
    const int Rounds = 3;

    [Fact]
    public async Task Every_acknowledged_match_record_survives_kills_during_bursts()
    {
        var folder = Directory.CreateTempSubdirectory("tarnhollow-backend-").FullName;
        // Shared by all rounds and added to by eight writers at once, hence a concurrent
        // collection.
        var acknowledged = new ConcurrentBag<string>();
        for (var round = 0; round < Rounds; round++) await BurstAndKillAsync(folder, round, acknowledged);

        await using var reopened = await BackendServer.StartAsync(dataFolder: folder);
        await using var connection = await reopened.Database.OpenAsync();
        Assert.Equal("ok", await connection.ExecuteScalarAsync<string>("PRAGMA integrity_check;"));
        var stored = (await connection.QueryAsync<string>("SELECT player_against FROM match_records;")).ToHashSet();
        // Keeps the comparison below from passing on too few writes: three rounds of 400 need at
        // least 1200 tags.
        Assert.True(acknowledged.Count >= Rounds * 400, $"only {acknowledged.Count} writes acknowledged before the kills");
        // Checked in one direction only: a row may be stored though the kill cut off its answer,
        // so extra rows are no failure.
        var lost = acknowledged.Where(tag => !stored.Contains(tag)).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} of {acknowledged.Count} acknowledged writes lost, such as {lost.FirstOrDefault()}");
        // The server is stopped before its files are deleted; having been given the folder, it
        // does not delete it itself.
        await reopened.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    // Starts the server on the folder, lets eight clients write until 400 more writes are answered, and kills it
    // with SIGKILL while they go on.
    static async Task BurstAndKillAsync(string folder, int round, ConcurrentBag<string> acknowledged)
    {
        var port = FreePort();
        var server = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "Tarnhollow.Server.dll"), "--port", port.ToString(),
                "--silo-port", FreePort().ToString(), "--cluster-id", "durability-" + port,
                "--Backend:DataFolder", folder, "--Logging:LogLevel:Default", "Warning",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Both redirected streams must be drained, or the child could block on a full pipe.
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        // The bag already holds earlier rounds' tags, so this round's progress is counted from
        // here.
        var before = acknowledged.Count;
        try
        {
            var address = new Uri($"http://127.0.0.1:{port}/");
            await WaitUntilAnsweringAsync(address);
            using var client = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = address };
            // Later rounds log in to the account made in round 0, so it too must survive the
            // kills.
            if (round == 0) Assert.Equal("0", await PostAsync(client, "api/Register.php", ("username", "burst"), ("password", "burst password")));
            Assert.Equal("0", await PostAsync(client, "api/Login.php", ("username", "burst"), ("password", "burst password")));
            // Takes the text between the third and fourth quotes: a reply beginning {"id":"7"
            // would give 7.
            var id = (await PostAsync(client, "api/GetLoginInfo.php", ("username", "burst"), ("password", "burst password"))).Split('"')[3];

            using var stop = new CancellationTokenSource();
            var writers = Enumerable.Range(0, 8).Select(w => Task.Run(async () =>
            {
                for (var n = 0; n < 5000 && !stop.IsCancellationRequested; n++)
                {
                    // Unique across rounds, writers and requests, such as r1-w3-17, so each tag
                    // identifies one write.
                    var tag = $"r{round}-w{w}-{n}";
                    try
                    {
                        var answer = await PostAsync(client, "api/UpdateMatchInfo.php", ("id", id), ("player_against", tag),
                            ("heroes_used", "a"), ("heroes_fought", "b"), ("formation_used", "V-Fin"), ("formation_fought", "A-Fin"),
                            ("elapsed_time", "1:00"), ("match_status", "Won"), ("time_played", ""));
                        if (answer == "0") acknowledged.Add(tag);
                    }
                    catch (HttpRequestException) { return; }
                    catch (TaskCanceledException) { return; }
                }
            })).ToArray();
            var deadline = Stopwatch.StartNew();
            while (acknowledged.Count - before < 400 && deadline.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(10);
            // The kill comes before the stop signal so that it lands while requests are under way;
            // writers then end on the broken connection or the signal.
            server.Kill();
            await server.WaitForExitAsync();
            stop.Cancel();
            // No tag may be added after the round returns, and the client must outlast its
            // writers.
            await Task.WhenAll(writers);
        }
        finally
        {
            // Reached with a live process when a step above threw, for example a failed login
            // assertion.
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
    }

    static async Task<string> PostAsync(HttpClient client, string path, params (string, string)[] fields)
    {
        using var answer = await client.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
        return await answer.Content.ReadAsStringAsync();
    }

    static async Task WaitUntilAnsweringAsync(Uri address)
    {
        // A probe that hangs for two seconds is cancelled and counts as a failed attempt, like a
        // refused connection while the server is starting.
        using var probe = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        for (var attempt = 0; attempt < 300; attempt++)
        {
            try
            {
                using var answer = await probe.GetAsync("api/GetLeaderboardData.php");
                if (answer.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(100);
        }
        throw new TimeoutException("the server process did not answer within 30 s");
    }
}
