using System.Diagnostics;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Hosting;
using Tarnhollow.Server.Tests.MatchLogs;
using Tarnhollow.Server.Tests.Support;
using Xunit.Abstractions;

namespace Tarnhollow.Server.Tests.Game;

/// <summary>
/// Two game clients through a real server, one of them behind a link the test cuts: the dropped client takes its
/// seat back, rebuilds the match from its log and plays it out with the other, or, kept away, loses it.
/// </summary>
public class ResumedMatchTests(ITestOutputHelper output)
{
    static readonly TimeSpan MatchLimit = TimeSpan.FromMinutes(3);
    const float Frame = 1f / 60;
    // The worlds run at most this much faster than the wall clock, as the other whole-match test's do.
    const double Speedup = 10;

    public static TheoryData<string> Moments() => ["mid-turn", "mid-skill-phase"];

    static bool At(string moment, PVPManager ann, PVPManager bob) => moment switch
    {
        "mid-turn" => ann is { matchStarted: true, turnCount: >= 3, whosePlayerTurn: true, returnFillStatus: true },
        _ => ann.turnCount >= 2 && (ann.enablePostPhaseSkill || bob.enablePostPhaseSkill),
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public async Task A_client_cut_comes_back_within_the_window_and_both_digests_agree_to_the_end(string moment)
    {
        await using var meeting = await Meeting.StartAsync((a, b) => At(moment, a, b));
        var (server, link, ann, bob) = (meeting.Server, meeting.Link, meeting.Ann, meeting.Bob);

        link.Cut();
        var rebuilt = false;
        await meeting.Until(() =>
        {
            if (MatchResume.Of(ann.World) is not { } resume) return false;
            resume.Rebuilt += () => rebuilt = true;
            return true;
        });
        await meeting.Until(() => rebuilt || Pvp(ann)?.connectionLostReason != null);
        Assert.True(rebuilt, $"the match was not resumed: {Pvp(ann)?.connectionLostReason}\n{Warnings(ann, bob)}");
        await meeting.Until(() => ann.World.QuitRequested && bob.World.QuitRequested);

        var ends = new[] { ann.EndText, bob.EndText }.Order().ToArray();
        Assert.True(ends.SequenceEqual([PVPManager.YouLost, PVPManager.YouWon]), $"the end screens said {string.Join(" and ", ends)}\n{Warnings(ann, bob)}");
        foreach (var client in new[] { ann, bob })
            lock (client.Log) Assert.DoesNotContain(client.Log, l => l.Text.StartsWith(PVPManager.DigestsDisagreeLog));

        // The room's log: Ann's seat went away and came back, and after that both sides' digests were compared and agreed.
        var log = RoomLogJson.Decode((await StoredLogs.StoredAsync(server, ann.Service.LastMatch!)).Json);
        var annSide = log.Players.Single(p => p.Name == "Ann").Side;
        var back = Array.FindIndex(log.Entries, e => e.Kind == RoomLogKind.Back && e.Side == annSide);
        Assert.True(Array.FindIndex(log.Entries, e => e.Kind == RoomLogKind.Away) is >= 0 and var away && away < back, "no away and back in the log");
        var digestsAfter = log.Entries[back..].Where(e => e is { Kind: RoomLogKind.In, Code: EventCode.TurnDigest, Refused: null }).GroupBy(e => e.Side).ToArray();
        Assert.Equal(2, digestsAfter.Length);
        Assert.DoesNotContain(log.Entries, e => e is { Kind: RoomLogKind.Out, Code: EventCode.DigestsDisagree });
        Assert.Equal(2, log.Entries.Count(e => e is { Kind: RoomLogKind.Out, Code: EventCode.Result }));
        output.WriteLine($"{moment}: {ann.Log.FirstOrDefault(l => l.Text.StartsWith("Resumed match")).Text}; " +
            $"{digestsAfter.Sum(g => g.Count())} digests after the return");
    }

    [Fact]
    public async Task A_client_kept_away_past_the_window_loses_and_the_other_wins_by_its_leave()
    {
        await using var meeting = await Meeting.StartAsync(InPlay);
        var (link, ann, bob) = (meeting.Link, meeting.Ann, meeting.Bob);

        link.Refusing = true;
        link.Cut();
        await meeting.Until(() => bob.World.Scene.Find("OpponentAwayWatch")?.GetComponent<OpponentAwayWatch>() is { Overlay.Shown: { } shown } && shown.StartsWith(ReconnectOverlay.OpponentText));
        await meeting.Until(() => ann.EndText != null && bob.EndText != null);

        Assert.Equal("Ann" + PVPManager.OpponentLeftSuffix, bob.EndText);
        Assert.Equal(PVPManager.ConnectionErrorText, ann.EndText);
        Assert.Null(MatchResume.Of(ann.World));
    }

    // A room that keeps no seat (a window of 0) takes a drop as a leave: the resume is refused at once.
    [Fact]
    public async Task A_refused_resume_ends_the_match_as_a_lost_connection_and_the_other_wins()
    {
        await using var meeting = await Meeting.StartAsync(InPlay, "--Rooms:ResumeSeconds", "0");
        var (link, ann, bob) = (meeting.Link, meeting.Ann, meeting.Bob);
        var cutAt = ann.World.Clock.Time;

        link.Cut();
        await meeting.Until(() => ann.EndText != null && bob.EndText != null);

        Assert.Equal(PVPManager.ConnectionErrorText, ann.EndText);
        Assert.Equal("Ann" + PVPManager.OpponentLeftSuffix, bob.EndText);
        Assert.True(ann.World.Clock.Time - cutAt < MatchResume.WindowSeconds / 2, "the refused resume was tried on");
        lock (ann.Log) Assert.Contains(ann.Log, l => l.Text.Contains("the token is not one of this room's"));
    }

    static bool InPlay(PVPManager ann, PVPManager bob) => ann is { matchStarted: true, turnCount: >= 2 };

    // A real server on a clock that moves with the worlds' frames (so the log's times are the times the clients lived),
    // Ann behind a link the test cuts, Bob straight on it, both in a quick-play match at the moment asked for.
    sealed class Meeting : IAsyncDisposable
    {
        readonly Support.VirtualClock serverClock = new();
        readonly Stopwatch clock = Stopwatch.StartNew();

        public RunningServer Server { get; private set; } = null!;
        public CuttableLink Link { get; private set; } = null!;
        public GameClient Ann { get; private set; } = null!;
        public GameClient Bob { get; private set; } = null!;

        public static async Task<Meeting> StartAsync(Func<PVPManager, PVPManager, bool> ready, params string[] settings)
        {
            var meeting = new Meeting();
            meeting.Server = await TestServer.StartAsync(null, meeting.serverClock, null, null, settings);
            meeting.Link = new CuttableLink(meeting.Server.Realtime);
            meeting.Ann = new GameClient(meeting.Link.Realtime, "Ann", seed: 5, MainMenuAction.QUICKPLAY);
            meeting.Bob = new GameClient(meeting.Server.Realtime, "Bob", seed: 6, MainMenuAction.QUICKPLAY);
            meeting.Ann.OpenMenu();
            await ResumedMatchTests.Until(() => meeting.Ann.Service.InRoom, meeting.clock, meeting.serverClock, meeting.Ann);
            meeting.Bob.OpenMenu();
            await meeting.Until(() => Pvp(meeting.Ann) is { } a && Pvp(meeting.Bob) is { } b && ready(a, b));
            return meeting;
        }

        public Task Until(Func<bool> condition) => ResumedMatchTests.Until(condition, clock, serverClock, Ann, Bob);

        public async ValueTask DisposeAsync()
        {
            Ann.Dispose();
            Bob.Dispose();
            await Link.DisposeAsync();
            await Server.DisposeAsync();
        }
    }

    static PVPManager? Pvp(GameClient client) => Singleton<PVPManager>.Of(client.World);

    static string Warnings(params GameClient[] clients) => string.Join("\n", clients.SelectMany(c =>
    {
        lock (c.Log) return c.Log.Where(l => l.Level >= LogLevel.Warning).Select(l => $"{c.Name}: {l.Text}").ToArray();
    }).Take(60));

    // Steps the worlds frame by frame together, the rooms' clock with them, at most ten times the wall clock's pace,
    // checking after every frame; a world rebuilding a match steps as fast as it can, as the window host does.
    static async Task Until(Func<bool> condition, Stopwatch clock, Support.VirtualClock serverClock, params GameClient[] clients)
    {
        var last = clock.Elapsed;
        while (!condition())
        {
            if (clock.Elapsed >= MatchLimit) Assert.Fail("timed out\n" + Warnings(clients));
            var now = clock.Elapsed;
            var gained = (now - last).TotalSeconds * Speedup;
            last = now;
            foreach (var client in clients)
                for (var steps = 0; MatchResume.Of(client.World) is { Rebuilding: true } && steps < MatchResume.RebuildStepsPerFrame; steps++)
                    client.World.Step(Frame);
            var budget = clients[0].Budget = Math.Min(clients[0].Budget + gained, 0.25);
            for (; budget >= Frame && !condition(); budget -= Frame)
            {
                foreach (var client in clients)
                    if (!client.World.QuitRequested) client.World.Step(Frame);
                serverClock.Advance(Frame);
            }
            clients[0].Budget = budget;
            await Task.Delay(1);
        }
    }
}
