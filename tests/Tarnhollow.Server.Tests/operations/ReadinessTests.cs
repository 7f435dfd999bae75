/*
 * Checks that /readyz follows the state of the database, while /healthz keeps answering when
 * PostgreSQL is down. One test stops and restarts a PostgreSQL instance under a running server;
 * the other deletes the folder of a SQLite file. GetAsync makes a single request, and
 * ReadyzUntilAsync repeats it where the change may take a moment to show.
 */
using System.Net;
using Tarnhollow.Server.Tests.Backend;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Server.Tests.Operations;

public class ReadinessTests
{
    static async Task<(HttpStatusCode Status, string Text)> GetAsync(Uri server, string path)
    {
        using var http = new HttpClient { BaseAddress = server };
        using var answer = await http.GetAsync(path);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    // Readiness is checked on every request: a bounded number of asks, each answered at once.
    static async Task<(HttpStatusCode Status, string Text)> ReadyzUntilAsync(Uri server, HttpStatusCode wanted)
    {
        // Asks once, then up to 100 times more, 100 ms apart. The last answer is returned even if
        // it is not the wanted one, so callers must still assert the status.
        var answer = await GetAsync(server, "/readyz");
        for (var i = 0; i < 100 && answer.Status != wanted; i++)
        {
            await Task.Delay(100);
            answer = await GetAsync(server, "/readyz");
        }
        return answer;
    }

    [SkippableFact]
    public async Task Readyz_fails_while_the_postgres_database_is_down_and_healthz_still_answers()
    {
        // The test stops the database, so it needs an instance of its own rather than one that
        // other tests use.
        var postgres = await PostgresInstance.StartOwnAsync();
        Skip.If(postgres is null, PostgresInstance.SkipReason);
        try
        {
            await using var server = await TestServer.StartAsync(extra: ["--Backend:Database", postgres.Admin]);
            var ready = await GetAsync(server.Http, "/readyz");
            Assert.Equal(HttpStatusCode.OK, ready.Status);
            Assert.Contains("silo: joined", ready.Text);
            Assert.Contains("database: reachable", ready.Text);

            Assert.Null(await postgres.StopAsync());
            var down = await ReadyzUntilAsync(server.Http, HttpStatusCode.ServiceUnavailable);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, down.Status);
            Assert.Contains("database: unreachable", down.Text);
            // Host= is a part of a PostgreSQL connection string, which the answer must not repeat.
            Assert.DoesNotContain("Host=", down.Text);
            Assert.Equal(HttpStatusCode.OK, (await GetAsync(server.Http, "/healthz")).Status);

            // The same server must become ready again without a restart of its own.
            Assert.Null(await postgres.StartAsync());
            Assert.Equal(HttpStatusCode.OK, (await ReadyzUntilAsync(server.Http, HttpStatusCode.OK)).Status);
        }
        finally
        {
            // The server is declared inside the try, so it is disposed before its database is
            // removed.
            postgres.Remove();
        }
    }

    [Fact]
    public async Task Readyz_fails_once_the_sqlite_file_is_gone()
    {
        var folder = TestDataFolders.New();
        // The database gets a subfolder, which can be deleted whole with whatever files SQLite
        // keeps beside it.
        await using var server = await TestServer.StartAsync(extra: ["--Backend:Database", Path.Combine(folder, "db", "ops.db")]);
        Assert.Equal(HttpStatusCode.OK, (await GetAsync(server.Http, "/readyz")).Status);

        Directory.Delete(Path.Combine(folder, "db"), recursive: true);
        var down = await GetAsync(server.Http, "/readyz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.Status);
        Assert.Contains("database: unreachable", down.Text);
    }
}
