/*
 * Plays two logged-in clients into a match, ends it by a concession or a dropped connection, and
 * reads both players' win and loss counts back over HTTP. LoginAsync gets a session token from the
 * web login, HelloWithTokenAsync carries it into the WebSocket hello, and RecordAsync reads the
 * counts afterwards. The setup has a fixed order: teams, then formations, then the start, and the
 * result must have reached the winner before the records are read.
 */
using System.Net;
using System.Text.Json;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Tests.Match;
using Tarnhollow.Server.Tests.Support;
using static Tarnhollow.Server.Tests.Gateway.RoomFrames;

namespace Tarnhollow.Server.Tests.Gateway;

/// <summary>A match the plugin decides goes to the players' backend records under their session tokens.</summary>
public class DecidedResultTests
{
    /// <summary>
    /// Both endings must leave the same records. The server is new for each case, so the accounts
    /// start without wins or losses and the exact counts can be compared.
    /// </summary>
    [Theory]
    [InlineData("concedes")]
    [InlineData("leaves")]
    public async Task The_winner_gains_a_win_and_the_loser_a_loss_when_the_loser(string how)
    {
        await using var server = await TestServer.StartAsync();
        var annToken = await LoginAsync(server.Http, "ann");
        var bobToken = await LoginAsync(server.Http, "bob");

        await using var ann = await HelloWithTokenAsync(server.Realtime, "Ann", annToken);
        await ann.SendAsync(CreateQuickPlay("Test Match 61"));
        await ann.ExpectAsync<JoinedFrame>();
        // Not declared with await using, because in the leaving case his disposal is the event
        // under test. The later DisposeAsync covers the conceding case and comes as a second call
        // in the other.
        var bob = await HelloWithTokenAsync(server.Realtime, "Bob", bobToken);
        await bob.SendAsync(new JoinRandomFrame(QuickPlay()));
        await bob.ExpectAsync<JoinedFrame>();
        foreach (var (client, heroes, name) in new[] { (ann, MatchDriver.HeroesA, "Ann"), (bob, MatchDriver.HeroesB, "Bob") })
            await client.SendAsync(new RaiseFrame(EventCode.OwnTeam, MatchDriver.OwnTeam(heroes, name)));
        // A formation answers the opponent's name, as the game's does.
        foreach (var (client, heroes) in new[] { (ann, MatchDriver.HeroesA), (bob, MatchDriver.HeroesB) })
        {
            await client.ExpectEventAsync(EventCode.OpponentName);
            await client.SendAsync(new RaiseFrame(EventCode.Formation, [1, heroes]));
        }
        // An enemy team on both sides shows that both formations were exchanged before the start
        // is awaited.
        foreach (var client in new[] { ann, bob }) await client.ExpectEventAsync(EventCode.EnemyTeam);
        await SocketMatchTests.ExpectStartAsync(ann, bob);

        if (how == "concedes") await bob.SendAsync(new RaiseFrame(EventCode.TeamDown, [TeamDown.OwnTeam]));
        else await bob.DisposeAsync();
        // The records are read once, without polling, so they have to be written by the time this
        // event arrives and Bob is gone.
        await ann.ExpectEventAsync(EventCode.Result);
        await bob.DisposeAsync();

        Assert.Equal((1, 0), await RecordAsync(server.Http, "ann"));
        Assert.Equal((0, 1), await RecordAsync(server.Http, "bob"));
    }

    /// <summary>
    /// Registers the user, logs in, and takes the token out of the cookie the login set. The
    /// WebSocket does not share this cookie container, so the token is returned for the hello to
    /// carry.
    /// </summary>
    internal static async Task<string> LoginAsync(Uri http, string user)
    {
        var handler = new HttpClientHandler { CookieContainer = new CookieContainer() };
        using var client = new HttpClient(handler) { BaseAddress = http };
        using var register = await client.PostAsync("api/Register.php", Form(user));
        Assert.Equal("0", await register.Content.ReadAsStringAsync());
        using var login = await client.PostAsync("api/Login.php", Form(user));
        Assert.Equal("0", await login.Content.ReadAsStringAsync());
        return handler.CookieContainer.GetCookies(http)["tarnhollow_session"]!.Value;
    }

    static async Task<(int wins, int lost)> RecordAsync(Uri http, string user)
    {
        using var client = new HttpClient { BaseAddress = http };
        using var answer = await client.PostAsync("api/GetLoginInfo.php", Form(user));
        using var info = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        // Takes a count as a JSON number or as digits in a string, so 1 and "1" read alike.
        static int Count(JsonElement e) => e.ValueKind == JsonValueKind.Number ? e.GetInt32() : int.Parse(e.GetString()!);
        return (Count(info.RootElement.GetProperty("wins")), Count(info.RootElement.GetProperty("lost")));
    }

    /// <summary>
    /// The password is derived from the name, so registering, logging in and reading the record
    /// agree without shared state.
    /// </summary>
    internal static FormUrlEncodedContent Form(string user) =>
        new([KeyValuePair.Create("username", user), KeyValuePair.Create("password", "password-" + user)]);

    /// <summary>
    /// Returns once the welcome has come, so the token has been accepted. Both players say the same
    /// version, which lets the search find the room.
    /// </summary>
    internal static async Task<WireClient> HelloWithTokenAsync(Uri realtime, string name, string token)
    {
        var client = await WireClient.ConnectAsync(realtime);
        await client.SendAsync(new HelloFrame("1", name, token));
        await client.ExpectAsync<WelcomeFrame>();
        return client;
    }
}
