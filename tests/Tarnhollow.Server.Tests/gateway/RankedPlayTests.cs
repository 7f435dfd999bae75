/*
 * Plays short matches over sockets and reads back what they did to the players' records and
 * ratings, then checks that quick play searches use those ratings. The result cases seat Ann and
 * Bob, bring both to the start with PlayToStartAsync, end the match in one of three ways and
 * compare the accounts from AccountAsync with the stored ratings. The search test skips play: it
 * writes results straight into the server's IMatchResults, opens three rooms and lets three
 * players search in turn. Both tests start servers of their own, so the accounts begin without
 * earlier results.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Backend.Matches;
using Tarnhollow.Server.Backend.Ratings;
using Tarnhollow.Server.Tests.Match;
using Tarnhollow.Server.Tests.Support;
using static Tarnhollow.Server.Tests.Gateway.DecidedResultTests;
using static Tarnhollow.Server.Tests.Gateway.RoomFrames;

namespace Tarnhollow.Server.Tests.Gateway;

/// <summary>Ratings from the results the room service decides, and searches matched by them, through the server's own paths.</summary>
public class RankedPlayTests
{
    /// <summary>
    /// Two newcomers start at 1500 and move equally far apart: 1500 + 162.3108939 for the winner
    /// and 1500 - 162.3108939 for the loser.
    /// </summary>
    const double NewcomerWin = 1662.3108939;
    const double NewcomerLoss = 1337.6891061;

    public static TheoryData<string, string, int, int, double?, double?> Results => new()
    {
        // Room, what happens; then Ann's wins and losses, Ann's rating and Bob's (none: no rating).
        { "quick play", "Bob concedes", 1, 0, NewcomerWin, NewcomerLoss },
        { "quick play", "Ann concedes", 0, 1, NewcomerLoss, NewcomerWin },
        { "quick play", "Bob leaves", 1, 0, NewcomerWin, NewcomerLoss },
        { "private", "Bob concedes", 1, 0, null, null },
        // A player without a session, as the lone-search bot is: counted for Ann, rated for no one.
        { "quick play, Bob a guest", "Bob concedes", 1, 0, null, null },
    };

    /// <summary>
    /// A private match is counted but not rated, so both ratings stay null there. With Bob as a
    /// guest, the match must leave no trace on the account "bob".
    /// </summary>
    [Theory]
    [MemberData(nameof(Results))]
    public async Task What_a_decided_result_does_to_both_accounts(string room, string what, int annWins, int annLost, double? annRating, double? bobRating)
    {
        await using var server = await TestServer.StartAsync();
        await using var ann = await HelloWithTokenAsync(server.Realtime, "Ann", await LoginAsync(server.Http, "ann"));
        // Bob's account is logged in even when he plays as a guest, so that it exists and can be
        // checked as untouched.
        var bobToken = await LoginAsync(server.Http, "bob");
        var bob = room.Contains("guest")
            ? await WireClient.HelloAsync(server.Realtime, "1", "Bob")
            : await HelloWithTokenAsync(server.Realtime, "Bob", bobToken);
        var isPrivate = room == "private";
        await ann.SendAsync(isPrivate ? CreatePrivate("Test Match 90", "den", "pw") : CreateQuickPlay("Test Match 90"));
        await ann.ExpectAsync<JoinedFrame>();
        await bob.SendAsync(new JoinRandomFrame(isPrivate ? Private("den", "pw") : QuickPlay()));
        await bob.ExpectAsync<JoinedFrame>();
        await PlayToStartAsync(ann, bob);

        // The side that raises TeamDown for its own team loses. In the remaining case Bob closes
        // his socket, which counts as leaving.
        if (what == "Bob concedes") await bob.SendAsync(new RaiseFrame(EventCode.TeamDown, [TeamDown.OwnTeam]));
        else if (what == "Ann concedes") await ann.SendAsync(new RaiseFrame(EventCode.TeamDown, [TeamDown.OwnTeam]));
        else await bob.DisposeAsync();
        // Waits on the winner's socket, since in one case Bob's is already closed. The accounts
        // are read once afterwards, without a retry, so the result must be stored by then.
        await (what == "Ann concedes" ? bob : ann).ExpectEventAsync(EventCode.Result);
        // After "Bob leaves" this is the second disposal of the same client, which WireClient has
        // to bear.
        await bob.DisposeAsync();

        var (annId, annRecord) = await AccountAsync(server.Http, "ann");
        var (bobId, bobRecord) = await AccountAsync(server.Http, "bob");
        var bobCounted = !room.Contains("guest");
        Assert.Equal((annWins, annLost), annRecord);
        // Bob's record mirrors Ann's: her 1 win and 0 losses must be his 0 wins and 1 loss.
        Assert.Equal(bobCounted ? (annLost, annWins) : (0, 0), bobRecord);
        var ratings = server.Services.GetRequiredService<IPlayerRatings>();
        AssertRating(annRating, await ratings.RatingOfAsync(annId));
        AssertRating(bobRating, await ratings.RatingOfAsync(bobId));
    }

    [Fact]
    public async Task Among_three_waiting_rooms_a_search_joins_the_closest_rating_and_with_one_that_one()
    {
        var clock = new VirtualClock();
        await using var server = await TestServer.StartAsync(null, clock);
        var tokens = new Dictionary<string, string>();
        var ids = new Dictionary<string, long>();
        foreach (var user in new[] { "low", "near", "high", "filler", "seeker", "weak", "weaker" })
        {
            tokens[user] = await LoginAsync(server.Http, user);
            ids[user] = (await AccountAsync(server.Http, user)).Id;
        }
        var results = server.Services.GetRequiredService<IMatchResults>();
        // The filler is the other party in all nine results below and neither hosts nor searches.
        // Their order matters, because each result moves the filler's rating, against which the
        // next one is reckoned.
        async Task Rated(string winner, string loser) => await results.RecordDecidedAsync("earlier", ids[winner], ids[loser], rated: true);
        // low about 1200, near about 1500, high about 1800; weak and weaker below 1400; seeker a newcomer at 1500.
        foreach (var (w, l) in new[] { ("filler", "low"), ("filler", "low"), ("near", "filler"), ("filler", "near"), ("high", "filler"), ("high", "filler"),
                     ("filler", "weak"), ("filler", "weaker"), ("filler", "weaker") })
            await Rated(w, l);

        var hosts = new List<WireClient>();
        // High opens first and the clock moves on after each room, so high has waited longest.
        // Choosing by age would send the seeker there instead of to near.
        foreach (var user in new[] { "high", "near", "low" })
        {
            var host = await HelloWithTokenAsync(server.Realtime, user, tokens[user]);
            await host.SendAsync(CreateQuickPlay("Test Match " + user));
            await host.ExpectAsync<JoinedFrame>();
            hosts.Add(host);
            clock.Advance(1);
        }

        Assert.Equal("Test Match near", await SearchAsync("seeker"));
        // Near's room is full by now. Weak is below 1400, so low at about 1200 is closer than high
        // at about 1800.
        Assert.Equal("Test Match low", await SearchAsync("weak"));
        // Only high is left, and a gap of about 400 or more does not keep weaker out of it.
        Assert.Equal("Test Match high", await SearchAsync("weaker"));

        foreach (var host in hosts) await host.DisposeAsync();

        async Task<string> SearchAsync(string user)
        {
            var searcher = await HelloWithTokenAsync(server.Realtime, user, tokens[user]);
            // The searcher stays connected until the end, so the room it filled stays full for the
            // next search.
            hosts.Add(searcher);
            await searcher.SendAsync(new JoinRandomFrame(QuickPlay()));
            return (await searcher.ExpectAsync<JoinedFrame>()).Room;
        }
    }

    /// <summary>
    /// A null expectation means that no rating exists, not one of 1500. The tolerance covers the
    /// rounding of the constants to seven decimals.
    /// </summary>
    static void AssertRating(double? expected, double? actual)
    {
        if (expected is null) Assert.Null(actual);
        else Assert.Equal(expected.Value, actual!.Value, 0.000001);
    }

    // Both send their teams and formations, as quick play does, until the coin toss and the board.
    static async Task PlayToStartAsync(WireClient ann, WireClient bob)
    {
        // Sending and waiting are in separate loops: both teams go out before either side waits
        // for its opponent's name, and both formations before either waits for the enemy team.
        // Neither wait then holds back something the other side still has to send.
        foreach (var (client, heroes, name) in new[] { (ann, MatchDriver.HeroesA, "Ann"), (bob, MatchDriver.HeroesB, "Bob") })
            await client.SendAsync(new RaiseFrame(EventCode.OwnTeam, MatchDriver.OwnTeam(heroes, name)));
        foreach (var (client, heroes) in new[] { (ann, MatchDriver.HeroesA), (bob, MatchDriver.HeroesB) })
        {
            await client.ExpectEventAsync(EventCode.OpponentName);
            await client.SendAsync(new RaiseFrame(EventCode.Formation, [1, heroes]));
        }
        foreach (var client in new[] { ann, bob }) await client.ExpectEventAsync(EventCode.EnemyTeam);
        await SocketMatchTests.ExpectStartAsync(ann, bob);
    }

    /// <summary>
    /// Logs in again to read the account as it stands now. The id comes as a JSON string and has to
    /// be parsed, while wins and losses are numbers.
    /// </summary>
    static async Task<(long Id, (int Wins, int Lost) Record)> AccountAsync(Uri http, string user)
    {
        using var client = new HttpClient { BaseAddress = http };
        using var answer = await client.PostAsync("api/GetLoginInfo.php", Form(user));
        using var info = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var root = info.RootElement;
        return (long.Parse(root.GetProperty("id").GetString()!), (root.GetProperty("wins").GetInt32(), root.GetProperty("lost").GetInt32()));
    }
}
