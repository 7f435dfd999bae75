/*
 * Tests how the match controller gets ready: the scene start, the own team from the saved profile,
 * the enemy team from event 55 and the practice match against the bot. Scene puts a match fixture
 * and a profile into one world, and the scene start then runs on the first frame, which is why
 * tests advance frames before they act. Received events are likewise given a frame before the
 * result is checked. The catalogue derives stats from the hero's id, so expected numbers can be
 * worked out: health is 1000 plus the id, unit damage ten times the id.
 */
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Match;

public class MatchSetupTests
{
    /// <summary>A profile with the test catalogue and a saved team of heroes 1, 2, 3, 4 and 6.</summary>
    static PlayerStaticData Profile(World world, bool online = false, bool practice = false, bool draft = false, bool turbo = false)
    {
        // The mode flags have to be set before the first frame, because the controller's scene
        // start chooses the title and the roster by them.
        var profile = world.Create("Profile").AddComponent<PlayerStaticData>();
        profile.isOnlineMatch = online;
        profile.isPracticeMode = practice;
        profile.isDraftMode = draft;
        profile.isTurboMode = turbo;
        profile.LoadHeroInfo(true, string.Join("\n", HeroCatalogue.Lines()));
        // Hero 5 is skipped because its line is retired. As a result slot 4 holds hero 6, so code
        // that confuses a slot with an id gives a visibly different team.
        int[] saved = [1, 2, 3, 4, 6];
        for (var i = 0; i < saved.Length; i++)
        {
            profile.equippedCommander[i] = new PlayerCommander();
            profile.equippedCommander[i].ReturnCommanderParamInit(HeroCatalogue.Line(saved[i]));
        }
        profile.thisPlayer.playername = "Wren";
        return profile;
    }

    /// <summary>The battle scene with a profile; the controller's scene start runs on the first frame.</summary>
    static MatchFixture Scene(bool online = false, bool practice = false, bool draft = false, bool turbo = false)
    {
        // The online flag goes to both places: it seats the fixture and marks the profile, and the
        // two should agree for an online match.
        var match = new MatchFixture(online);
        Profile(match.World, online, practice, draft, turbo);
        match.Pvp.modeTitle = match.World.Create("Title").AddComponent<Text>();
        return match;
    }

    /// <summary>
    /// Practice wins when both practice and online are set, as the last row shows. Draft combined
    /// with turbo gets the turbo title but still opens no roster, so the title alone does not tell
    /// whether a roster is requested.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, "Practice Mode", true, 1)]
    [InlineData(false, true, false, false, "Quickplay Mode", false, 1)]
    [InlineData(false, true, false, true, "Standard Mode", false, 1)]
    [InlineData(false, true, true, true, "Standard Mode", false, 0)]
    [InlineData(true, true, false, false, "Practice Mode", true, 1)]
    public void The_scene_start_titles_the_mode_and_opens_the_roster(bool practice, bool online, bool draft, bool turbo, string title, bool practiceMode, int rosters)
    {
        using var match = Scene(online, practice, draft, turbo);
        var rosterRequests = 0;
        // The handler is attached before the first frame, since the request is raised during the
        // scene start and would otherwise be missed.
        match.Pvp.RosterSetupRequested += () => rosterRequests++;
        match.Game.Frames(2);

        Assert.Equal(title, match.Pvp.modeTitle!.Value);
        Assert.Equal(practiceMode, match.Pvp.practiceMode);
        Assert.Equal(rosters, rosterRequests);
    }

    /// <summary>
    /// The request for an opponent is delayed: nothing has been sent after two frames, and exactly
    /// one DraftOpening has been sent once a further half second has run. No roster is requested,
    /// either before or after it.
    /// </summary>
    [Fact]
    public void A_draft_is_deathmatch_and_asks_for_an_opponent_half_a_second_in()
    {
        using var match = Scene(online: true, draft: true);
        var rosterRequests = 0;
        match.Pvp.RosterSetupRequested += () => rosterRequests++;
        match.Game.Frames(2);
        Assert.Equal("Deathmatch Mode", match.Pvp.modeTitle!.Value);
        Assert.Empty(match.Sent);

        match.Game.RunFor(0.5);
        var payload = Assert.Single(match.SentWith(EventCode.DraftOpening))!;
        Assert.Equal(new object[] { "Wren", 1 }, payload);
        Assert.Equal(0, rosterRequests);
    }

    /// <summary>
    /// With no mode flag set the scene start writes neither value: the flag set by hand stays true
    /// and the title stays empty.
    /// </summary>
    [Fact]
    public void Without_a_mode_the_scene_start_leaves_the_flags_alone()
    {
        using var match = Scene();
        match.Pvp.practiceMode = true;
        match.Game.Frames(2);
        Assert.True(match.Pvp.practiceMode);
        Assert.Equal("", match.Pvp.modeTitle!.Value);
    }

    [Fact]
    public void The_own_team_is_filled_from_the_saved_team_and_reported_in_quick_play()
    {
        using var match = Scene(online: true);
        match.Game.Frames(2);
        // The formation is chosen before the team is filled because the lanes follow from it; the
        // lane text expected below belongs to Afin.
        match.Pvp.SetPlayerFormation((int)Formation.Afin);

        match.Pvp.InitPlayerTeam();

        Assert.Equal(new[] { 1, 2, 3, 4, 6 }, match.Players.Select(c => c.commanderID));
        // The last slot is inspected because it is where slot and id part ways: hero 6 in slot 4
        // has health 1006, unit damage 60 and skill damage 56.
        var hero = match.Players[4];
        Assert.Equal(("Hero6", ColorType.BLUE, 1006, 60, 10), (hero.commanderName, hero.commanderColor, hero.totalHealth, hero.unitDamage, hero.maxCharges));
        Assert.Equal((SkillTypeTemp)5, hero.skillType);
        Assert.Equal(SkillTypeTemp.RIPOSTE, hero.subSkillType);
        Assert.Equal((56, 7, 0, 3, 4, 8), (hero.skillDamage, hero.subSkillDamage, hero.skillDuration, hero.subSkillDuration, hero.skillCost, hero.subSkillCost));
        Assert.Equal(("Skill6", "Sub6"), (hero.skillName, hero.subSkillName));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, match.Players.Select(c => c.relativeOrder));
        // Current health starts at the total from the catalogue, replacing the 100 that the
        // fixture gave this commander.
        Assert.Equal(1006, hero.currentHealth);
        Assert.Equal("0 | 1 | 2,3,4 | 5 | 6", MatchFixture.Lanes(match.Players));

        // The arrays in the payload are parallel, with one entry for each slot. The last entries
        // of elements 2, 3 and 4 repeat hero 6's health 1006, skill damage 56 and unit damage 60,
        // and the player's name closes the payload.
        var payload = Assert.Single(match.SentWith(EventCode.OwnTeam))!;
        Assert.Equal(7, payload.Length);
        Assert.Equal(new[] { 1, 2, 3, 4, 6 }, payload[0]);
        Assert.Equal(new[] { 0, 1, 2, 3, 0 }, payload[1]);
        Assert.Equal(new[] { 1001, 1002, 1003, 1004, 1006 }, payload[2]);
        Assert.Equal(new[] { 51, 52, 53, 54, 56 }, payload[3]);
        Assert.Equal(new[] { 10, 20, 30, 40, 60 }, payload[4]);
        Assert.Equal(new[] { 0, 1, 2, 3, 5 }, payload[5]);
        Assert.Equal("Wren", payload[6]);
    }

    /// <summary>
    /// Either condition alone is enough to hold the team back, although the match is online in both
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_draft_and_practice_keep_the_own_team_to_themselves(bool draft, bool practice)
    {
        using var match = Scene(online: true, draft: draft);
        match.Game.Frames(2);
        // Set after the scene start, which would overwrite it: an online profile without the
        // practice flag sets practiceMode to false.
        match.Pvp.practiceMode = practice;
        match.Pvp.InitPlayerTeam();
        Assert.Empty(match.SentWith(EventCode.OwnTeam));
    }

    [Fact]
    public void Turbo_counts_a_round_when_the_own_team_is_filled()
    {
        using var match = Scene(online: true, draft: true, turbo: true);
        match.Pvp.roundCounter = match.World.Create("Round").AddComponent<Text>();
        // The counter starts hidden so the test can tell that filling the team both shows it and
        // writes round 1.
        match.Pvp.roundCounter.GameObject.SetActive(false);
        match.Game.Frames(2);
        match.Pvp.InitPlayerTeam();
        Assert.True(match.Pvp.roundCounter.GameObject.ActiveSelf);
        Assert.Equal("Current Round:1", match.Pvp.roundCounter.Value);
    }

    /// <summary>
    /// Only the formation and the hero ids travel in the event; names and stats are looked up
    /// locally, so id 12 yields health 1012. The list names hero 3 twice, which is allowed.
    /// </summary>
    [Fact]
    public void Event_55_fills_the_enemy_team_from_the_local_catalogue()
    {
        using var match = Scene(online: true);
        match.Game.Frames(2);

        match.Game.Receive(EventCode.EnemyTeam, new object[] { 1, new[] { 12, 3, 3, 7, 1 } });
        match.Game.Frames(1);

        Assert.Equal(new[] { 12, 3, 3, 7, 1 }, match.Enemies.Select(c => c.commanderID));
        Assert.Equal(new[] { 1012, 1003, 1003, 1007, 1001 }, match.Enemies.Select(c => c.currentHealth));
        Assert.All(match.Enemies, c => Assert.False(c.playerControlled));
        // Formation 1 gives rows 0,1,2,1,0 and is Vfin. In it the two outer commanders cover two
        // lanes each and the middle three one lane each, so the seven lanes are shared out without
        // overlap.
        Assert.Equal(new[] { 0, 1, 2, 1, 0 }, match.Pvp.enemyFormationInfo);
        Assert.Equal(Formation.Vfin, match.Pvp.enemyFormation);
        Assert.Equal("0,1 | 2 | 3 | 4 | 5,6", MatchFixture.Lanes(match.Enemies));
    }

    /// <summary>
    /// The first call with 2 sets the rows to 2,1,0,1,2. The second call with -1 leaves those rows
    /// in place but assigns lanes that overlap: lane 1 belongs to slots 0 and 1, lane 2 to slots 1
    /// and 2.
    /// </summary>
    [Fact]
    public void An_enemy_team_without_a_formation_keeps_its_rows_and_overlaps_its_lanes()
    {
        using var match = Scene(online: true);
        match.Game.Frames(2);
        match.Pvp.InitEnemyTeam(2, [1, 2, 3, 4, 6]);
        match.Pvp.InitEnemyTeam(-1, [1, 2, 3, 4, 6]);
        Assert.Equal(new[] { 2, 1, 0, 1, 2 }, match.Pvp.enemyFormationInfo);
        Assert.Equal("0,1 | 1,2 | 2,3,4 | 4,5 | 5,6", MatchFixture.Lanes(match.Enemies));
    }

    /// <summary>
    /// The rows are a missing hero list, a formation sent as text, hero 13 beyond a catalogue of
    /// twelve, hero 0, which has no line of its own, and six heroes instead of five.
    /// </summary>
    public static TheoryData<object?> MalformedTeams => new()
    {
        { new object[] { 1 } },
        { new object[] { "1", new[] { 1, 2, 3, 4, 6 } } },
        { new object[] { 1, new[] { 1, 2, 3, 4, 13 } } },
        { new object[] { 1, new[] { 0, 2, 3, 4, 6 } } },
        { new object[] { 1, new[] { 1, 2, 3, 4, 6, 7 } } },
    };

    [Theory]
    [MemberData(nameof(MalformedTeams))]
    public void A_malformed_event_55_leaves_the_enemy_team_as_it_was(object? content)
    {
        using var match = Scene(online: true);
        match.Game.Frames(2);
        var before = match.Enemies.Select(c => c.commanderID).ToArray();
        match.Game.Receive(EventCode.EnemyTeam, content);
        match.Game.Frames(1);
        Assert.Equal(before, match.Enemies.Select(c => c.commanderID));
    }

    [Fact]
    public void Practice_fields_both_teams_against_the_bot_and_the_player_moves_first()
    {
        using var match = Scene(practice: true);
        // The fixture seats only online matches, so the seat is taken by hand here; that also
        // makes the later check for no sent events meaningful.
        match.Game.Seat();
        match.Game.Frames(2);

        match.Pvp.CreateRoomQuickMatch();
        match.Game.Frames(1);

        Assert.Equal("Enemy AI", match.Pvp.opponentName);
        Assert.Equal(new[] { 1, 2, 3, 4, 6 }, match.Players.Select(c => c.commanderID));
        // The bot's heroes and formation are drawn at random, so the test can only check the range
        // of ids and the two possible formations.
        Assert.All(match.Enemies, c => Assert.InRange(c.commanderID, 1, 12));
        Assert.Contains(match.Pvp.enemyFormation, new[] { Formation.Vfin, Formation.Afin });
        Assert.True(match.Pvp.matchStarted);
        Assert.True(match.Pvp.whosePlayerTurn);
        Assert.Empty(match.Sent);
        // The saved team is stored under keys counted from one, so key 5 holds the hero of slot 4.
        Assert.Equal(6, match.World.Preferences.GetInt("Commander ID 5"));
    }

    [Fact]
    public void The_practice_bot_never_fields_a_retired_hero()
    {
        // One scene is built and disposed for each seed. The random source must be replaced before
        // the quick match is created, because that call draws the bot's team.
        for (var seed = 0; seed < 60; seed++)
        {
            using var match = Scene(practice: true);
            match.World.Random = new SeededRandom(seed);
            match.Game.Frames(2);
            match.Pvp.CreateRoomQuickMatch();
            Assert.All(match.Enemies, c => Assert.DoesNotContain(c.commanderID, HeroCatalogue.Retired));
        }
    }

    /// <summary>
    /// The three ids fail for different reasons: 13 finds an empty line, 5 a retired one, and
    /// int.MaxValue lies far outside the list and must not become an index.
    /// </summary>
    [Theory]
    [InlineData(13)]
    [InlineData(5)]
    [InlineData(int.MaxValue)]
    public void Event_55_naming_a_hero_without_a_readable_line_is_refused_with_a_warning(int unreadable)
    {
        using var match = Scene(online: true);
        // A hero list ends with a line feed, so the catalogue's last line (13 here) is empty; 5 is a retired line.
        PlayerStaticData.instance!.LoadHeroInfo(true, string.Join("\n", HeroCatalogue.Lines()) + "\n");
        match.Game.Frames(2);
        var before = match.Enemies.Select(c => (c.commanderID, c.currentHealth)).ToArray();

        // Only the last of the five ids is bad, yet the first four enemies must also keep their
        // old values, so the list has to be checked in full before any slot is filled.
        match.Game.Receive(EventCode.EnemyTeam, new object[] { 1, new[] { 1, 2, 3, 4, unreadable } });
        match.Game.Frames(1);

        Assert.Equal(before, match.Enemies.Select(c => (c.commanderID, c.currentHealth)));
        // The space after the number keeps a message about hero 5 from matching one about a longer
        // number that begins with 5.
        Assert.Contains(match.Game.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith($"Match event 55 refused: hero {unreadable} "));
        Assert.DoesNotContain(match.Game.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_event_55_mid_match_is_refused_and_the_enemies_keep_their_state()
    {
        using var match = Scene(online: true);
        match.Game.Frames(2);
        match.Game.Receive(EventCode.EnemyTeam, new object[] { 1, new[] { 12, 3, 3, 7, 1 } });
        match.Game.Frames(1);
        // Charges and health are moved away from their starting values, so a refill that merely
        // reset the commanders would be noticed as well.
        foreach (var c in match.Enemies)
        {
            c.charges = c.maxCharges;
            c.currentHealth -= 100;
        }
        var before = match.Enemies.Select(c => (c.commanderID, c.currentHealth, c.charges, c.maxCharges)).ToArray();

        // The second payload is well formed and differs in formation and in every hero, so the
        // refusal rests on the team being filled already and not on the content.
        match.Game.Receive(EventCode.EnemyTeam, new object[] { 2, new[] { 2, 2, 2, 2, 2 } });
        match.Game.Frames(1);

        Assert.Equal(before, match.Enemies.Select(c => (c.commanderID, c.currentHealth, c.charges, c.maxCharges)));
        Assert.Equal(Formation.Vfin, match.Pvp.enemyFormation);
        Assert.Contains(match.Game.Log, l => l is (LogLevel.Warning, "Match event 55 refused: the enemy team is already filled"));
    }
}
