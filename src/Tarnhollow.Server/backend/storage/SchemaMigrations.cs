/*
 * Brings a SQLite or PostgreSQL database up to the current schema by running the steps it has not
 * yet recorded. MigrateAsync opens one write transaction, reads the recorded versions, and for
 * each missing one has ForDatabase fill in the column types before running the SQL and recording
 * it. All missing steps share that transaction, so a failure in one undoes the others of the same
 * run.
 */
using Dapper;

namespace Tarnhollow.Server.Backend.Storage;

// The one schema, as numbered steps applied in order and recorded in schema_migrations. Each step is plain SQL
// for both databases; {id} and {blob} stand for the column types that differ.
public static class SchemaMigrations
{
    /// <summary>
    /// A step's version is its position plus one: the ratings step is version 2 and the match log
    /// step version 3. Add new steps only at the end. A database that has recorded a version skips
    /// it, so an edited step would not reach it, and one inserted in the middle would shift the
    /// later numbers. Within a step, a table comes after those it references. Columns added to a
    /// filled table must allow NULL or have a default, as match_id and match_log do on bug_reports.
    /// </summary>
    static readonly string[] Steps =
    [
        """
        CREATE TABLE accounts (
            id {id},
            username TEXT NOT NULL,
            username_key TEXT NOT NULL UNIQUE,
            password_hash TEXT NULL,
            email TEXT NULL,
            playername TEXT NOT NULL DEFAULT '',
            startinitialize INTEGER NOT NULL DEFAULT 0,
            wins INTEGER NOT NULL DEFAULT 0,
            lost INTEGER NOT NULL DEFAULT 0,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX accounts_played ON accounts (wins, lost);
        CREATE TABLE social_logins (
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            account_id BIGINT NOT NULL REFERENCES accounts (id),
            PRIMARY KEY (provider, subject)
        );
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            account_id BIGINT NOT NULL REFERENCES accounts (id),
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL
        );
        CREATE INDEX sessions_account ON sessions (account_id);
        CREATE TABLE player_materials (
            account_id BIGINT PRIMARY KEY REFERENCES accounts (id),
            beer INTEGER NOT NULL DEFAULT 0,
            hamburger INTEGER NOT NULL DEFAULT 0,
            noodles INTEGER NOT NULL DEFAULT 0
        );
        CREATE TABLE match_records (
            id {id},
            account_id BIGINT NOT NULL REFERENCES accounts (id),
            player_against TEXT NOT NULL,
            heroes_used TEXT NOT NULL,
            heroes_fought TEXT NOT NULL,
            formation_used TEXT NOT NULL,
            formation_fought TEXT NOT NULL,
            elapsed_time TEXT NOT NULL,
            match_status TEXT NOT NULL,
            time_played TEXT NOT NULL,
            received_at BIGINT NOT NULL
        );
        CREATE INDEX match_records_account ON match_records (account_id);
        CREATE TABLE match_results (
            id {id},
            room TEXT NOT NULL,
            winner_account_id BIGINT NULL REFERENCES accounts (id),
            loser_account_id BIGINT NULL REFERENCES accounts (id),
            decided_at BIGINT NOT NULL
        );
        CREATE INDEX match_results_winner ON match_results (winner_account_id, decided_at);
        CREATE INDEX match_results_loser ON match_results (loser_account_id, decided_at);
        CREATE TABLE player_updates (
            id {id},
            account_id BIGINT NOT NULL REFERENCES accounts (id),
            update_type INTEGER NOT NULL,
            playername TEXT NOT NULL,
            received_at BIGINT NOT NULL,
            result_id BIGINT NULL REFERENCES match_results (id)
        );
        CREATE INDEX player_updates_result ON player_updates (result_id);
        CREATE TABLE bug_reports (
            id {id},
            account_id BIGINT NOT NULL REFERENCES accounts (id),
            category INTEGER NOT NULL,
            title TEXT NOT NULL,
            description TEXT NOT NULL,
            device_model TEXT NOT NULL,
            uuid TEXT NOT NULL,
            image {blob} NOT NULL,
            image_width INTEGER NOT NULL,
            image_height INTEGER NOT NULL,
            received_at BIGINT NOT NULL
        );
        CREATE TABLE analytics_events (
            id {id},
            account_id BIGINT NULL REFERENCES accounts (id),
            name TEXT NOT NULL,
            screen TEXT NOT NULL,
            parameters TEXT NOT NULL,
            client_time TEXT NOT NULL,
            received_at BIGINT NOT NULL
        );
        """,
        """
        CREATE TABLE ratings (
            account_id BIGINT PRIMARY KEY REFERENCES accounts (id),
            rating DOUBLE PRECISION NOT NULL,
            deviation DOUBLE PRECISION NOT NULL,
            volatility DOUBLE PRECISION NOT NULL,
            rated_matches INTEGER NOT NULL,
            rated_at BIGINT NOT NULL
        );
        CREATE INDEX ratings_matches ON ratings (rated_matches);
        CREATE TABLE rating_changes (
            result_id BIGINT NOT NULL REFERENCES match_results (id),
            account_id BIGINT NOT NULL REFERENCES accounts (id),
            rating_before DOUBLE PRECISION NOT NULL,
            rating_after DOUBLE PRECISION NOT NULL,
            PRIMARY KEY (result_id, account_id)
        );
        """,
        """
        CREATE TABLE match_logs (
            match_id TEXT PRIMARY KEY,
            room TEXT NOT NULL,
            first_account_id BIGINT NULL,
            second_account_id BIGINT NULL,
            cut INTEGER NOT NULL,
            log TEXT NOT NULL,
            closed_at BIGINT NOT NULL
        );
        CREATE INDEX match_logs_closed ON match_logs (closed_at);
        ALTER TABLE bug_reports ADD COLUMN match_id TEXT NULL;
        ALTER TABLE bug_reports ADD COLUMN match_log TEXT NULL;
        """,
    ];

    /// <summary>
    /// Versions start at 1 without gaps, so the number of steps is also the highest version.
    /// </summary>
    public static int Latest => Steps.Length;

    /// <summary>
    /// Can be run again on a current database: each version is then found as recorded, and no step
    /// is executed.
    /// </summary>
    public static async Task MigrateAsync(BackendDatabase database, CancellationToken ct = default)
    {
        // WAL lets readers go on while one writer commits; the mode is kept in the file, and cannot change inside
        // a transaction.
        if (database.Kind == DatabaseKind.Sqlite)
            await using (var plain = await database.OpenAsync(ct))
                await plain.ExecuteAsync("PRAGMA journal_mode = WAL;");

        // Leaving this method without the commit at its end disposes the scope and rolls
        // everything back, table creation included, as both databases allow schema changes in a
        // transaction. On SQLite the scope holds the write lock from its start, so another process
        // migrating the same file waits here.
        await using var write = await database.BeginWriteAsync(ct);
        // Each command below must be given this transaction: the SQLite provider refuses a command
        // without it while one is open on the connection.
        var (connection, tx) = (write.Connection, write.Transaction);
        // Several server processes may start together on one PostgreSQL database: one migrates, the others wait.
        if (database.Kind == DatabaseKind.Postgres) await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(7311947);", transaction: tx);
        // A new database has no such table, so it must exist before the versions are read. It is
        // created after the lock because two PostgreSQL sessions running CREATE TABLE IF NOT
        // EXISTS at once can still collide.
        await connection.ExecuteAsync(
            "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL);", transaction: tx);
        // Read only after the lock is held, so a process that waited sees the versions the other
        // one committed and does not run them again.
        var applied = (await connection.QueryAsync<int>("SELECT version FROM schema_migrations;", transaction: tx)).ToHashSet();
        // Ascending order matters, since later steps build on the tables of earlier ones. With
        // versions 1 and 2 recorded, only Steps[2] runs.
        for (var version = 1; version <= Steps.Length; version++)
        {
            if (applied.Contains(version)) continue;
            await connection.ExecuteAsync(ForDatabase(Steps[version - 1], database.Kind), transaction: tx);
            // Recorded in the same transaction as the step, so a version row can't exist without
            // its tables or the tables without their row. The time is in Unix milliseconds, UTC.
            await connection.ExecuteAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@version, @now);",
                new { version, now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, tx);
        }
        // The only commit of the run. It makes all new steps visible together, and ending the
        // transaction also frees the PostgreSQL advisory lock.
        await write.CommitAsync(ct);
    }

    /// <summary>
    /// The {id} text brings its own PRIMARY KEY, so a step writes just "id {id}" and must not
    /// declare another key for that table. Both forms number a row inserted without an id: SQLite
    /// treats INTEGER PRIMARY KEY as the row id, and PostgreSQL uses the identity column. A new
    /// placeholder needs a replacement in both arms, or its braces reach the database as they are.
    /// </summary>
    static string ForDatabase(string sql, DatabaseKind kind) => kind switch
    {
        DatabaseKind.Postgres => sql.Replace("{id}", "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY").Replace("{blob}", "BYTEA"),
        _ => sql.Replace("{id}", "INTEGER PRIMARY KEY").Replace("{blob}", "BLOB"),
    };
}
