/*
 * Holds the game's start task open with a TaskCompletionSource, queues a login against a loopback
 * route that counts its calls, and checks that the request leaves only after the task completes.
 */
using Microsoft.AspNetCore.Builder;
using Tarnhollow.Client.Services;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>Requests made while the game's own server starts wait for it, with no failure and no retry.</summary>
[Collection(BackendRoundTrips.Name)]
public class OwnServerStartTests
{
    [Fact]
    public async Task A_login_made_while_the_own_server_starts_is_sent_once_it_answers_and_not_before()
    {
        var calls = 0;
        await using var server = await LoopbackServer.Routes(app => app.MapPost("/api/Login.php", () => { Interlocked.Increment(ref calls); return "0"; }));
        using var game = new OnlineGame(server.Root);
        var started = new TaskCompletionSource();
        // Must be set before DoLogin, so that the login meets a start that is still pending.
        OwnServerStart.Of(game.World).ready = started.Task;
        string? login = null;
        game.Backend.DoLogin("ann", "pw", t => login = t);

        game.Game.RunFor(30);
        Assert.Equal((0, null), (Volatile.Read(ref calls), login));

        started.SetResult();
        game.Until(() => login != null, "the login's answer");
        // A count of exactly 1 shows the held login was sent once, not repeated.
        Assert.Equal(("0", 1), (login, Volatile.Read(ref calls)));
        Assert.DoesNotContain(game.Game.Log, l => l.Text.StartsWith("Connection failed. "));
    }
}
