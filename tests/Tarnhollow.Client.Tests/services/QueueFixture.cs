using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Services;

/// <summary>A world with the request queue on a scripted HTTP handler; the lowest indicator counts seen are kept.</summary>
sealed class QueueFixture : IDisposable
{
    public QueueFixture()
    {
        Game = new TestWorld();
        Http = new ScriptedHttp(() => World.Clock.RealTime);
        Queue = ServiceTemplates.BuildWWWManager(World, null).GetComponent<WWWManager>()!;
        Queue.httpClient = new HttpClient(Http);
        // As the game's own manager is: it outlives scene loads.
        World.Scene.DontDestroyOnLoad(Queue.GameObject);
        Queue.refreshTokenUrl = "http://backend.test/api/oauth/refresh";
        Panel = LoadJingle.instance!;
        Owner = World.Create("Caller").AddComponent<Caller>();
    }

    public TestWorld Game { get; }
    public World World => Game.World;
    public ScriptedHttp Http { get; }
    public WWWManager Queue { get; }
    public LoadJingle Panel { get; }
    public Caller Owner { get; }
    public int LowestFullCount { get; private set; }
    public int LowestMiniCount { get; private set; }

    public sealed class Caller : Component;

    /// <summary>Starts a caller's routine, as a screen would.</summary>
    public RoutineHandle Start(System.Collections.IEnumerator routine) => Owner.StartRoutine(routine);

    public RoutineHandle Post(string path, List<string> answers, int channel = 0, bool full = true, Action<string>? also = null) =>
        Start(Queue.IEnDoWWWPostStrRet("http://backend.test/" + path, ["a"], ["1"], text => { answers.Add(path + ":" + text); also?.Invoke(text); }, full, channel));

    /// <summary>Lets a held answer go and waits (bounded) until its transfer has ended on the network side.</summary>
    public void Release(TaskCompletionSource<string> held, string text)
    {
        held.SetResult(text);
        Settle();
    }

    int InFlight()
    {
        lock (Queue.transfersInFlight) return Queue.transfersInFlight.Count;
    }

    // An answered transfer may finish its last steps on another thread: wait (bounded) until only held answers are out.
    void Settle() =>
        Assert.True(SpinWait.SpinUntil(() => InFlight() <= Http.Open, TimeSpan.FromSeconds(5)), "an answered transfer did not end");

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Settle();
            World.Step(1f / 60);
            LowestFullCount = Math.Min(LowestFullCount, Queue.doLoadingScreenCount);
            LowestMiniCount = Math.Min(LowestMiniCount, Queue.doMiniLoadingCount);
        }
    }

    public void RunFor(double seconds) => Frames((int)Math.Round(seconds * 60));

    public bool Logged(LogLevel level, string text) => Game.Log.Any(l => l.Level == level && l.Text.Contains(text));

    public int Count(string text) => Game.Log.Count(l => l.Text.Contains(text));

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("QUEUE_LOG") != null) foreach (var l in Game.Log) Console.WriteLine(l);
        Game.Dispose();
    }
}
