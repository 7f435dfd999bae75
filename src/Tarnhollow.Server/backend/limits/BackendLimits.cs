using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Tarnhollow.Server.Backend.Limits;

// The backends' rate limits, one partitioned limiter each, keyed by account or by address. They are asked inside
// the calls rather than by the rate-limiting middleware: a sign-in counts only its failures, known once the
// password is checked, and a quota per account needs the session, which is looked up asynchronously. Each
// partition's first refusal in a window is logged, the rest are not.
public sealed class BackendLimits : IDisposable
{
    static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    readonly PartitionedRateLimiter<string> _failedSignIns;
    readonly PartitionedRateLimiter<string> _registrations;
    readonly PartitionedRateLimiter<string> _analytics;
    readonly PartitionedRateLimiter<string> _bugReports;
    readonly ILogger _log;

    public BackendLimits(IOptions<BackendSettings> options, TimeProvider time, ILoggerFactory logs)
    {
        var limits = options.Value.Limits;
        _failedSignIns = Make(time, limits.FailedLoginsPerMinute, Minute, nameof(limits.FailedLoginsPerMinute));
        _registrations = Make(time, limits.RegistrationsPerHour, TimeSpan.FromHours(1), nameof(limits.RegistrationsPerHour));
        _analytics = Make(time, limits.AnalyticsBatchesPerMinute, Minute, nameof(limits.AnalyticsBatchesPerMinute));
        _bugReports = Make(time, limits.BugReportsPerDay, TimeSpan.FromDays(1), nameof(limits.BugReportsPerDay));
        _log = logs.CreateLogger("Tarnhollow.Backend.Limits");
    }

    // Null when this user name (its key; null when the name is malformed) may try a password from this address.
    public LimitRefusal? SignInRefusal(string? userKey, string address)
    {
        var byAddress = Ask(_failedSignIns, Address(address), "sign-ins after repeated failures");
        var byAccount = userKey is null ? null : Ask(_failedSignIns, "user name " + userKey, "sign-ins after repeated failures");
        return byAddress is null ? byAccount : byAccount is null || byAddress.Wait >= byAccount.Wait ? byAddress : byAccount;
    }

    public void CountFailedSignIn(string? userKey, string address)
    {
        _failedSignIns.AttemptAcquire(Address(address)).Dispose();
        if (userKey is not null) _failedSignIns.AttemptAcquire("user name " + userKey).Dispose();
    }

    public LimitRefusal? TakeRegistration(string address) => Take(_registrations, Address(address), "registrations");

    public LimitRefusal? TakeAnalyticsBatch(long? accountId, string address) =>
        Take(_analytics, accountId is long id ? Account(id) : Address(address), "analytics batches");

    public LimitRefusal? TakeBugReport(long accountId) => Take(_bugReports, Account(accountId), "bug reports");

    // The caller's address as a limit sees it: IPv4 as it is, IPv6 by its /64 network (what one subscriber holds).
    public static string AddressOf(HttpContext context)
    {
        if (context.Connection.RemoteIpAddress is not { } ip) return "unknown";
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return ip.ToString();
        var bytes = ip.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    LimitRefusal? Ask(PartitionedRateLimiter<string> limiter, string key, string what) => Refusal(limiter.AttemptAcquire(key, 0), key, what);

    LimitRefusal? Take(PartitionedRateLimiter<string> limiter, string key, string what) => Refusal(limiter.AttemptAcquire(key), key, what);

    LimitRefusal? Refusal(RateLimitLease lease, string key, string what)
    {
        using (lease)
        {
            if (lease.IsAcquired) return null;
            var refusal = (WindowRefusal)lease;
            var answer = new LimitRefusal(refusal.RetryAfter);
            if (refusal.First) _log.LogWarning("Limit reached: {What} from {Key} refused for {Seconds} s", what, key, answer.Seconds);
            return answer;
        }
    }

    static string Address(string address) => "address " + address;

    static string Account(long accountId) => "account " + accountId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static PartitionedRateLimiter<string> Make(TimeProvider time, int permits, TimeSpan window, string setting)
    {
        if (permits < 1) throw new InvalidOperationException($"{BackendSettings.Section}:Limits:{setting} must be at least 1, not {permits}");
        return PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.Get(key, _ => new ClockWindowLimiter(time, permits, window)));
    }

    public void Dispose()
    {
        _failedSignIns.Dispose();
        _registrations.Dispose();
        _analytics.Dispose();
        _bugReports.Dispose();
    }
}
