using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Tarnhollow.Server.Backend.Matches;

// Removes the match logs past their retention when the server starts and then once a day, on the backends' clock.
public sealed class MatchLogRetention : BackgroundService
{
    static readonly TimeSpan Period = TimeSpan.FromDays(1);

    readonly MatchLogStore store;
    readonly TimeProvider time;
    readonly ILogger<MatchLogRetention> logger;

    public MatchLogRetention(MatchLogStore store, TimeProvider time, IOptions<MatchLogSettings> settings, ILogger<MatchLogRetention> logger)
    {
        // Checked when the server starts, so a bad setting stops it rather than deleting every log or failing every room.
        if (settings.Value.Refusal() is { } refusal) throw new InvalidOperationException(refusal);
        this.store = store;
        this.time = time;
        this.logger = logger;
    }

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        // Made before the first pruning, so a day that passes while one runs is not missed.
        using var daily = new PeriodicTimer(Period, time);
        do
        {
            try
            {
                var removed = await store.PruneAsync(stopping);
                if (removed > 0) logger.LogInformation("Match logs: {Count} past their retention removed", removed);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                logger.LogWarning(e, "Match logs: the old ones could not be removed; trying again in a day");
            }
        }
        while (await daily.WaitForNextTickAsync(stopping));
    }
}
