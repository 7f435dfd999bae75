/*
 * Checks how the player profile loads hero lines, fills and saves the five-slot team, and takes in
 * sign-in answers. Team tests start from TeamOf, which builds the full player objects with the
 * packaged list; the others add a bare PlayerStaticData, which has no hero text of its own. Saved
 * values are read back from the preferences file as JSON, so a value that is only held in memory
 * does not count as saved. The failure tests check the state left behind as well as the exception.
 */
using System.Text.Json;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Player;

public class PlayerStaticDataTests
{
    /// <summary>
    /// Five playable ids, out of step with their slot numbers after the first, so that mixing up id
    /// and position would show.
    /// </summary>
    static readonly int[] Team = [1, 4, 6, 8, 12];

    /// <summary>
    /// Fills slots from the front and leaves the rest empty when fewer than five ids are given.
    /// AddPlayerData must come first, because ReturnCommanderDefinition reads the loaded hero
    /// lines.
    /// </summary>
    static PlayerStaticData TeamOf(TestWorld game, int[] ids)
    {
        var profile = PlayerTemplates.AddPlayerData(game.World);
        for (var i = 0; i < ids.Length; i++) profile.equippedCommander[i] = profile.ReturnCommanderDefinition(ids[i]);
        return profile;
    }

    /// <summary>
    /// Reads the file itself and bypasses the preferences object; it throws if nothing has been
    /// saved yet.
    /// </summary>
    static Dictionary<string, JsonElement> StoredFile(World world) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(world.Preferences.Path))!;

    /// <summary>
    /// Carriage returns stay attached and empty lines are kept, since dropping a line would shift
    /// the ids after it. An empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("H\n1,a\n2,b\n", new[] { "H", "1,a", "2,b", "" })]
    [InlineData("H\r\n1,a\r\n2,b", new[] { "H\r", "1,a\r", "2,b" })]
    [InlineData("H\n\n2,b", new[] { "H", "", "2,b" })]
    [InlineData("", new[] { "" })]
    public void Hero_lines_split_at_line_feeds_only(string text, string[] lines)
    {
        using var game = new TestWorld();
        var profile = game.World.Create("Profile").AddComponent<PlayerStaticData>();

        // With true the given text is the source, so no packaged list is needed here.
        profile.LoadHeroInfo(true, text);

        Assert.Equal(lines, profile.commanderInfo);
        // The limit is 11 whatever the number of lines loaded.
        Assert.Equal(11, profile.commanderInfoLimit);
    }

    [Fact]
    public void Loading_without_a_feed_takes_the_packaged_list_and_empties_the_team_in_memory_only()
    {
        using var game = new TestWorld();
        var profile = TeamOf(game, Team);
        // The team is saved first, so the check at the end can tell the emptied slots from the
        // stored ones.
        profile.SaveCommanderTeam();

        // With false the text argument must be ignored in favour of the packaged list.
        profile.LoadHeroInfo(false, "ignored\nfeed");

        Assert.Equal(14, profile.commanderInfo.Length);
        Assert.StartsWith("1,Maren Tidewright,", profile.commanderInfo[1]);
        // An id of 0 marks an empty slot; the slot objects themselves remain, so callers need no
        // null check.
        Assert.All(profile.equippedCommander, slot => Assert.Equal(0, slot.commanderID));
        Assert.Equal(5, profile.equippedCommander.Length);
        // The fifth stored id is still hero 12: loading clears the slots but not the preferences.
        Assert.Equal(12, game.World.Preferences.GetInt("Commander ID 5"));
    }

    [Fact]
    public void Loading_with_no_text_logs_an_error_and_keeps_the_lines()
    {
        using var game = new TestWorld();
        var profile = game.World.Create("Profile").AddComponent<PlayerStaticData>();
        profile.LoadHeroInfo(true, "H\n1,a");

        // This bare profile has no packaged list to take, and the passed text does not stand in
        // for it; the next call fails because its text is null. Both must leave the earlier two
        // lines in place.
        profile.LoadHeroInfo(false, "H\n9,z");
        profile.LoadHeroInfo(true, null);

        Assert.Equal(["H", "1,a"], profile.commanderInfo);
        Assert.Equal(2, game.Log.Count(l => l.Level == LogLevel.Error && l.Text.StartsWith("Hero list not loaded")));
    }

    [Fact]
    public void Saving_writes_ten_keys_with_one_space_before_the_slot_number()
    {
        using var game = new TestWorld();
        var profile = TeamOf(game, Team);

        profile.SaveCommanderTeam();

        var stored = StoredFile(game.World);
        Assert.Equal(1, stored["Initial Setup"].GetInt32());
        for (var n = 1; n <= 5; n++)
        {
            // Key numbers run from 1 while the stored position runs from 0, so hero 12 is under
            // Commander ID 5 with Commander Pos 5 holding 4.
            Assert.Equal(Team[n - 1], stored[$"Commander ID {n}"].GetInt32());
            Assert.Equal(n - 1, stored[$"Commander Pos {n}"].GetInt32());
        }
        // Five ids, five positions and the setup flag, and nothing else.
        Assert.Equal(11, stored.Count);
    }

    [Fact]
    public void Saving_twice_writes_the_same_values_and_the_initial_setup_only_the_first_time()
    {
        using var game = new TestWorld();
        var profile = TeamOf(game, Team);
        profile.SaveCommanderTeam();
        var first = File.ReadAllText(game.World.Preferences.Path);

        profile.SaveCommanderTeam();
        // Comparing the whole text also catches added or reordered keys.
        Assert.Equal(first, File.ReadAllText(game.World.Preferences.Path));

        // A stored flag is left alone, whatever it holds.
        game.World.Preferences.SetInt("Initial Setup", 5);
        profile.SaveCommanderTeam();
        Assert.Equal(5, StoredFile(game.World)["Initial Setup"].GetInt32());
    }

    [Fact]
    public void An_incomplete_team_is_refused_whole_with_a_warning()
    {
        using var game = new TestWorld();
        // Four ids leave the last slot, index 4, empty.
        var profile = TeamOf(game, [1, 4, 6, 8]);

        profile.SaveCommanderTeam();

        // Slots 0 to 3 are valid, yet none may be written: the team is checked completely before
        // the first key is set.
        Assert.False(game.World.Preferences.HasKey("Initial Setup"));
        Assert.False(game.World.Preferences.HasKey("Commander ID 1"));
        Assert.False(File.Exists(game.World.Preferences.Path));
        Assert.Contains(game.Log, l => l.Level == LogLevel.Warning && l.Text == "Team not saved: slot 4 holds no hero");
    }

    /// <summary>
    /// Ids 5 and 9 are retired lines, which exist but are refused. Ids 0 and 13 are the header and
    /// the empty last line, inside the array but not heroes, and 14 is past its end.
    /// </summary>
    [Theory]
    [InlineData(5, typeof(FormatException))]
    [InlineData(9, typeof(FormatException))]
    [InlineData(0, typeof(ArgumentOutOfRangeException))]
    [InlineData(13, typeof(ArgumentOutOfRangeException))]
    [InlineData(14, typeof(ArgumentOutOfRangeException))]
    public void Retired_or_missing_heroes_never_reach_a_slot(int id, Type error)
    {
        using var game = new TestWorld();
        var profile = TeamOf(game, Team);
        var kept = profile.equippedCommander[2];

        // The exception comes while the right-hand side is evaluated, so the assignment never
        // takes place and the slot keeps the same object.
        Assert.Throws(error, () => profile.equippedCommander[2] = profile.ReturnCommanderDefinition(id));

        Assert.Same(kept, profile.equippedCommander[2]);
    }

    /// <summary>
    /// One line stops after four fields; the other has all of its fields but a word where a number
    /// belongs.
    /// </summary>
    [Theory]
    [InlineData("3,Broken,2,1000")]
    [InlineData("3,Broken,2,1000,30,10,1,1,60,sixty,0,0,5,5,S,T")]
    public void A_malformed_line_is_reported_to_the_team_builder_and_nothing_half_read_is_equipped(string line)
    {
        using var game = new TestWorld();
        var profile = TeamOf(game, Team);
        // Overwrites the line in memory only, at the index equal to the id.
        profile.commanderInfo[3] = line;

        Assert.Throws<FormatException>(() => profile.equippedCommander[0] = profile.ReturnCommanderDefinition(3));

        Assert.Equal(Team, profile.equippedCommander.Select(c => c.commanderID));
        Assert.Equal("Maren Tidewright", profile.equippedCommander[0].commanderName);
    }

    [Fact]
    public void A_password_sign_in_reads_the_player_by_member_name()
    {
        using var game = new TestWorld();
        var profile = game.World.Create("Profile").AddComponent<PlayerStaticData>();

        // Covers a number given as a number, a number given as a string, a member the player type
        // lacks, and a missing startinitialize, which stays 0.
        profile.RetrieveLoginInfo("""{"id":"42","username":"wren","playername":"Wren","wins":7,"lost":"3","extra":true}""");

        Assert.True(profile.isLoggedIn);
        Assert.Equal(new D_PlayerInfo { id = "42", username = "wren", playername = "Wren", wins = 7, lost = 3, startinitialize = 0 }, profile.thisPlayer);
    }

    /// <summary>
    /// A bare number, plain text, a JSON null and an array. The null is valid JSON, so it needs
    /// refusing in its own right or it would replace the player with nothing.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("Error Code 202: Fetch result failed")]
    [InlineData("null")]
    [InlineData("""["id"]""")]
    public void A_sign_in_answer_that_is_not_a_player_fails_after_marking_the_player_signed_in(string data)
    {
        using var game = new TestWorld();
        var profile = game.World.Create("Profile").AddComponent<PlayerStaticData>();
        var before = profile.thisPlayer;
        before.playername = "Old";

        // ThrowsAny accepts subclasses too, as the JSON reader may throw a more specific type
        // derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => profile.RetrieveLoginInfo(data));

        // The flag is set before the text is parsed, so a caller that catches the exception cannot
        // take isLoggedIn as proof of a valid player.
        Assert.True(profile.isLoggedIn);
        Assert.Same(before, profile.thisPlayer);
        Assert.Equal("Old", profile.thisPlayer.playername);
    }

    [Fact]
    public void A_social_sign_in_takes_only_the_id_and_name_of_the_account()
    {
        using var game = new TestWorld();
        var profile = game.World.Create("Profile").AddComponent<PlayerStaticData>();
        // Every member gets a value other than its default, so any that is reset by the sign-in
        // shows up.
        profile.thisPlayer = new D_PlayerInfo { id = "1", username = "kept", playername = "Before", wins = 12, lost = 4, startinitialize = 1 };

        profile.RetrieveLoginInfoV2(new D_LoginResult { user = new D_AccountData { id = 305, name = "After", username = "ignored" } });

        Assert.True(profile.isLoggedIn);
        // The numeric id 305 becomes the text "305"; the account's own username is not copied.
        Assert.Equal(new D_PlayerInfo { id = "305", username = "kept", playername = "After", wins = 12, lost = 4, startinitialize = 1 }, profile.thisPlayer);
    }

    [Fact]
    public void A_social_sign_in_without_an_account_is_refused_and_changes_nothing()
    {
        using var game = new TestWorld();
        var profile = game.World.Create("Profile").AddComponent<PlayerStaticData>();

        // Unlike the password sign-in, the check comes before the flag is set, so a refusal leaves
        // the profile signed out.
        Assert.Throws<ArgumentException>(() => profile.RetrieveLoginInfoV2(new D_LoginResult { message = "no user" }));

        Assert.False(profile.isLoggedIn);
        Assert.Equal(new D_PlayerInfo(), profile.thisPlayer);
    }

    [Fact]
    public void A_new_name_is_stored_for_the_next_save_and_becomes_the_player_name()
    {
        using var game = new TestWorld();
        var profile = game.World.Create("Profile").AddComponent<PlayerStaticData>();

        profile.SetName("Wren");
        profile.UpdatePlayerFacebookID("fb-77");

        Assert.Equal("Wren", game.World.Preferences.GetString("Player Name"));
        Assert.Equal("Wren", profile.thisPlayer.playername);
        Assert.Equal("fb-77", profile.facebookID);
        // SetName changes the preferences in memory; no file appears until something saves them.
        Assert.False(File.Exists(game.World.Preferences.Path));
    }

    [Fact]
    public void A_fresh_profile_has_an_empty_player_five_empty_slots_and_no_formation()
    {
        using var game = new TestWorld();
        var profile = game.World.Create("Profile").AddComponent<PlayerStaticData>();

        Assert.Equal(new D_PlayerInfo(), profile.thisPlayer);
        Assert.Equal("", profile.thisPlayer.id);
        Assert.Equal(5, profile.equippedCommander.Length);
        Assert.All(profile.equippedCommander, slot => Assert.Equal(0, slot.commanderID));
        // Here -1 means that no formation is chosen, which keeps 0 free as a real value.
        Assert.Equal(-1, profile.formationType);
        Assert.Empty(profile.commanderInfo);
    }
}
