/*
 * Inserts a player's bug report as one bug_reports row, inside a write transaction, and answers
 * the new row's id. The screenshot is stored as bytes, while the match log is turned from UTF-8
 * bytes into text.
 */
using System.Text;
using Dapper;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Backend.Rest;

// Bug reports with their screenshot in the same row, so every server process of a shared database sees them.
public sealed class BugReportStore(BackendDatabase database, TimeProvider time)
{
    /// <summary>
    /// The time received comes from the server's clock, not from the report. A report without a
    /// match log stores null in that column instead of failing in the decoding.
    /// </summary>
    public async Task<long> AddAsync(long accountId, BugReport report, CancellationToken ct = default)
    {
        await using var write = await database.BeginWriteAsync(ct);
        var id = await write.Connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO bug_reports (account_id, category, title, description, device_model, uuid, image, image_width, image_height, received_at,
                                     match_id, match_log)
            VALUES (@accountId, @Category, @Title, @Description, @DeviceModel, @Uuid, @Image, @Width, @Height, @now, @Match, @matchLog)
            RETURNING id;
            """,
            new
            {
                accountId, report.Category, report.Title, report.Description, report.DeviceModel, report.Uuid, report.Image,
                report.Width, report.Height, now = time.GetUtcNow().ToUnixTimeMilliseconds(), report.Match,
                matchLog = report.MatchLog is { } log ? Encoding.UTF8.GetString(log) : null,
            },
            write.Transaction);
        await write.CommitAsync(ct);
        // The id comes from RETURNING but is handed out only after the commit, so a caller never
        // gets one for a row that failed to commit.
        return id;
    }
}
