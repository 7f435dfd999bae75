using System.Diagnostics;
using Npgsql;
using static Tarnhollow.Testing.LoopbackPorts;

namespace Tarnhollow.Server.Tests.Backend;

// The tests' own PostgreSQL server: a fresh cluster in a temporary folder on a free loopback port, started once
// per test run from Debian's postgresql binaries and removed when the run ends. Each caller gets a new database.
public static class PostgresInstance
{
    static readonly Lazy<Task<string?>> Admin = new(StartAsync);
    static string? _skipReason;

    public static string SkipReason => _skipReason ?? "PostgreSQL did not start";

    // A connection string to a new, empty database, or null when PostgreSQL is not available here (which fails
    // instead when TARNHOLLOW_REQUIRE_POSTGRES=1, as in CI).
    public static async Task<string?> NewDatabaseAsync()
    {
        var admin = await Admin.Value;
        if (admin is null && Environment.GetEnvironmentVariable("TARNHOLLOW_REQUIRE_POSTGRES") == "1")
            throw new InvalidOperationException("PostgreSQL is required here: " + SkipReason);
        if (admin is null) return null;
        var name = "tarnhollow_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }

    static async Task<string?> StartAsync()
    {
        if (await LaunchAsync() is not { } server) return null;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Remove();
        return server.Admin;
    }

    /// <summary>
    /// A PostgreSQL server of the caller's own, which it may stop and start again (for a database that goes away),
    /// or null when PostgreSQL is not available here (which fails instead when TARNHOLLOW_REQUIRE_POSTGRES=1).
    /// </summary>
    public static async Task<OwnPostgres?> StartOwnAsync()
    {
        var server = await LaunchAsync();
        if (server is null && Environment.GetEnvironmentVariable("TARNHOLLOW_REQUIRE_POSTGRES") == "1")
            throw new InvalidOperationException("PostgreSQL is required here: " + SkipReason);
        if (server is not null) AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Remove();
        return server;
    }

    static async Task<OwnPostgres?> LaunchAsync()
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb")))
                .OrderByDescending(b => b).FirstOrDefault()
            : null;
        if (bin is null)
        {
            _skipReason = "PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb; Debian package postgresql)";
            return null;
        }
        // PostgreSQL refuses to run as root: as root, run it as the postgres user the Debian package makes.
        var asRoot = Environment.UserName == "root";
        var folder = Path.Combine(Path.GetTempPath(), "tarnhollow-pg-" + Guid.NewGuid().ToString("N"));
        if (await RunAsync(asRoot, Path.Combine(bin, "initdb"), "-D", folder, "-U", "tarnhollow", "--auth=trust", "-E", "UTF8", "--no-sync") is { } initError)
        {
            _skipReason = "initdb failed: " + initError;
            return null;
        }
        var server = new OwnPostgres(Path.Combine(bin, "pg_ctl"), folder, FreePort(), asRoot);
        if (await server.StartAsync() is { } startError)
        {
            _skipReason = "pg_ctl start failed: " + startError;
            server.Remove();
            return null;
        }
        return server;
    }

    /// <summary>One PostgreSQL server in a folder of its own, on a fixed loopback port.</summary>
    public sealed class OwnPostgres(string pgCtl, string folder, int port, bool asRoot)
    {
        public string Admin { get; } = $"Host=127.0.0.1;Port={port};Username=tarnhollow;Database=postgres;Pooling=true";

        public Task<string?> StartAsync()
        {
            var options = $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200";
            return RunAsync(asRoot, pgCtl, "-D", folder, "-o", options, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "start");
        }

        /// <summary>Stops the server at once, as a crash would, leaving its data for a later start.</summary>
        public Task<string?> StopAsync() => RunAsync(asRoot, pgCtl, "-D", folder, "-m", "immediate", "-w", "stop");

        // The test host may be ended soon after this runs: a shell of its own stops the server and removes the folder.
        public void Remove()
        {
            var script = $"'{pgCtl}' -D '{folder}' -m immediate -w stop >/dev/null 2>&1; rm -rf '{folder}'";
            var start = new ProcessStartInfo(asRoot ? "runuser" : "sh") { UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
            foreach (var a in asRoot ? ["-u", "postgres", "--", "sh", "-c", script] : new[] { "-c", script }) start.ArgumentList.Add(a);
            Process.Start(start)?.Dispose();
        }
    }

    // Null when the command succeeded, else what it printed.
    static async Task<string?> RunAsync(bool asRoot, string program, params string[] arguments)
    {
        // In the temporary folder: the postgres user may not be allowed into the test's own folder.
        var start = new ProcessStartInfo(asRoot ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (asRoot) foreach (var a in new[] { "-u", "postgres", "--", program }) start.ArgumentList.Add(a);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
            await process.WaitForExitAsync(timeout.Token);
            return process.ExitCode == 0 ? null : (await error + await output).Trim();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or OperationCanceledException)
        {
            return e.Message;
        }
    }
}
