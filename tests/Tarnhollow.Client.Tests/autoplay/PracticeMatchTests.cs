/*
 * Plays practice matches from the menu's start call to the quit request and checks how they end,
 * whether they repeat exactly on parallel threads, whether the battle rests behind the end screen
 * and when the coach's hints come. Run joins a seeded TestWorld to an AutoPlayer and collects
 * results as matches finish. It reads the battle inside the MatchFinished handler, because the
 * world is back in the menu when PlayOut returns. Tests that watch single moments step the frames
 * themselves.
 */
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Autoplay;

/// <summary>Whole practice matches, headless, the local side played by the autoplayer through the pointer.</summary>
[Collection(BackendRoundTrips.Name)]
public class PracticeMatchTests
{
    // Far more game time than a match takes; reaching it means a match stalled.
    const double MatchLimitSeconds = 30 * 60;

    sealed class Run : IDisposable
    {
        /// <summary>
        /// The handler is attached before StartPractice, so no finish can be missed. Summaries,
        /// EndTexts and PanelHeroes gain an entry per finished match even without a battle manager;
        /// Standing and FullHealth gain one only when it exists.
        /// </summary>
        public Run(int seed, int matches = 1)
        {
            Game = new TestWorld(seed);
            Player = AutoPlayer.Begin(Game.World, matches);
            Player.MatchFinished += s =>
            {
                Summaries.Add(s);
                EndTexts.Add(PVPManager.instance?.endScreenText?.Value);
                PanelHeroes.Add(PanelHeroesMatchTeam());
                if (PVPManager.instance is { } pvp)
                {
                    Standing.Add((pvp.playerTeamCommanders.Count(c => c.currentHealth > 0), pvp.enemyTeamCommanders.Count(c => c.currentHealth > 0)));
                    // Sums totalHealth rather than currentHealth, so that fallen commanders still
                    // count.
                    FullHealth.Add((pvp.playerTeamCommanders.Sum(c => c.totalHealth), pvp.enemyTeamCommanders.Sum(c => c.totalHealth)));
                }
            };
            MainMenuScene.StartPractice(Game.World);
        }

        public TestWorld Game { get; }
        public AutoPlayer Player { get; }
        public List<MatchSummary> Summaries { get; } = [];
        public List<string?> EndTexts { get; } = [];
        public List<bool> PanelHeroes { get; } = [];
        public List<(int Own, int Enemy)> Standing { get; } = [];
        public List<(int Own, int Enemy)> FullHealth { get; } = [];
        public World World => Game.World;

        /// <summary>
        /// The limit is absolute game time: two matches begun at second 0 may run to 3600. The loop
        /// ends on the quit request, not on the number of summaries, so callers have to check that
        /// number themselves.
        /// </summary>
        public void PlayOut(int matches = 1)
        {
            var limit = World.Clock.Time + matches * MatchLimitSeconds;
            while (!World.QuitRequested)
            {
                Assert.True(World.Clock.Time < limit, $"{Summaries.Count} of {matches} matches over after {limit} s of game time");
                Game.Frames(60);
            }
        }

        // Each own commander casts from the panel column of its slot.
        static bool PanelHeroesMatchTeam()
        {
            if (PVPManager.instance is not { } pvp || C_AbilityPanelController.instance is not { } panel) return false;
            // Slot 3, for example, is compared through button 6; a button without a targeting
            // handler gives null and counts as a mismatch.
            for (var slot = 0; slot < pvp.playerTeamCommanders.Length; slot++)
                if (panel.skillButtonsList[2 * slot].GetComponent<S_AbilityTargetingHandler>()?.hero != pvp.playerTeamCommanders[slot]) return false;
            return true;
        }

        public void Dispose() => Game.Dispose();
    }

    public static TheoryData<int> Seeds => [.. Enumerable.Range(1, 20)];

    /// <summary>
    /// One match is played, so index 0 of the recorded lists belongs to it. In the request check, a
    /// request without an updatetype falls back to its match_status, which lets one projection read
    /// both kinds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_practice_match_ends_with_a_result_and_no_error_and_returns_to_the_menu(int seed)
    {
        using var run = new Run(seed);
        run.PlayOut();

        var summary = Assert.Single(run.Summaries);
        Assert.Contains(summary.Result, new[] { PVPManager.YouWon, PVPManager.YouLost });
        Assert.Equal(summary.Result, run.EndTexts[0]);
        Assert.True(run.PanelHeroes[0], "the ability panel's columns are not the own team's slots");
        Assert.InRange(summary.Turns, 2, 200);
        Assert.True(summary.MatchSeconds > 10f, $"match time {summary.MatchSeconds} s");
        // The losing team has fallen to the last commander, and the winners dealt at least its whole health.
        if (summary.Result == PVPManager.YouWon)
        {
            Assert.Equal(0, run.Standing[0].Enemy);
            Assert.True(summary.DamageByPlayer >= run.FullHealth[0].Enemy, summary.ToString());
        }
        else
        {
            Assert.Equal(0, run.Standing[0].Own);
            Assert.True(summary.DamageByOpponent >= run.FullHealth[0].Own, summary.ToString());
        }
        Assert.DoesNotContain(run.Game.Log, l => l.Level == LogLevel.Error);
        Assert.Equal(MainMenuScene.Name, run.World.Scene.ActiveSceneName);
        // Practice decides no win or loss: the way back records it as left, after the update.
        Assert.Equal([(WebConstants.UpdateUserInfo, "2"), (WebConstants.UpdateMatchInfo, "Leave")],
            BackendInterface.instance!.requests.Select(r => (r.Script, r["updatetype"] ?? r["match_status"])));
    }

    /// <summary>
    /// Each seed is played alone for a baseline and again on its own thread. Only what the
    /// summary's ToString prints is compared.
    /// </summary>
    [Fact]
    public void Practice_matches_on_four_threads_at_once_end_exactly_as_they_do_one_after_another()
    {
        int[] seeds = [1, 2, 3, 4];
        string Play(int seed)
        {
            using var run = new Run(seed);
            run.PlayOut();
            Assert.DoesNotContain(run.Game.Log, l => l.Level == LogLevel.Error);
            return Assert.Single(run.Summaries).ToString();
        }
        var alone = seeds.Select(Play).ToArray();

        var together = new string?[seeds.Length];
        var faults = new Exception?[seeds.Length];
        // Each thread writes only its own index and the arrays are read after the joins, so no
        // lock is needed. An exception that escaped a thread would end the test process, hence the
        // catch that keeps it for the assertion.
        var threads = seeds.Select((seed, i) => new Thread(() =>
        {
            try { together[i] = Play(seed); }
            catch (Exception e) { faults[i] = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(2)));

        // Faults come first, because a failed thread also leaves null in its result and the
        // comparison would hide the cause.
        Assert.All(faults, f => Assert.Null(f));
        Assert.Equal(alone, together);
    }

    // What moves on a battle screen: the timers, the turn, the pips, the bars and the commanders' health.
    static string Motion(PVPManager pvp) => string.Join(" ",
        pvp.currentTimer, pvp.turnCount, pvp.whosePlayerTurn, pvp.enablePostPhaseSkill, pvp.timerRunning is { IsRunning: true },
        pvp.timerBar?.FillAmount, pvp.timerBarOpponent?.FillAmount, pvp.timerText?.Value, pvp.timerTextOpponent?.Value,
        string.Join(",", pvp.playerTurnObject.Concat(pvp.opponentTurnObject).Select(p => p.Children[0].LocalScale.X)),
        string.Join(",", pvp.playerTeamCommanders.Concat(pvp.enemyTeamCommanders).Select(c => c.currentHealth)));

    /// <summary>
    /// Steps frame by frame until the result is in, since PlayOut would run on to the quit request,
    /// then compares two text snapshots taken 30 seconds apart.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Nothing_plays_on_behind_the_end_screen(int seed)
    {
        using var run = new Run(seed);
        // The end screen has to outlast the 3 + 30 = 33 seconds watched below; with a shorter
        // linger the autoplayer could leave it before the second snapshot.
        run.Player.lingerSeconds = 40f;
        var limit = run.World.Clock.Time + MatchLimitSeconds;
        while (run.Summaries.Count == 0)
        {
            Assert.True(run.World.Clock.Time < limit, "the match did not end");
            run.Game.Frames(1);
        }
        var pvp = PVPManager.instance!;
        var linesAtEnd = run.Game.Log.Count;
        // What was in flight when the last commander fell lands first.
        run.Game.RunFor(3);
        var settled = Motion(pvp);

        run.Game.RunFor(30);

        Assert.Equal(settled, Motion(pvp));
        Assert.True(pvp.IsEndScreenShowing);
        Assert.DoesNotContain(run.Game.Log.Skip(linesAtEnd), l => l.Text.Contains("phase expired", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records a hint whenever the coach's current one changes, with whether the battle fitted it
    /// in that frame. The fit is judged on the spot, since the battle has moved on when the list is
    /// asserted.
    /// </summary>
    [Fact]
    public void The_coach_shows_each_hint_at_its_moment_in_the_first_match_in_the_banners_words_and_none_after_it()
    {
        using var run = new Run(seed: 3, matches: 2);
        var shown = new List<(MatchCoach.Hint Hint, int Match, bool Fits, string Line)>();
        MatchCoach? coach = null;
        MatchCoach.Hint? last = null;
        var limit = run.World.Clock.Time + 2 * MatchLimitSeconds;
        while (!run.World.QuitRequested)
        {
            Assert.True(run.World.Clock.Time < limit, "the matches did not end");
            run.Game.Frames(1);
            // A destroyed coach is looked up again, and last is cleared so that a new coach's
            // first hint counts as a change even if it is of the same kind.
            if (coach is null or { IsDestroyed: true })
            {
                var found = new List<MatchCoach>();
                run.World.Scene.FindAll(found);
                coach = found.FirstOrDefault();
                last = null;
            }
            // last follows current on every frame, also when that is null, so a hint that goes
            // away and returns is recorded a second time.
            if (coach?.current is { } hint && hint != last && PVPManager.instance is { } pvp)
            {
                // Each hint comes at its moment: the swaps on the own turn, the skill phase with the panel up. The
                // swaps hint counts what the turn's banner counts, and what the lit pips show.
                var lit = pvp.playerTurnObject.Count(p => p.ActiveSelf && p.Children[0].LocalScale.X > 0);
                // For swaps, a banner of "2 moves left" needs two lit pips and a hint line that
                // starts with "2 moves left:". The last arm takes the opponent's-turn hint, which
                // fits only when it is not the own turn.
                var fits = hint switch
                {
                    MatchCoach.Hint.Formations => pvp.draftCanvas!.ActiveSelf,
                    MatchCoach.Hint.Swaps => pvp.whosePlayerTurn && !pvp.returnFillStatus && pvp.ownTurnBanner is { } banner
                        && coach.line!.Value.StartsWith(banner + ":", StringComparison.Ordinal) && banner.StartsWith($"{lit} ", StringComparison.Ordinal),
                    MatchCoach.Hint.SkillPhase => pvp.enablePostPhaseSkill && C_AbilityPanelController.instance!.isShown,
                    _ => !pvp.whosePlayerTurn,
                };
                // matchesPlayed counts finished matches, so adding 1 gives the number of the one
                // in progress.
                shown.Add((hint, run.Player.matchesPlayed + 1, fits, coach.line!.Value));
                Assert.False(coach.band!.GetComponent<Image>()!.RaycastTarget, "the hint takes the pointer");
            }
            last = coach?.current;
        }

        Assert.Equal(2, run.Summaries.Count);
        Assert.Equal([MatchCoach.Hint.Formations, MatchCoach.Hint.Swaps, MatchCoach.Hint.SkillPhase, MatchCoach.Hint.OpponentTurn],
            shown.Select(s => s.Hint).Distinct().Order());
        // The swaps hint comes again only when the banner's words change: once for "2 moves left", once for "3 turns left".
        Assert.Equal(shown.Count(s => s.Hint == MatchCoach.Hint.Swaps), shown.Where(s => s.Hint == MatchCoach.Hint.Swaps).Select(s => s.Line).Distinct().Count());
        Assert.InRange(shown.Count(s => s.Hint == MatchCoach.Hint.Swaps), 1, 2);
        Assert.Equal(3, shown.Count(s => s.Hint != MatchCoach.Hint.Swaps));
        Assert.All(shown, s => Assert.Equal(1, s.Match));
        Assert.All(shown, s => Assert.True(s.Fits, $"{s.Hint} came at the wrong moment or said \"{s.Line}\""));
        Assert.False(MatchCoach.IsOn(run.World.Preferences));
    }
}
