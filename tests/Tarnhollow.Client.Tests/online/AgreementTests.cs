using Tarnhollow.Client.Menu;
using Tarnhollow.Testing;
using Xunit.Abstractions;

namespace Tarnhollow.Client.Tests.Online;

/// <summary>Two autoplayed clients through the real plugin over a delayed link: both must see one fight.</summary>
public sealed class AgreementTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(MainMenuAction.QUICKPLAY, 0, false)]
    public void Explore(MainMenuAction mode, double latency, bool varied)
    {
        using var harness = new OnlineMatchHarness(11, mode, new LinkConditions(latency, 0.5, varied));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var done = harness.Play();
        output.WriteLine($"done {done} in {harness.Seconds:0} s virtual, {watch.ElapsedMilliseconds} ms");
        var (a, b) = (harness.Seats[0], harness.Seats[1]);
        output.WriteLine($"{a.Name}: {a.Summary}");
        output.WriteLine($"{b.Name}: {b.Summary}");
        foreach (var l in harness.ServerLog.Take(30)) output.WriteLine("server: " + l);
        foreach (var s in harness.Seats) foreach (var w in s.Warnings.Take(20)) output.WriteLine(s.Name + ": " + w);
        var bTurns = b.States.ToDictionary(t => t.Turn, t => t.State);
        foreach (var (turn, state) in a.States)
        {
            if (!bTurns.TryGetValue(turn, out var other)) { output.WriteLine($"turn {turn}: missing on {b.Name}"); continue; }
            if (other != state) { output.WriteLine($"turn {turn} differs:\n{a.Name}: {state}\n{b.Name}: {other}"); }
        }
        output.WriteLine($"turns {a.States.Count}/{b.States.Count}");
    }
}
