/*
 * Reads the test database back as text or as a row count, so a test can compare its state before
 * and after a call. TakeAsync walks the Tables list and passes each column value through Show,
 * while CountAsync counts one table; both open their own connection and only read.
 */
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Tests.Backend;

// Every row of every table as text, to show that a refused call changed nothing.
public static class DatabaseSnapshot
{
    /// <summary>
    /// A table missing from this list is invisible to TakeAsync, so a new one has to be added here.
    /// </summary>
    static readonly string[] Tables =
    [
        "accounts", "social_logins", "sessions", "player_materials", "match_records", "match_results", "player_updates",
        "bug_reports", "analytics_events",
    ];

    public static async Task<string> TakeAsync(BackendDatabase database)
    {
        await using var connection = await database.OpenAsync();
        var text = new StringBuilder();
        foreach (var table in Tables)
        {
            // The table name goes in even when there are no rows.
            text.AppendLine(table);
            foreach (IDictionary<string, object?> row in await connection.QueryAsync($"SELECT * FROM {table} ORDER BY 1;"))
                text.AppendLine(string.Join(" | ", row.Select(c => c.Key + "=" + Show(c.Value))));
        }
        return text.ToString();
    }

    public static async Task<long> CountAsync(BackendDatabase database, string table)
    {
        await using var connection = await database.OpenAsync();
        return await connection.ExecuteScalarAsync<long>($"SELECT COUNT(*) FROM {table};");
    }

    /// <summary>
    /// Blobs shrink to their length and the first 12 hex digits of their SHA-256, and the invariant
    /// culture keeps numbers and dates alike on any machine.
    /// </summary>
    static string Show(object? value) => value switch
    {
        byte[] bytes => $"{bytes.Length} bytes {Convert.ToHexString(SHA256.HashData(bytes))[..12]}",
        null => "null",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}
