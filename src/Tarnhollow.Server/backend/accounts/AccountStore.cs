/*
 * Creates accounts, checks passwords and reads or updates player records through SQL run by
 * Dapper. Writes go through a transaction from BeginWriteAsync and count only once CommitAsync is
 * reached; plain reads use OpenAsync. An account comes from either RegisterAsync or
 * FindOrCreateSocialAsync, and both add its player_materials row in the same transaction. Lookups
 * and uniqueness rest on AccountNames.Key, not on the name as typed.
 */
using Dapper;
using Microsoft.AspNetCore.Identity;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Backend.Accounts;

// Accounts with their password hashes and player records. Passwords are kept only as salted hashes
// (PasswordHasher: PBKDF2 with a random salt per password) and never leave this class.
public sealed class AccountStore(BackendDatabase database, TimeProvider time)
{
    readonly PasswordHasher<AccountStore> _hasher = new();
    // Checked against when the user name is unknown, so a wrong name costs as long as a wrong password.
    readonly Lazy<string> _decoyHash = new(() => new PasswordHasher<AccountStore>().HashPassword(null!, Guid.NewGuid().ToString()));

    public async Task<RegisterOutcome> RegisterAsync(string userName, string password, CancellationToken ct = default)
    {
        // Hashing is deliberately slow, so it is done before the write transaction opens and does
        // not prolong it.
        var hash = _hasher.HashPassword(this, password);
        await using var write = await database.BeginWriteAsync(ct);
        var (connection, tx) = (write.Connection, write.Transaction);
        // On a key conflict nothing is inserted and RETURNING yields no row, so the id is null.
        // "Anna" and "ANNA" share a key, so the second one is refused. Leaving the check to the
        // database also settles two simultaneous registrations.
        var id = await connection.ExecuteScalarAsync<long?>(
            """
            INSERT INTO accounts (username, username_key, password_hash, created_at)
            VALUES (@userName, @key, @hash, @now)
            ON CONFLICT (username_key) DO NOTHING
            RETURNING id;
            """,
            new { userName, key = AccountNames.Key(userName), hash, now = Now() }, tx);
        if (id is null) return RegisterOutcome.NameTaken;
        await connection.ExecuteAsync("INSERT INTO player_materials (account_id) VALUES (@id);", new { id }, tx);
        await write.CommitAsync(ct);
        return RegisterOutcome.Created;
    }

    // The account of that user name and password, or null.
    public async Task<long?> VerifyPasswordAsync(string userName, string password, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        var row = await connection.QuerySingleOrDefaultAsync<PasswordRow>(
            "SELECT id AS Id, password_hash AS Hash FROM accounts WHERE username_key = @key;", new { key = AccountNames.Key(userName) });
        // Covers an unknown name and also an account without a hash, since the social insert below
        // sets none. Both give the same null as a wrong password.
        if (row?.Hash is null)
        {
            // The result is dropped; only the time it takes matters.
            _hasher.VerifyHashedPassword(this, _decoyHash.Value, password);
            return null;
        }
        var verdict = _hasher.VerifyHashedPassword(this, row.Hash, password);
        if (verdict == PasswordVerificationResult.Failed) return null;
        // The password was right but its hash uses older parameters. It is replaced now because
        // the plain password is at hand only during a login.
        if (verdict == PasswordVerificationResult.SuccessRehashNeeded)
        {
            await using var write = await database.BeginWriteAsync(ct);
            await write.Connection.ExecuteAsync("UPDATE accounts SET password_hash = @hash WHERE id = @id;",
                new { hash = _hasher.HashPassword(this, password), id = row.Id }, write.Transaction);
            await write.CommitAsync(ct);
        }
        return row.Id;
    }

    /// <summary>
    /// Null when no account has this id.
    /// </summary>
    public async Task<PlayerInfo?> GetPlayerInfoAsync(long accountId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<PlayerInfo>(
            """
            SELECT id AS Id, username AS UserName, playername AS PlayerName, wins AS Wins, lost AS Lost,
                   startinitialize AS StartInitialize
            FROM accounts WHERE id = @accountId;
            """,
            new { accountId });
    }

    // The player chose a name: the menu fills it in from now on.
    public async Task SetPlayerNameAsync(long accountId, string playerName, CancellationToken ct = default)
    {
        await using var write = await database.BeginWriteAsync(ct);
        await write.Connection.ExecuteAsync("UPDATE accounts SET playername = @playerName, startinitialize = 1 WHERE id = @accountId;",
            new { playerName, accountId }, write.Transaction);
        await write.CommitAsync(ct);
    }

    // The account linked to a social identity; made on its first sign-in with the given user name, or with that
    // name and a number when the name is taken.
    public async Task<long> FindOrCreateSocialAsync(SocialIdentity identity, CancellationToken ct = default)
    {
        await using var write = await database.BeginWriteAsync(ct);
        var (connection, tx) = (write.Connection, write.Transaction);
        // The provider and subject pair identifies the person; the user name and email play no
        // part in the match, and a returning user's account is left as it is.
        var existing = await connection.ExecuteScalarAsync<long?>(
            "SELECT account_id FROM social_logins WHERE provider = @Provider AND subject = @Subject;", identity, tx);
        if (existing is long found) return found;

        long? id = null;
        // Repeats until an insert returns an id. With "anna" taken it tries "anna1", then "anna2".
        for (var attempt = 0; id is null; attempt++)
        {
            // Cutting the base to 26 characters leaves room for a six-digit number within the
            // limit of 32: a 32-character name becomes its first 26 plus "1", 27 in all.
            var name = attempt == 0 ? identity.UserName : $"{identity.UserName[..Math.Min(identity.UserName.Length, AccountNames.MaxUserName - 6)]}{attempt}";
            id = await connection.ExecuteScalarAsync<long?>(
                """
                INSERT INTO accounts (username, username_key, email, created_at)
                VALUES (@name, @key, @email, @now)
                ON CONFLICT (username_key) DO NOTHING
                RETURNING id;
                """,
                new { name, key = AccountNames.Key(name), email = identity.Email, now = Now() }, tx);
        }
        await connection.ExecuteAsync("INSERT INTO player_materials (account_id) VALUES (@id);", new { id }, tx);
        // Written in the same transaction as the account, so an account made here is not kept
        // without the link that finds it at the next sign-in.
        await connection.ExecuteAsync(
            "INSERT INTO social_logins (provider, subject, account_id) VALUES (@provider, @subject, @id);",
            new { provider = identity.Provider, subject = identity.Subject, id }, tx);
        await write.CommitAsync(ct);
        return id.Value;
    }

    /// <summary>
    /// Dapper fills this by the column aliases Id and Hash, so the names must match the query.
    /// </summary>
    sealed class PasswordRow
    {
        public long Id { get; init; }
        public string? Hash { get; init; }
    }

    /// <summary>
    /// Unix time in milliseconds, UTC, taken from the injected clock.
    /// </summary>
    long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}
