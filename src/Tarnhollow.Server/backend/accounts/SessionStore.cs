/*
 * Opens and checks the login sessions kept in the sessions table. OpenAsync makes a token, stores
 * its hash with an expiry time and hands the token out in a ticket; VerifyAsync hashes the token a
 * caller presents and looks up that hash. Both go through Hash, so a change to it makes the stored
 * sessions impossible to find.
 */
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Microsoft.Extensions.Options;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Backend.Accounts;

// Sessions: a random token from the cryptographic source goes to the client; only its SHA-256 is stored, so the
// database alone does not let anyone act as a player.
public sealed class SessionStore(BackendDatabase database, TimeProvider time, IOptions<BackendSettings> settings) : IPlayerSessions
{
    // The realtime hello carries at most 1024 characters.
    const int MaxTokenLength = 1024;

    public async Task<SessionTicket> OpenAsync(long accountId, CancellationToken ct = default)
    {
        // 32 random bytes are 256 bits; as Base64 they make 44 characters, 43 once the '=' is
        // trimmed.
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        var now = time.GetUtcNow();
        var expires = now.AddHours(settings.Value.SessionHours);
        await using var write = await database.BeginWriteAsync(ct);
        var (connection, tx) = (write.Connection, write.Transaction);
        // Clears only this account's expired rows; its live sessions stay, so one account can be
        // signed in several times at once.
        await connection.ExecuteAsync("DELETE FROM sessions WHERE account_id = @accountId AND expires_at <= @now;",
            new { accountId, now = now.ToUnixTimeMilliseconds() }, tx);
        await connection.ExecuteAsync(
            "INSERT INTO sessions (token_hash, account_id, created_at, expires_at) VALUES (@hash, @accountId, @now, @expires);",
            new { hash = Hash(token), accountId, now = now.ToUnixTimeMilliseconds(), expires = expires.ToUnixTimeMilliseconds() }, tx);
        await write.CommitAsync(ct);
        return new SessionTicket(accountId, token, expires);
    }

    public async Task<long?> VerifyAsync(string token, CancellationToken ct = default)
    {
        // An empty or overlong token is refused before any hashing or database work.
        if (token.Length is 0 or > MaxTokenLength) return null;
        await using var connection = await database.OpenAsync(ct);
        // No matching row gives null. A session whose expires_at equals now is already refused
        // here, which agrees with the "<=" of the cleanup in OpenAsync.
        return await connection.ExecuteScalarAsync<long?>(
            "SELECT account_id FROM sessions WHERE token_hash = @hash AND expires_at > @now;",
            new { hash = Hash(token), now = time.GetUtcNow().ToUnixTimeMilliseconds() });
    }

    static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// Swaps '+' and '/' for '-' and '_' so the token needs no escaping in a cookie, header or URL.
    /// </summary>
    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
