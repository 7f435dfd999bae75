/*
 * Checks the path of an analytics event from a static AnalyticsWrapper call, through the wrapper
 * installed in a world, to the sinks given to AddAnalytics. Sinks in memory show the exact events,
 * a file sink records a whole autoplayed match, and the server sink is watched through scripted
 * HTTP answers. Analytics must be added to the world before the calls under test, since the static
 * methods take no world and work through the installed wrapper. The match tests also fix the order
 * of events, and of the backend requests sent beside them.
 */
using System.Text.Json;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Client.Tests.Match;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Services;

/// <summary>
/// xUnit does not run tests of one collection in parallel. The two test classes here share this
/// collection as well as the static wrapper, so their worlds do not overlap.
/// </summary>
[Collection(BackendRoundTrips.Name)]
public class AnalyticsTests
{
    /// <summary>Keeps every event in memory; can be told to fail.</summary>
    sealed class MemorySink : IAnalyticsSink
    {
        public readonly List<AnalyticsEvent> events = [];
        /// <summary>
        /// Read on each Write, so a test can let events through first and make the sink fail later.
        /// </summary>
        public bool fail;
        public string? Problem => null;

        public void Write(AnalyticsEvent analyticsEvent)
        {
            // Throws before the event is added, so a failed write leaves no trace in events.
            if (fail) throw new IOException("disk full");
            events.Add(analyticsEvent);
        }

        public void Flush() { }

        /// <summary>
        /// Writes each event as screen, space, name and parameters, for example "menu-like
        /// level-start(gametype=practice)". Without a screen the line starts with the space.
        /// </summary>
        public string[] Lines => [.. events.Select(e => e.screen + " " + e.name + "(" + string.Join(" ", e.parameters) + ")")];
    }

    /// <summary>
    /// Returns a world with analytics installed and one frame already run. The caller owns the
    /// world and has to dispose it.
    /// </summary>
    static (TestWorld game, MemorySink sink) Gateway()
    {
        var game = new TestWorld();
        var sink = new MemorySink();
        ServiceTemplates.AddAnalytics(game.World, _ => [sink]);
        game.Frames(1);
        return (game, sink);
    }

    [Fact]
    public void Each_operation_sends_its_event_with_its_parameters()
    {
        var (game, sink) = Gateway();
        // The world came out of a tuple, which cannot itself be declared with using, so this
        // second variable disposes it at the end of the test.
        using var _ = game;
        // A list of heroes becomes one event with a parameter per hero, all of the same name, so a
        // reader must not treat parameter names as unique keys.
        AnalyticsWrapper.UseHero(["Maren", "Oswin", "Vesperine", "Brannoc", "Solenne"]);
        AnalyticsWrapper.GameMatchmaking("draft");
        AnalyticsWrapper.GameStart("practice");
        AnalyticsWrapper.GameEnd("quickplay");
        AnalyticsWrapper.DamagePerRound(120);
        // The second argument picks the item name in the event; the id "17" is not sent along.
        AnalyticsWrapper.GameLogin("17", 2);
        AnalyticsWrapper.SpendVirtualCurrency("sword", 1, 30);
        AnalyticsWrapper.EarnVirtualCurrency("chest", 0, 5);
        AnalyticsWrapper.LogEarnMoney("quest", 9);
        AnalyticsWrapper.LogUseMoney("shop", 4);
        AnalyticsWrapper.LogEvent("plain", "", "ignored");
        // Five billion is above the int limit of 2,147,483,647, so this fails if the value is
        // narrowed on its way.
        AnalyticsWrapper.LogEvent("big", "n", 5_000_000_000L);

        Assert.Equal(
        [
            " usehero(hero-id=Maren hero-id=Oswin hero-id=Vesperine hero-id=Brannoc hero-id=Solenne)",
            " matchmaking-start(gametype=draft)",
            " level-start(gametype=practice)",
            " level-end(gametype=quickplay)",
            " dmg-per-round(value=120)",
            " login(item-name=google)",
            " spend-virtual-currency(item-name=sword virtual-currency-name=gems value=30)",
            " earn-virtual-currency(item-name=chest virtual-currency-name=gold value=5)",
            " EarnMoney(source=quest value=9)",
            " UseMoney(source=shop value=4)",
            " plain()",
            " big(n=5000000000)",
        ], sink.Lines);
    }

    [Fact]
    public void Unknown_login_types_and_currencies_send_nothing_and_a_failing_client_never_reaches_the_game()
    {
        var (game, sink) = Gateway();
        using var _ = game;
        // Login type 2 and currencies 0 and 1 are known, so 3 and 2 are the first values past
        // them. Both drop the event, but the login logs a warning and the currency an error.
        AnalyticsWrapper.GameLogin("17", 3);
        AnalyticsWrapper.SpendVirtualCurrency("sword", 2, 30);
        Assert.Empty(sink.events);
        Assert.Contains(game.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("unknown login type 3"));
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Text == "Invalid virtual currency name 2");

        sink.fail = true;
        // The sink throws inside this call. The test gets past it only because the exception is
        // caught on the way and turned into an error in the log.
        AnalyticsWrapper.GameStart("practice");
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Text.Contains("disk full"));
    }

    [Fact]
    public void The_screen_follows_the_scenes_and_ignores_the_mall()
    {
        var (game, sink) = Gateway();
        using var _ = game;
        var wrapper = AnalyticsWrapper.instance!;
        wrapper.OnSceneLoaded("02_Main");
        wrapper.OnSceneLoaded("_PlayerMall");
        Assert.Equal("02_Main", wrapper.currSceneName);
        // Both scenes are now in the list, so unloading 02_Main, which is not the newest, must
        // leave the battle as the current screen.
        wrapper.OnSceneLoaded("10_BattleScreen");
        wrapper.OnSceneUnloaded("_PlayerMall");
        wrapper.OnSceneUnloaded("02_Main");
        Assert.Equal("10_BattleScreen", wrapper.client.CurrentScreen);
        // Loading 02_Main makes it current again; unloading it falls back to the battle, the one
        // scene left in the list.
        wrapper.OnSceneLoaded("02_Main");
        wrapper.OnSceneUnloaded("02_Main");
        Assert.Equal("10_BattleScreen", wrapper.currSceneName);
        Assert.Equal(["10_BattleScreen"], wrapper.sceneNameList);

        // Loading a scene reports it, and events carry it.
        game.World.Scene.Register("menu-like", _ => { });
        // From here the world's own scene change has to reach the wrapper, without a direct call
        // to OnSceneLoaded. The frame after it lets the load take place.
        game.World.Scene.Load("menu-like");
        game.Frames(1);
        AnalyticsWrapper.GameStart("practice");
        Assert.Equal("menu-like", sink.events[^1].screen);
    }

    [Fact]
    public void A_practice_match_reports_its_heroes_its_start_its_rounds_and_its_end_to_the_file()
    {
        // The new Guid gives each run an empty folder, so the events read back come from this
        // match alone.
        var folder = Path.Combine(Path.GetTempPath(), "tarnhollow-analytics-" + Guid.NewGuid().ToString("N"));
        using var game = new TestWorld(seed: 3);
        var file = new JsonLinesAnalyticsSink(folder);
        // Added before the match starts, because usehero and level-start are sent at its
        // beginning.
        ServiceTemplates.AddAnalytics(game.World, _ => [file]);
        AutoPlayer.Begin(game.World, 1);
        MainMenuScene.StartPractice(game.World);
        // The autoplayer ends the run by asking the world to quit. The limit of 1,800 passes of 60
        // frames turns a match that hangs into a failed test.
        for (var limit = 0; !game.World.QuitRequested; limit++)
        {
            Assert.True(limit < 30 * 60, "the match did not end");
            game.Frames(60);
        }

        var events = Directory.GetFiles(folder).SelectMany(JsonLinesAnalyticsSink.ReadFile).ToList();
        var names = events.Select(e => e.GetProperty("name").GetString()).ToList();
        Assert.Equal("usehero", names[0]);
        Assert.Equal(5, events[0].GetProperty("parameters").GetArrayLength());
        Assert.All(events[0].GetProperty("parameters").EnumerateArray(), p => Assert.Equal("hero-id", p.GetProperty("name").GetString()));
        Assert.Equal("level-start", names[1]);
        Assert.Equal("level-end", names[^1]);
        Assert.Contains("dmg-per-round", names);
        // Leaves out usehero and level-start at the front and level-end at the back; what remains
        // must be rounds. The check before it is needed because All also passes on an empty list.
        Assert.All(names.Skip(2).SkipLast(1), n => Assert.Equal("dmg-per-round", n));
        foreach (var e in events.Where(e => e.GetProperty("name").GetString() is "level-start" or "level-end"))
            Assert.Equal("practice", e.GetProperty("parameters")[0].GetProperty("value").GetString());
        Assert.All(events, e => Assert.Equal(BattleScreenScene.Name, e.GetProperty("screen").GetString()));
        // Single rounds may report 0 damage; only the sum over the match has to be positive.
        Assert.True(events.Sum(e => e.GetProperty("name").GetString() == "dmg-per-round" ? e.GetProperty("parameters")[0].GetProperty("value").GetInt32() : 0) > 0);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void An_online_match_reports_quick_play_and_sends_the_record_before_the_win_loss_update()
    {
        using var match = new MatchFixture(online: true);
        var sink = new MemorySink();
        ServiceTemplates.AddAnalytics(match.World, _ => [sink]);
        var profile = PlayerTemplates.AddPlayerData(match.World);
        profile.isOnlineMatch = true;
        profile.thisPlayer.id = "42";
        for (var i = 0; i < PlayerStaticData.TeamSize; i++)
        {
            profile.equippedCommander[i] = new PlayerCommander();
            profile.equippedCommander[i].ReturnCommanderParamInit(HeroCatalogue.Line(new[] { 1, 2, 3, 4, 6 }[i]));
        }
        var backend = ServiceTemplates.AddBackend(match.World);
        match.Game.Frames(2);
        match.Pvp.SetPlayerFormation((int)Formation.Vfin);
        match.Pvp.InitPlayerTeam();
        match.Game.Receive(EventCode.CoinToss, new object[] { 1 });
        match.Game.RunFor(8);
        // Result 0 makes this client the loser, which the first backend request below reports as
        // "Lost".
        match.Game.Receive(EventCode.Result, new object[] { 0 });
        match.Game.Frames(2);

        Assert.Equal(
        [
            " usehero(hero-id=Hero1 hero-id=Hero2 hero-id=Hero3 hero-id=Hero4 hero-id=Hero6)",
            " level-start(gametype=quickplay)",
            " level-end(gametype=quickplay)",
        ], sink.Lines);
        // The two requests carry different fields: the match record has match_status, and the user
        // update falls through to updatetype. Comparing them as one list also fixes their order.
        Assert.Equal([WebConstants.UpdateMatchInfo + " Lost", WebConstants.UpdateUserInfo + " 3"],
            backend.requests.Select(r => r.Script + " " + (r["match_status"] ?? r["updatetype"])));
    }
}

[Collection(BackendRoundTrips.Name)]
public class ServerAnalyticsSinkTests
{
    [Fact]
    public void Events_go_to_the_server_in_one_batch_per_flush_beside_the_queue_and_a_failed_batch_is_sent_again()
    {
        using var q = new QueueFixture();
        WorldSettings.Of(q.World).Backends.Configure("http://legacy.test/", "http://rest.test/");
        var down = true;
        // The answer is chosen per request from the captured variable, so setting down to false
        // later brings the server back without a new setup.
        q.Http.Answer = _ => down ? ScriptedHttp.Refused() : ScriptedHttp.Ok("{\"resultCode\":0,\"message\":\"\"}");
        var wrapper = ServiceTemplates.AddAnalytics(q.World, w => [new ServerAnalyticsSink(w)]);
        q.Frames(1);
        AnalyticsWrapper.GameStart("practice");
        AnalyticsWrapper.DamagePerRound(40);
        // Two flushes fall into these 20.5 seconds, and both are refused. The events are kept
        // after the first and tried again with the second.
        q.RunFor(10.5);
        q.RunFor(10);

        Assert.Equal(2, q.Http.sent.Count);
        // Two batches failed but one line is logged, so a server that stays down does not fill the
        // log.
        Assert.Single(q.Game.Log, l => l.Text.StartsWith("Analytics batch not sent, kept for later: Connection refused"));
        // The retry counter still stands at its maximum and no loading panel is up, so failed
        // analytics neither use up the queue's retries nor hold up the player.
        Assert.Equal(WWWManager.retryCounterMax, q.Queue.retryCounter);
        Assert.Equal(0, q.LowestFullCount);
        Assert.False(q.Panel.doLoading);

        down = false;
        // This event joins the two already held, and the next flush sends all three in one
        // request, oldest first.
        AnalyticsWrapper.GameEnd("practice");
        q.RunFor(10);
        var sent = q.Http.sent[^1];
        Assert.Equal("http://rest.test/api/analytics-events", sent.Url);
        var events = JsonDocument.Parse(sent.Body).RootElement.GetProperty("events").EnumerateArray()
            .Select(e => e.GetProperty("name").GetString() + ":" + e.GetProperty("parameters")[0].GetProperty("value")).ToArray();
        Assert.Equal(["level-start:practice", "dmg-per-round:40", "level-end:practice"], events);
        // Nothing held: the next flush sends nothing.
        q.RunFor(10);
        // Two refused requests and one accepted make three; a fourth would mean that sent events
        // were kept.
        Assert.Equal(3, q.Http.sent.Count);
        Assert.Equal(0, wrapper.client.Sinks.OfType<ServerAnalyticsSink>().Single().Held);
    }
}
