namespace Tarnhollow.Server.Backend.Limits;

// The backends' limits, bound from "Backend:Limits". Each counts within a fixed window that opens with the first
// counted call; once the count is reached the caller is told how long to wait.
public sealed class LimitSettings
{
    // Failed sign-ins per account, and per address, within a minute.
    public int FailedLoginsPerMinute { get; set; } = 10;

    // New accounts per address within an hour.
    public int RegistrationsPerHour { get; set; } = 10;

    // Analytics batches per signed-in account, or per address without a session, within a minute (the game sends
    // one every 10 s).
    public int AnalyticsBatchesPerMinute { get; set; } = 20;

    // Bug reports per account within a day.
    public int BugReportsPerDay { get; set; } = 10;
}
