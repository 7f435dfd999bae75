/*
 * Checks that rooms made through different gateways show up the same through all of them. RunAsync
 * first opens the rooms, two per gateway, and keeps their owners connected, then sets one watcher
 * on each gateway. Each watcher runs SeenAsync, which turns the listing into sorted text once all
 * the rooms are there, and the texts are compared.
 */
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Cluster;

/// <summary>
/// Opens two rooms through each gateway and watches the lobby from every gateway until each lists all of them
/// alike (name, players, size, shown properties). Prints how long that took; exit 1 when a gateway never did.
/// </summary>
static class LobbyCheck
{
    public static async Task<int> RunAsync(string[] gateways)
    {
        // Marks this run's rooms, so SeenAsync can tell them from others in the lobby.
        var tag = Guid.NewGuid().ToString("N")[..8];
        var owners = new List<PlayerSocket>();
        var names = new HashSet<string>();
        var watchers = new List<PlayerSocket>();
        try
        {
            for (var i = 0; i < gateways.Length * 2; i++)
            {
                var owner = await PlayerSocket.ConnectAsync(gateways[i % gateways.Length], $"lobby{i}", null);
                owners.Add(owner);
                var name = $"Lobby {tag} {i}";
                names.Add(name);
                await owner.SendAsync(new CreateFrame(name, new() { ["Game Mode"] = "TestMatch", ["QuickPlay"] = "True", ["Lobby"] = tag },
                    ["Game Mode", "Lobby"], 2, "TestMatch"));
                await owner.ExpectAsync<JoinedFrame>(TimeSpan.FromSeconds(10));
            }
            var opened = WallClock.NowMs();
            foreach (var gateway in gateways) watchers.Add(await PlayerSocket.ConnectAsync(gateway, "watcher", null));
            var seen = await Task.WhenAll(watchers.Select(w => SeenAsync(w, tag, names.Count)));
            var shown = seen.Select(s => s == null ? "(never all)" : string.Join(" | ", s)).ToArray();
            for (var i = 0; i < gateways.Length; i++) Console.WriteLine($"lobby from {gateways[i]}: {shown[i]}");
            // Nulls are ruled out first, because gateways that all timed out would share the text
            // (never all) and pass as alike.
            var alike = seen.All(s => s != null) && shown.Distinct().Count() == 1;
            Console.WriteLine($"lobby: {names.Count} rooms made on {gateways.Length} gateways, listed alike by every gateway: {(alike ? "yes" : "NO")} " +
                              $"(all listed {WallClock.NowMs() - opened:F0} ms after the last was made)");
            return alike ? 0 : 1;
        }
        finally
        {
            foreach (var s in owners.Concat(watchers)) await s.DisposeAsync();
        }
    }

    // The listing's rooms of this check, sorted, once all are there.
    static async Task<string[]?> SeenAsync(PlayerSocket watcher, string tag, int count)
    {
        var assembler = new ListingAssembler();
        await watcher.SendAsync(new LobbyFrame());
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            RoomsFrame part;
            // Each wait gets only what is left of the 10 s, so a run of listings cannot stretch
            // the limit.
            try { part = await watcher.ExpectAsync<RoomsFrame>(until - DateTime.UtcNow); }
            catch (OperationCanceledException) { return null; }
            if (assembler.Add(part) is not { } listing) continue;
            // Sorted by property key and then by room text, so two gateways that list the same
            // rooms in another order still compare equal.
            var ours = listing.Where(r => r.Props.GetValueOrDefault("Lobby") == tag)
                .Select(r => $"{r.Name} {r.Players}/{r.Max} {string.Join(",", r.Props.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value))}")
                .Order(StringComparer.Ordinal).ToArray();
            // A listing with fewer rooms is not an answer yet; the loop waits for the next one.
            if (ours.Length == count) return ours;
        }
        return null;
    }
}
