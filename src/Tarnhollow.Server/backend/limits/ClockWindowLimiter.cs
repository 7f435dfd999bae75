using System.Threading.RateLimiting;

namespace Tarnhollow.Server.Backend.Limits;

// The framework's fixed-window limiter, its windows timed by the server's TimeProvider rather than by its own
// stopwatch, so the clock tests move ends a window too: each window is a fresh framework limiter that never
// replenishes by itself. A window opens with the first permit taken after the last one closed; a query of 0
// permits only asks whether any are left.
sealed class ClockWindowLimiter : RateLimiter
{
    readonly FixedWindowRateLimiterOptions _options;
    FixedWindowRateLimiter _window;
    readonly TimeProvider _time;
    readonly TimeSpan _length;
    readonly Lock _lock = new();
    DateTimeOffset? _end;
    DateTimeOffset _idleSince;
    bool _refused;

    public ClockWindowLimiter(TimeProvider time, int permits, TimeSpan length)
    {
        _time = time;
        _length = length;
        _idleSince = time.GetUtcNow();
        _options = new FixedWindowRateLimiterOptions { PermitLimit = permits, Window = length, QueueLimit = 0, AutoReplenishment = false };
        _window = new FixedWindowRateLimiter(_options);
    }

    // Lets the partitioned limiter drop this partition once its window has closed a while ago.
    public override TimeSpan? IdleDuration
    {
        get
        {
            lock (_lock)
            {
                var now = _time.GetUtcNow();
                CloseEndedWindow(now);
                return _end is null ? now - _idleSince : null;
            }
        }
    }

    public override RateLimiterStatistics? GetStatistics()
    {
        lock (_lock) return _window.GetStatistics();
    }

    protected override RateLimitLease AttemptAcquireCore(int permitCount)
    {
        lock (_lock)
        {
            var now = _time.GetUtcNow();
            CloseEndedWindow(now);
            if (permitCount > 0) _end ??= now + _length;
            var lease = _window.AttemptAcquire(permitCount);
            if (lease.IsAcquired) return lease;
            lease.Dispose();
            var refusal = new WindowRefusal(_end is { } end ? end - now : _length, !_refused);
            _refused = true;
            return refusal;
        }
    }

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(int permitCount, CancellationToken cancellationToken) =>
        ValueTask.FromResult(AttemptAcquireCore(permitCount));

    void CloseEndedWindow(DateTimeOffset now)
    {
        if (_end is not { } end || now < end) return;
        _window.Dispose();
        _window = new FixedWindowRateLimiter(_options);
        _end = null;
        _idleSince = end;
        _refused = false;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) lock (_lock) _window.Dispose();
        base.Dispose(disposing);
    }
}

// A refused lease: how long until the window closes, and whether it is the window's first refusal (the one logged).
sealed class WindowRefusal(TimeSpan retryAfter, bool first) : RateLimitLease
{
    public TimeSpan RetryAfter { get; } = retryAfter;
    public bool First { get; } = first;

    public override bool IsAcquired => false;

    public override IEnumerable<string> MetadataNames => [MetadataName.RetryAfter.Name];

    public override bool TryGetMetadata(string metadataName, out object? metadata)
    {
        metadata = metadataName == MetadataName.RetryAfter.Name ? RetryAfter : null;
        return metadata is not null;
    }
}
