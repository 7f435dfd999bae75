using System.Diagnostics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>
/// A headless game that has gone online against a server root: its request queue sends over real sockets with a
/// cookie jar. Frames are stepped on the virtual clock; between frames the test waits (bounded) on transfers in flight.
/// </summary>
sealed class OnlineGame : IDisposable
{
    public OnlineGame(string root) : this(root, new TestWorld()) { }

    /// <summary>Takes an existing headless game online; the game is disposed with this.</summary>
    public OnlineGame(string root, TestWorld game)
    {
        Game = game;
        WorldSettings.Of(World).Backends.Configure(root, root);
        WWWManager.UseWorld(World);
        Profile = PlayerStaticData.instance ?? PlayerTemplates.AddPlayerData(World);
        Backend = ServiceTemplates.AddBackend(World);
        Queue = WWWManager.instance!;
    }

    public TestWorld Game { get; }
    public World World => Game.World;
    public PlayerStaticData Profile { get; }
    public BackendInterface Backend { get; }
    public WWWManager Queue { get; }

    /// <summary>
    /// Steps frames until the condition holds; fails after 20 s of real time or a simulated half hour. Game time runs
    /// at most <see cref="MostAhead"/> times real time: a room-service socket is no transfer of the queue, and a
    /// loaded machine must not see half an hour go by before it has connected.
    /// </summary>
    public void Until(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        for (var frame = 0; !done(); frame++)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20) && frame < 60 * 60 * 30, "timed out waiting for " + what);
            Task[] flying;
            lock (Queue.transfersInFlight) flying = [.. Queue.transfersInFlight];
            if (flying.Length > 0) Task.WaitAny(flying, 20);
            else if (frame > clock.Elapsed.TotalSeconds * 60 * MostAhead) Thread.Sleep(1);
            World.Step(1f / 60);
        }
    }

    const int MostAhead = 100;

    /// <summary>Runs a call whose answer comes back as text and waits for it.</summary>
    public string Answer(Action<Action<string>> call)
    {
        string? answer = null;
        call(text => answer = text);
        Until(() => answer != null, "an answer");
        return answer!;
    }

    public T Answer<T>(Action<Action<T>> call) where T : class
    {
        T? answer = null;
        call(value => answer = value);
        Until(() => answer != null, "an answer");
        return answer!;
    }

    /// <summary>Waits until every queued call has been answered or given up.</summary>
    public void Drain() => Until(() => Queue.requestChannels.Values.All(c => c.currReq == null && c.queuedRequestList.Count == 0)
        && Queue.doLoadingScreenCount <= 0 && Queue.doMiniLoadingCount <= 0, "the queue to drain");

    public void SignIn(string user, string password = "secret pass")
    {
        Assert.Equal("0", Answer(done => Backend.DoRegister(user, password, done)));
        Assert.Equal("0", Answer(done => Backend.DoLogin(user, password, done)));
        Profile.thisPlayer = BackendJson.Read<D_PlayerInfo>(Answer(done => Backend.RetrievePlayerInfo(user, password, done)));
        Profile.isLoggedIn = true;
    }

    public void Dispose()
    {
        Game.Dispose();
    }
}
