/*
 * Brings two load clients from connection to an open board, so that a mark sent by one ends as a
 * delay recorded by the other. The first client creates a room tagged with the room number, the
 * second joins by that tag, and both then pass through team, formation and board feed in step. The
 * room owns both clients and disposes them with itself.
 */
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Bench.Realtime;

/// <summary>Two load clients in one quick-play room, opened to the board so the plugin relays their marks.</summary>
sealed class LoadRoom : IAsyncDisposable
{
    LoadRoom(LoadClient first, LoadClient second)
    {
        First = first;
        Second = second;
        // A client times an arriving mark against its partner's queue of send times, so both links
        // must stand before any mark is sent.
        first.Partner = second;
        second.Partner = first;
    }

    public LoadClient First { get; }
    public LoadClient Second { get; }

    public static Task<LoadRoom> OpenAsync(Uri server, int number) => OpenAsync(server, server, number);

    /// <summary>A room made through <paramref name="first"/> and joined through <paramref name="second"/>.</summary>
    public static async Task<LoadRoom> OpenAsync(Uri firstServer, Uri secondServer, int number)
    {
        var tag = number.ToString();
        Dictionary<string, string> props = new() { ["Game Mode"] = "TestMatch", ["QuickPlay"] = "True", ["Load"] = tag };
        var first = await LoadClient.ConnectAsync(firstServer, "1", "load" + tag + "a");
        await first.SendAsync(new CreateFrame("Load " + tag, props, ["Game Mode"], 2, "TestMatch"));
        await first.ExpectAsync<JoinedFrame>();
        var second = await LoadClient.ConnectAsync(secondServer, "1.0", "load" + tag + "b");
        await second.SendAsync(new JoinRandomFrame(new() { ["Load"] = tag }));
        await second.ExpectAsync<JoinedFrame>();
        var room = new LoadRoom(first, second);

        int[] heroes = [1, 2, 3, 4, 5];
        object[] team = [heroes, new[] { 0, 1, 2, 3, 4 }, new[] { 100, 100, 100, 100, 100 }, new int[5], new int[5], new int[5]];
        // Both teams go out before either client waits, so an answer that needs both sides cannot
        // stall the loops below.
        foreach (var client in new[] { first, second })
            await client.SendAsync(new RaiseFrame(EventCode.OwnTeam, [.. team, "load"]));
        foreach (var client in new[] { first, second })
        {
            await client.ExpectEventAsync(EventCode.OpponentName);
            await client.SendAsync(new RaiseFrame(EventCode.Formation, [1, heroes]));
        }
        foreach (var client in new[] { first, second })
        {
            await client.ExpectEventAsync(EventCode.BoardFeed);
            // Comes after the last wait: a quiet client drops frames before they reach the inbox,
            // so a later ExpectEventAsync would run into its timeout.
            client.Quiet = true;
        }
        return room;
    }

    public async ValueTask DisposeAsync()
    {
        await First.DisposeAsync();
        await Second.DisposeAsync();
    }
}
