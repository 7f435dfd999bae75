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
        pragma.CommandText = "PRAGMA synchronous = FULL;";
        await pragma.ExecuteNonQueryAsync(ct);
        return connection;
    }

    // A write transaction that takes the write lock at its start (SQLite: BEGIN IMMEDIATE), so two writers never
    // both read and then fail to upgrade.
    public static async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken ct = default) =>
        connection is SqliteConnection sqlite
            ? sqlite.BeginTransaction(deferred: false)
            : await connection.BeginTransactionAsync(ct);

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null) await _postgres.DisposeAsync();
        else SqliteConnection.ClearPool(new SqliteConnection(_sqliteConnectionString));
    }
}
