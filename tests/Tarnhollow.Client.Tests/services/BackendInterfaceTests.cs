/*
 * Checks how the backend component hands requests to its client and brings answers back to the
 * main loop. The fake client stores each request with an unfinished task, and a test completes
 * that task when it likes, usually from another thread. Callbacks are expected only once a frame
 * is stepped, so tests assert before and after game.Frames. Requests are also kept in the
 * component's own list, with or without a client.
 */
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Services;

[Collection(BackendRoundTrips.Name)]
public sealed class BackendInterfaceTests : IDisposable
{
    // Answers when the test says, from whatever thread the test uses.
    sealed class SlowBackend : IBackendClient
    {
        public readonly List<(BackendRequest Request, TaskCompletionSource<string> Answer)> pending = [];

        public Task<string> Send(BackendRequest request)
        {
            // Continuations run asynchronously, so SetResult does not execute the component's code
            // inline on the thread that completes the answer.
            var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            pending.Add((request, answer));
            return answer.Task;
        }
    }

    readonly TestWorld game = new();
    readonly BackendInterface backend;
    readonly SlowBackend slow = new();
    readonly List<(string Answer, int Thread, bool InFrame)> answers = [];

    public BackendInterfaceTests()
    {
        backend = game.World.Create("BackendInterface").AddComponent<BackendInterface>();
        backend.client = slow;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Notes the thread and the in-frame flag at the moment of the callback, so a test can prove
    /// where the answer was delivered.
    /// </summary>
    void Ask(string script) => backend.Send(new BackendRequest(script, []), a => answers.Add((a, Environment.CurrentManagedThreadId, game.World.InFrame)));

    static void OnAnotherThread(Action act)
    {
        var thread = new Thread(() => act());
        thread.Start();
        // The bounded join turns a blocked completion into a failed assertion instead of a hung
        // test run.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Requests_go_out_at_once_in_order_and_answers_come_back_on_the_main_loop_in_a_later_frame()
    {
        Ask("First.php");
        Ask("Second.php");
        Assert.Equal(["First.php", "Second.php"], slow.pending.Select(p => p.Request.Script));

        // The second request is answered first. The expected list is "two" then "one", so delivery
        // follows completion and not the order of sending.
        OnAnotherThread(() => slow.pending[1].Answer.SetResult("two"));
        Assert.Empty(answers);
        game.Frames(1);
        OnAnotherThread(() => slow.pending[0].Answer.SetResult("one"));
        game.Frames(1);

        var main = Environment.CurrentManagedThreadId;
        Assert.Equal([("two", main, true), ("one", main, true)], answers);
    }

    [Fact]
    public void A_failed_request_is_logged_answers_nothing_and_the_next_still_arrives()
    {
        Ask("Broken.php");
        Ask("Fine.php");
        // Both complete before any frame, so the failure and the good answer are waiting together
        // and the first must not stop the second.
        OnAnotherThread(() =>
        {
            slow.pending[0].Answer.SetException(new HttpRequestException("no route to host"));
            slow.pending[1].Answer.SetResult("0");
        });
        game.Frames(2);

        Assert.Equal(["0"], answers.Select(a => a.Answer));
        Assert.Single(game.Log, l => l.Level == LogLevel.Error && l.Text.Contains("no route to host"));
    }

    [Fact]
    public void Without_a_client_the_calls_are_only_recorded_in_order()
    {
        backend.client = null;
        backend.UpdateMatchInfo("Rook", "a", "b", "V-Fin", "A-Fin", "1:50", "Won", "");
        backend.UpdatePlayerInfo(2, "");
        game.Frames(2);

        Assert.Equal([BackendInterface.UpdateMatchInfoScript, BackendInterface.UpdateUserInfo], backend.requests.Select(r => r.Script));
        Assert.Empty(slow.pending);
        Assert.Empty(answers);
    }

    [Fact]
    public void With_a_client_every_call_is_recorded_and_sent()
    {
        Ask("First.php");
        backend.UpdatePlayerInfo(3, "");
        Assert.Equal(["First.php", BackendInterface.UpdateUserInfo], backend.requests.Select(r => r.Script));
        // Compares whole requests in order, so what was recorded must equal what the client
        // received.
        Assert.Equal(backend.requests, slow.pending.Select(p => p.Request));
    }
}
