using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tarnhollow.Server.Backend.Storage;

// One database for every backend: a SQLite file in WAL mode by default, or PostgreSQL when the settings give a
// PostgreSQL connection string. Queries are the same text for both; only the schema's column types differ.
public sealed class BackendDatabase : IAsyncDisposable
{
    readonly string _sqliteConnectionString = "";
    readonly NpgsqlDataSource? _postgres;
    readonly SemaphoreSlim _sqliteWriters = new(1, 1);

    public DatabaseKind Kind { get; }

    // Where the data lives, safe to print: a file path, or the PostgreSQL server and database without a password.
    public string Location { get; }

    public BackendDatabase(BackendSettings settings)
    {
        if (IsPostgres(settings.Database))
        {
            Kind = DatabaseKind.Postgres;
            _postgres = NpgsqlDataSource.Create(settings.Database);
            var shown = new NpgsqlConnectionStringBuilder(settings.Database);
            Location = $"PostgreSQL {shown.Host}:{shown.Port}/{shown.Database} as {shown.Username}";
            return;
        }
        Kind = DatabaseKind.Sqlite;
        var path = settings.Database.Length == 0
            ? Path.Combine(settings.DataFolder, "tarnhollow.db")
            : Path.GetFullPath(settings.Database);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        OwnerOnlyFiles.EnsureSqlite(path);
        _sqliteConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        Location = path;
    }

    public static bool IsPostgres(string database) =>
        database.Contains("Host=", StringComparison.OrdinalIgnoreCase) || database.Contains("Server=", StringComparison.OrdinalIgnoreCase);

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_postgres is not null) return await _postgres.OpenConnectionAsync(ct);
        var connection = new SqliteConnection(_sqliteConnectionString);
        await connection.OpenAsync(ct);
        using var pragma = connection.CreateCommand();
        // FULL: a commit is on disk before the answer goes out, so an acknowledged write outlives even a power cut.
        // The busy timeout lets SQLite wait for another writer in short steps (the provider's own retry sleeps 150 ms).
        pragma.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;";
        await pragma.ExecuteNonQueryAsync(ct);
        return connection;
    }

    // A write transaction. SQLite has one writer at a time: writers of this process queue here instead of
    // polling the file lock, and the transaction takes the lock at its start (BEGIN IMMEDIATE), so it never
    // fails to upgrade from a read. Other processes on the same file still wait through the busy timeout.
    public async Task<WriteScope> BeginWriteAsync(CancellationToken ct = default)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var gate = _postgres is null ? _sqliteWriters : null;
        if (gate is not null) await gate.WaitAsync(ct);
        DbConnection? connection = null;
        try
        {
            connection = await OpenAsync(ct);
            var transaction = connection is SqliteConnection sqlite
                ? sqlite.BeginTransaction(deferred: false)
                : await connection.BeginTransactionAsync(ct);
            return new WriteScope(connection, transaction, gate, started);
        }
        catch
        {
            if (connection is not null) await connection.DisposeAsync();
            gate?.Release();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null) await _postgres.DisposeAsync();
        else SqliteConnection.ClearPool(new SqliteConnection(_sqliteConnectionString));
    }
}
