using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Server.Hosting;
using Tarnhollow.Server.Rooms;

namespace Tarnhollow.Server.Backend.Matches;

// A match's log wherever it is: stored, once its room has closed, or still in its room. A server with the
// backends alone (no room service) has only the stored ones.
public sealed class MatchLogSource(MatchLogStore store, IServiceProvider services)
{
    readonly IGrainFactory? grains = services.GetService<IGrainFactory>();
    // The backends answer while the silo may still be starting; a room is asked only once it is active.
    readonly SiloReadiness? silo = services.GetService<SiloReadiness>();

    // The id as joined.match gives it; anything else is no match.
    public static string? Key(string id) => Guid.TryParse(id, out var match) ? match.ToString("N") : null;

    public async Task<MatchLogCopy?> FindAsync(string key, CancellationToken ct = default)
    {
        if (await store.FindAsync(key, ct) is { } stored) return Copy(stored);
        if (grains == null) return null;
        if (silo != null) await silo.Active.WaitAsync(ct);
        // A room that closed between the two looks is in the database by now.
        return await grains.GetGrain<IRoomGrain>(Guid.ParseExact(key, "N")).LogCopy()
               ?? (await store.FindAsync(key, ct) is { } late ? Copy(late) : null);
    }

    static MatchLogCopy Copy(StoredMatchLog stored) => new(stored.Json, [stored.FirstAccount, stored.SecondAccount], Over: true);
}
