namespace Tarnhollow.Server.Backend.Matches;

// The rooms' match logs, bound from the configuration section "MatchLogs" (environment MatchLogs__Name).
public sealed class MatchLogSettings
{
    public const string Section = "MatchLogs";

    // Stored logs older than this are removed, at the start and once a day.
    public int RetentionDays { get; set; } = 30;

    // The most one match's entries may take: a longer log is cut with a marker where the bound was reached.
    public int MaxBytes { get; set; } = 1024 * 1024;

    // Why these settings cannot be used, or null.
    public string? Refusal() =>
        RetentionDays < 1 ? $"{Section}:RetentionDays must be at least 1, not {RetentionDays}"
        : MaxBytes < Protocol.Rooms.RoomLogWriter.MinimumBytes ? $"{Section}:MaxBytes must be at least {Protocol.Rooms.RoomLogWriter.MinimumBytes}, not {MaxBytes}"
        : null;
}
