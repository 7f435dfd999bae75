using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Autoplay;

/// <summary>
/// One headless practice match of bot against bot on a world of its own (by default the strongest against itself),
/// with a random team and formation for each side drawn from <c>seed</c>. Safe to run on several threads at once.
/// </summary>
public static class BalanceMatch
{
    public const int FramesPerSecond = 60;

    /// <summary>A match that has not ended after this much game time counts as unfinished.</summary>
    public const int MaxSeconds = 40 * 60;

    public static BalanceResult Play(int seed, PracticeDifficulty first = PracticeDifficulty.Champion, PracticeDifficulty second = PracticeDifficulty.Champion)
    {
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-balance-{Guid.NewGuid():N}.json");
        try
        {
            using var world = new World(GameLog.Silent(), new SeededRandom(seed), preferences);
            ClientBoot.Register(world);
            var profile = PlayerTemplates.AddPlayerData(world);
            var draw = new SeededRandom(seed ^ 0x5bd1e995);
            var own = PracticeOpponent.DrawHeroIds(profile.commanderInfo, draw) ?? [];
            var ownFormation = PracticeOpponent.DrawFormation(draw);
            SaveRoster(world.Preferences, own, ownFormation);
            world.Preferences.SetString(PracticeDifficultySetting.Key, second.ToString());

            var driver = world.Create("BotSide");
            world.Scene.DontDestroyOnLoad(driver);
            var side = driver.AddComponent<BotSide>();
            side.difficulty = first;
            BalanceResult? result = null;
            side.MatchEnded += pvp => result = BalanceResult.Of(pvp);
            MainMenuScene.StartPractice(world);

            const float step = 1f / FramesPerSecond;
            for (var frame = 0; frame < MaxSeconds * FramesPerSecond && result == null; frame++) world.Step(step);
            return result ?? BalanceResult.Unfinished(own, ownFormation);
        }
        finally
        {
            File.Delete(preferences);
        }
    }

    // The roster screen restores the team from these, as it restores a saved one.
    static void SaveRoster(Preferences store, int[] heroIds, int formation)
    {
        store.SetInt(PlayerStaticData.FormationKey, formation);
        for (var n = 1; n <= heroIds.Length; n++)
        {
            store.SetInt(PlayerStaticData.CommanderIdKey + n, heroIds[n - 1]);
            store.SetInt(PlayerStaticData.CommanderPosKey + n, n - 1);
        }
    }
}
