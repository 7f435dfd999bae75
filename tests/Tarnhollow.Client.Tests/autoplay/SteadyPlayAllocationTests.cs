using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Autoplay;

/// <summary>
/// Whole practice matches, headless, the autoplayer against the bot: once both sides have had a turn, no frame up
/// to the one that decides the match allocates on the thread that steps the world. Counting is exact, so the sum is 0, not small.
/// The same match is played once before, on a world of its own, so what the process does once (compiling, loading
/// types) is done; everything a match makes for itself is counted.
/// </summary>
[Collection(AllocationCounts.Name)]
public class SteadyPlayAllocationTests
{
    const float Step = 1f / 60;
    const int MaxFrames = 30 * 60 * 60;

    [Theory]
    [InlineData(1, PracticeDifficulty.Veteran)]
    [InlineData(2, PracticeDifficulty.Champion)]
    [InlineData(3, PracticeDifficulty.Rookie)]
    [InlineData(4, PracticeDifficulty.Veteran)]
    [InlineData(5, PracticeDifficulty.Champion)]
    [InlineData(6, PracticeDifficulty.Rookie)]
    public void After_the_first_turns_a_practice_match_allocates_nothing_per_frame(int seed, PracticeDifficulty difficulty)
    {
        Play(seed, difficulty);
        var (measured, allocating) = Play(seed, difficulty);

        Assert.True(measured > 60 * 60, $"only {measured} frames of steady play");
        Assert.True(allocating.Count == 0, "frames that allocated (frame, turn, bytes): " + string.Join(", ", allocating));
    }

    static (int Measured, List<(int Frame, int Turn, long Bytes)> Allocating) Play(int seed, PracticeDifficulty difficulty)
    {
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-steady-{Guid.NewGuid():N}.json");
        try
        {
            using var world = new World(GameLog.Silent(), new SeededRandom(seed), preferences);
            ClientBoot.Register(world);
            world.Preferences.SetString(PracticeDifficultySetting.Key, difficulty.ToString());
            var player = AutoPlayer.Begin(world, 1);
            MatchSummary? summary = null;
            player.MatchFinished += s => summary = s;
            MainMenuScene.StartPractice(world);

            var measured = 0;
            var allocating = new List<(int Frame, int Turn, long Bytes)>();
            for (var frame = 0; frame < MaxFrames && !world.QuitRequested; frame++)
            {
                var steady = PVPManager.instance is { matchStarted: true, IsEndScreenShowing: false, turnCount: >= 3 };
                var before = GC.GetAllocatedBytesForCurrentThread();
                world.Step(Step);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // Play ends with the frame that decides the match: the result and the end screen are made once.
                if (!steady || PVPManager.instance is not { turnCycleStopped: false }) continue;
                measured++;
                if (bytes != 0 && allocating.Count < 20) allocating.Add((frame, PVPManager.instance?.turnCount ?? -1, bytes));
            }

            Assert.NotNull(summary);
            return (measured, allocating);
        }
        finally
        {
            File.Delete(preferences);
        }
    }
}
