using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Online;

/// <summary>
/// Stored matches, made by two autoplayed clients through the real plugin, played again from each side's log alone:
/// a replay must end on the result and the summary line that side saw.
/// </summary>
public sealed class ReplayTests
{
    public static TheoryData<MainMenuAction, int, bool> Matches() => new()
    {
        { MainMenuAction.QUICKPLAY, 1, false },
        { MainMenuAction.QUICKPLAY, 2, false },
        { MainMenuAction.DEATHMATCH, 1, false },
        { MainMenuAction.DEATHMATCH, 3, false },
        { MainMenuAction.STANDARD, 2, false },
        // Side 0 leaves in the third turn: side 1 wins by the leave.
        { MainMenuAction.QUICKPLAY, 4, true },
        { MainMenuAction.DEATHMATCH, 9, true },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_replay_of_each_side_ends_on_the_recorded_result_and_summary(MainMenuAction mode, int seed, bool leaves)
    {
        using var harness = new OnlineMatchHarness(seed, mode, new LinkConditions(0, 0));
        var left = false;
        var played = leaves
            ? harness.PlayUntil(() => harness.Seats[1].Finished, () =>
            {
                var leaver = harness.Seats[0];
                if (left || leaver.World.Realtime.Service is not { InRoom: true } service) return;
                if (Singleton<Tarnhollow.Client.Match.PVPManager>.Of(leaver.World) is { matchStarted: true, turnCount: >= 3 })
                {
                    service.Leave();
                    left = true;
                }
            })
            : harness.Play();
        Assert.True(played, "the recorded match did not end");
        // Through the stored form, as a downloaded log reaches the game.
        var log = RoomLogJson.Decode(RoomLogJson.Encode(harness.Log!));

        foreach (var seat in harness.Seats)
        {
            var warnings = new List<string>();
            var states = new List<(int Turn, string State)>();
            // A side that has left holds no seat any more; its side is the other one's other.
            var side = seat.Seat >= 0 ? seat.Seat : 1 - harness.Seats.Max(s => s.Seat);
            var (replayed, endedByLeaving) = Replay(log, side, seed, warnings, states);
            // The side that left saw no end screen: its replay plays to its leave and stops there.
            if (seat.Summary is not { } recorded)
            {
                Assert.True(leaves && side == 0 && replayed == null && endedByLeaving, $"side {side}: {replayed}");
                continue;
            }
            var differ = seat.States.Zip(states).FirstOrDefault(p => p.First != p.Second);
            // The log holds the server's times, not the phase of the client's frames: the match clock may end one
            // frame apart, which can move its rounded second. Everything else in the line must be the same.
            var sameLine = replayed is { } line && Math.Abs(line.MatchSeconds - recorded.MatchSeconds) <= 1.5f / 60
                && (line with { MatchSeconds = recorded.MatchSeconds }).ToString() == recorded.ToString();
            Assert.True(sameLine && differ == default,
                $"side {side}: recorded {recorded} ({recorded.MatchSeconds:0.000} s)\nreplayed {replayed} ({replayed?.MatchSeconds:0.000} s)\nfirst turn differing {differ.First.Turn}:\n{differ.First.State}\n{differ.Second.State}\n" +
                string.Join("\n", warnings.Take(20)));
            Assert.Equal(seat.States.Count, states.Count);
        }
    }

    static (MatchSummary?, bool EndedByLeaving) Replay(RoomLog log, int side, int seed, List<string> warnings, List<(int, string)> states)
    {
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-replay-{Guid.NewGuid():N}.json");
        try
        {
            using var world = new World(GameLog.Silent(), new SeededRandom(seed * 7 + side), preferences);
            world.Log.Written += (level, text) =>
            {
                if (level >= LogLevel.Warning) warnings.Add($"{world.Clock.Time:0.000} {text}");
            };
            ReplayPlayer player;
            using (world.Enter())
            {
                ClientBoot.Register(world);
                PlayerTemplates.AddPlayerData(world).thisPlayer.playername = log.Players[side].Name;
                player = ReplayPlayer.Begin(world, log, side);
                player.MatchFinished += _ => states.Add((-1, SideState.Of(Singleton<Tarnhollow.Client.Match.PVPManager>.Of(world)!, side)));
                OnlineStatus.Of(world).launch = new MenuLaunch(ReplayPlayer.ModeOf(log));
                world.Scene.Load(MainMenuScene.Name);
            }
            var lastEntry = log.Entries[^1].T / 1000.0;
            var lastTurn = 0;
            for (var frame = 0; player.Summary == null && frame < (lastEntry + 120) * 60; frame++)
            {
                world.Step(1f / 60);
                // The state at each hand-over, as the harness takes it.
                if (player.Summary == null && Singleton<Tarnhollow.Client.Match.PVPManager>.Of(world) is { matchStarted: true, gridRef._gridStarted: true } pvp
                    && pvp.turnCount != lastTurn)
                {
                    lastTurn = pvp.turnCount;
                    states.Add((lastTurn, SideState.Of(pvp, side)));
                }
            }
            return (player.Summary, player is { SideLeft: true, Drained: true });
        }
        finally
        {
            File.Delete(preferences);
        }
    }
}
