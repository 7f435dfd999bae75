using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Cluster;

/// <summary>
/// What a client host runs: one side of each of <c>pairs</c> players' matches, again and again until a set time.
/// The host side of pair p creates its rooms on gateway p mod 3 and the joining side, on the other client host,
/// searches for them on gateway p + 1 mod 3, so every match has its two players on different gateways. A match is
/// the quick-play opening, then marks relayed both ways, then the round's loser concedes (event 38) and both wait for
/// the result. A match lost with its server (event 66 or a closed socket) is searched again at once, on the next
/// gateway that answers when the socket is gone. Writes what it saw to a JSON file.
/// </summary>
sealed class PairPlay(PlayOptions options)
{
    static readonly TimeSpan StepWait = TimeSpan.FromSeconds(15);
    // How long a player waits alone in a room (the opponent's team not come) before it searches again.
    static readonly TimeSpan LoneWait = TimeSpan.FromSeconds(5);
    readonly List<MatchSeen> matches = [];
    readonly List<AccountSeen> accounts = [];

    public async Task<int> RunAsync()
    {
        var started = WallClock.NowMs();
        await Task.WhenAll(Enumerable.Range(0, options.Pairs).Select(PlayPairAsync));
        var report = new PlayReport(options.Role, started, WallClock.NowMs(), [.. matches], [.. accounts]);
        await File.WriteAllTextAsync(options.Out, JsonSerializer.Serialize(report, ReportJson.Default.PlayReport));
        return 0;
    }

    int Preferred(int pair) => (pair + (options.Role == "host" ? 0 : 1)) % options.Gateways.Length;

    async Task PlayPairAsync(int pair)
    {
        var user = $"{options.Role}{pair}";
        var token = await SignInAsync(pair, user);
        PlayerSocket? socket = null;
        var wins = 0;
        var losses = 0;
        for (var round = 0; WallClock.NowMs() < options.Until; round++)
        {
            if (socket is not { Open: true })
            {
                if (socket != null) await socket.DisposeAsync();
                socket = await ConnectAnyAsync(pair, user, token);
                if (socket == null) break;
            }
            socket.NewRoom();
            var seen = new MatchSeen { Pair = pair, Round = round, Gateway = socket.Gateway, SearchedAt = WallClock.NowMs() };
            try
            {
                var outcome = await PlayMatchAsync(socket, pair, round, seen);
                // The opponent leaving a match under way is a win on the record too; before the board, nothing.
                if (outcome is 1 || (outcome == 2 && seen.Opened)) wins++;
                else if (outcome == 0) losses++;
                seen.Result = outcome;
            }
            catch (Exception e) when (e is MatchLostException || socket.LostAt != null)
            {
                seen.LostAt = socket.LostAt;
                seen.LostHow = socket.LostHow;
            }
            catch (Exception e) when (e is OperationCanceledException or InvalidOperationException or System.Net.WebSockets.WebSocketException or IOException)
            {
                seen.Failure = e is OperationCanceledException ? $"no answer within {StepWait.TotalSeconds} s" : e.Message;
                (seen.Sent, seen.Received) = socket.Marks();
                // What the socket says next belongs to no known room: start afresh.
                await socket.DisposeAsync();
                socket = null;
            }
            if (socket != null && seen.Failure == null) (seen.Sent, seen.Received) = socket.Marks();
            lock (matches) matches.Add(seen);
        }
        if (socket != null) await socket.DisposeAsync();
        var recorded = await RecordAsync(pair, user);
        lock (accounts) accounts.Add(new AccountSeen(user, wins, losses, recorded));
    }

    // The round's loser concedes once it has sent its marks and received all of the opponent's.
    async Task<int?> PlayMatchAsync(PlayerSocket socket, int pair, int round, MatchSeen seen)
    {
        var host = options.Role == "host";
        Dictionary<string, string> props = new()
        {
            ["Game Mode"] = "TestMatch", ["Room Name"] = "", ["Password"] = "", ["Turbo"] = "False", ["QuickPlay"] = "True", ["Pair"] = pair.ToString(),
        };
        if (host)
        {
            var until = DateTime.UtcNow + StepWait;
            while (true)
            {
                await socket.SendAsync(new CreateFrame($"Pair {pair} round {round} {Guid.NewGuid():N}", props, ["Game Mode", "QuickPlay", "Pair"], 2, "TestMatch"));
                if (await AnswerAsync(socket) is JoinedFrame joined)
                {
                    seen.Room = joined.Match;
                    break;
                }
                if (DateTime.UtcNow > until) throw new OperationCanceledException();
                await Task.Delay(50);
            }
            seen.JoinedAt = WallClock.NowMs();
        }
        else
        {
            var until = DateTime.UtcNow + StepWait;
            while (true)
            {
                await socket.SendAsync(new JoinRandomFrame(new() { ["Pair"] = pair.ToString() }));
                if (await AnswerAsync(socket) is JoinedFrame joined)
                {
                    seen.Room = joined.Match;
                    break;
                }
                if (DateTime.UtcNow > until) throw new OperationCanceledException();
                await Task.Delay(50);
            }
            seen.JoinedAt = WallClock.NowMs();
        }
        int[] heroes = host ? [1, 2, 3, 4, 5] : [6, 7, 8, 9, 10];
        object[] team = [heroes, new[] { 0, 1, 2, 3, 4 }, new[] { 100, 100, 100, 100, 100 }, new[] { 10, 10, 10, 10, 10 }, new[] { 5, 5, 5, 5, 5 }, new[] { 0, 3, 4, 9, 16 }];
        await socket.SendAsync(new RaiseFrame(EventCode.OwnTeam, [.. team, options.Role + pair]));
        try
        {
            try
            {
                await socket.ExpectEventAsync(EventCode.OpponentName, LoneWait);
            }
            catch (OperationCanceledException)
            {
                // Nobody came: as a player would, leave and search again.
                seen.Stranded = true;
                await socket.SendAsync(new LeaveFrame());
                await socket.LeftAsync(StepWait);
                return null;
            }
            await socket.SendAsync(new RaiseFrame(EventCode.Formation, [1, heroes]));
            await socket.ExpectEventAsync(EventCode.BoardFeed, StepWait);
            seen.Opened = true;
            seen.StartedAt = WallClock.NowMs();
            await PlayMarksAsync(socket, host, seen);
        }
        catch (MatchDecidedException)
        {
            // The opponent left (or its gateway died) before the match was played out.
        }
        var result = ResultAsync(socket, StepWait);
        var decided = await result;
        seen.ResultAt = WallClock.NowMs();
        await socket.SendAsync(new LeaveFrame());
        if (!await socket.LeftAsync(StepWait) && !socket.Open) throw new MatchLostException();
        return Convert.ToInt32(decided.Data![0]);
    }

    // Marks both ways; the side the room's id names concedes once it has sent its own and received the opponent's.
    async Task PlayMarksAsync(PlayerSocket socket, bool host, MatchSeen seen)
    {
        var gap = TimeSpan.FromSeconds(1.0 / options.MarksPerSecond);
        for (var i = 0; i < options.Marks && !socket.Decided.IsCompleted; i++)
        {
            if (socket.Lost.IsCompleted) throw new MatchLostException();
            await socket.SendMarkAsync(i % 5);
            await Task.WhenAny(Task.Delay(gap), socket.Decided, socket.Lost);
        }
        // Which side concedes follows from the room's id, so both sides agree whatever their rounds.
        var loser = host == (Convert.ToInt32(seen.Room![^1..], 16) % 2 == 0);
        if (!loser) return;
        var waitUntil = DateTime.UtcNow + StepWait;
        while (socket.Received < options.Marks && !socket.Decided.IsCompleted)
        {
            if (socket.Lost.IsCompleted) throw new MatchLostException();
            if (DateTime.UtcNow > waitUntil) throw new OperationCanceledException();
            await Task.WhenAny(Task.Delay(20), socket.Decided, socket.Lost);
        }
        if (!socket.Decided.IsCompleted) await socket.SendAsync(new RaiseFrame(EventCode.TeamDown, [TeamDown.OwnTeam]));
    }

    static async Task<EventFrame> ResultAsync(PlayerSocket socket, TimeSpan within)
    {
        var first = await Task.WhenAny(socket.Decided, socket.Lost, Task.Delay(within));
        if (first == socket.Decided) return await socket.Decided;
        if (first == socket.Lost) throw new MatchLostException();
        throw new OperationCanceledException();
    }

    // A create's or a random join's answer; frames of a room left before are passed over.
    static async Task<ServerFrame> AnswerAsync(PlayerSocket socket)
    {
        while (true)
            if (await socket.ExpectAsync<ServerFrame>(StepWait) is var answer and (JoinedFrame or CreateFailedFrame or JoinRandomFailedFrame))
                return answer;
    }

    async Task<PlayerSocket?> ConnectAnyAsync(int pair, string user, string token)
    {
        var until = DateTime.UtcNow + StepWait;
        while (DateTime.UtcNow < until)
            for (var i = 0; i < options.Gateways.Length; i++)
            {
                // The host side falls back downwards and the joining side upwards, so the two stay on different
                // gateways when one of the three is gone.
                var step = options.Role == "host" ? options.Gateways.Length - i : i;
                var gateway = options.Gateways[(Preferred(pair) + step) % options.Gateways.Length];
                try
                {
                    return await PlayerSocket.ConnectAsync(gateway, user, token);
                }
                catch (Exception e) when (e is System.Net.WebSockets.WebSocketException or OperationCanceledException or MatchLostException or IOException)
                {
                }
            }
        return null;
    }

    static readonly SemaphoreSlim Hashing = new(8, 8);

    async Task<string> SignInAsync(int pair, string user)
    {
        var gateway = options.Gateways[Preferred(pair)];
        var handler = new HttpClientHandler { CookieContainer = new CookieContainer() };
        using var client = new HttpClient(handler) { BaseAddress = new Uri($"http://{gateway}/"), Timeout = TimeSpan.FromSeconds(30) };
        await Hashing.WaitAsync();
        try
        {
            using (var register = await client.PostAsync("api/Register.php", Form(user))) Expect("0", await register.Content.ReadAsStringAsync(), "register " + user);
            using (var login = await client.PostAsync("api/Login.php", Form(user))) Expect("0", await login.Content.ReadAsStringAsync(), "login " + user);
        }
        finally
        {
            Hashing.Release();
        }
        return handler.CookieContainer.GetCookies(client.BaseAddress)["tarnhollow_session"]!.Value;
    }

    // The account's wins and losses as the shared database has them, read through any gateway that answers.
    async Task<int[]?> RecordAsync(int pair, string user)
    {
        for (var i = 0; i < options.Gateways.Length; i++)
        {
            var gateway = options.Gateways[(Preferred(pair) + i) % options.Gateways.Length];
            try
            {
                using var client = new HttpClient { BaseAddress = new Uri($"http://{gateway}/"), Timeout = TimeSpan.FromSeconds(10) };
                using var answer = await client.PostAsync("api/GetLoginInfo.php", Form(user));
                using var info = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
                static int Count(JsonElement e) => e.ValueKind == JsonValueKind.Number ? e.GetInt32() : int.Parse(e.GetString()!);
                return [Count(info.RootElement.GetProperty("wins")), Count(info.RootElement.GetProperty("lost"))];
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
        }
        return null;
    }

    static void Expect(string wanted, string answer, string what)
    {
        if (answer != wanted) throw new InvalidOperationException($"{what}: {answer}");
    }

    static FormUrlEncodedContent Form(string user) =>
        new([KeyValuePair.Create("username", user), KeyValuePair.Create("password", "password-" + user)]);
}

sealed record PlayOptions(string Role, int Pairs, string[] Gateways, double Until, int Marks, double MarksPerSecond, string Out);
