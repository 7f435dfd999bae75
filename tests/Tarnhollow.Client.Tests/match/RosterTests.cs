/*
 * Drives the roster screen of a practice match as a player would, with pointer presses and drags,
 * and reads the outcome from the match manager, the player profile and the stored preferences. The
 * nested Roster class builds the world and the screen, and its Open must run before a test touches
 * cards, because they appear only at the end of the opening fades. Tests that need stored choices
 * or altered hero data put them in place before Open. The later tests measure the stats preview,
 * down to its layout and dimming.
 */
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Match;

/// <summary>
/// A hero id of 0 stands for an empty slot throughout: in arrangementID and in the profile's
/// equippedCommander, which the tests expect to agree.
/// </summary>
public class RosterTests
{
    // The packaged hero list: twelve lines, 5 and 9 retired.
    static readonly int[] CardHeroes = [1, 2, 3, 4, 6, 7, 8, 10, 11, 12];

    /// <summary>
    /// Building and opening are separate steps, so a test can still change the profile in between,
    /// as the long skill name test does.
    /// </summary>
    sealed class Roster : IDisposable
    {
        public Roster(Action<Preferences>? stored = null)
        {
            Match = new MatchFixture(online: false);
            Audio = PresentationTemplates.AddAudioManager(World);
            Profile = PlayerTemplates.AddPlayerData(World);
            Profile.isPracticeMode = true;
            // Runs before the screen is added, so the screen finds these values as if an earlier
            // session had saved them.
            stored?.Invoke(World.Preferences);
            Screen = RosterTemplates.AddRosterScreen(World, Match.Pvp);
        }

        public MatchFixture Match { get; }
        public World World => Match.World;
        public PVPManager Pvp => Match.Pvp;
        public AudioManager Audio { get; }
        public PlayerStaticData Profile { get; }
        public GameObject Screen { get; }

        /// <summary>Runs the scene start and the screen's fade waves, which end with the cards and the restore.</summary>
        public Roster Open()
        {
            Match.Game.Frames(2);
            Match.Game.RunFor(1.5);
            return this;
        }

        /// <summary>
        /// The children come in the order of CardHeroes, and DragCard relies on that to find a
        /// card's position.
        /// </summary>
        public IReadOnlyList<GameObject> Cards => Pvp.teamDraftContent!.Children;

        /// <summary>
        /// Makes a whole drag in four frames: press, half-way, arrival, release. Each step must be
        /// followed by World.Step so that the queued input is handled before the next is queued.
        /// </summary>
        public void Drag(Vector2 from, Vector2 to, Action? whileHeld = null)
        {
            var pointer = World.Pointer;
            pointer.QueueMove(from);
            pointer.QueueDown(from);
            World.Step(1f / 60);
            // The half-way point gives the drag a real movement in between, not one jump to the
            // target.
            pointer.QueueMove(Vector2.Lerp(from, to, 0.5f));
            World.Step(1f / 60);
            pointer.QueueMove(to);
            World.Step(1f / 60);
            // Called with the pointer over the target and the button still down, the only moment
            // when a ghost can be inspected.
            whileHeld?.Invoke();
            pointer.QueueUp(to);
            World.Step(1f / 60);
        }

        /// <summary>
        /// Turns a hero id into a card position: hero 7 is at index 5, because 5 is missing from
        /// the list. The id must be in CardHeroes, or the index is -1.
        /// </summary>
        public void DragCard(int heroId, int slot, Action? whileHeld = null) =>
            Drag(RosterTemplates.CardCentre(Array.IndexOf(CardHeroes, heroId)), RosterTemplates.SlotCentre(slot), whileHeld);

        /// <summary>
        /// Matches the whole text of a log line, at any level.
        /// </summary>
        public bool Logged(string text) => Match.Game.Log.Any(l => l.Text == text);

        public void Dispose() => Match.Dispose();
    }

    /// <summary>
    /// The three rows go once round the cycle: Rookie to Veteran, Veteran to Champion, Champion
    /// back to Rookie. The null row has nothing stored and shows Rookie.
    /// </summary>
    [Theory]
    [InlineData(null, "Bot: Rookie", PracticeDifficulty.Veteran)]
    [InlineData("Veteran", "Bot: Veteran", PracticeDifficulty.Champion)]
    [InlineData("Champion", "Bot: Champion", PracticeDifficulty.Rookie)]
    public void The_practice_difficulty_shows_what_is_stored_and_a_press_moves_on_and_remembers_it(string? stored, string shown, PracticeDifficulty next)
    {
        using var roster = new Roster(store =>
        {
            if (stored != null) store.SetString(PracticeDifficultySetting.Key, stored);
        }).Open();
        var button = roster.Pvp.practiceDifficultyButton!;
        var label = button.GameObject.Find("Label")!.GetComponent<Text>()!;
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.Equal(shown, label.Value);

        var at = RosterTemplates.DifficultyCentre;
        roster.World.Pointer.QueueMove(at);
        roster.World.Pointer.QueueDown(at);
        // A frame between down and up lets the button see the press and the release separately.
        roster.World.Step(1f / 60);
        roster.World.Pointer.QueueUp(at);
        roster.World.Step(1f / 60);

        Assert.Equal(next, roster.Pvp.practiceDifficulty);
        Assert.Equal(PVPManager.DifficultyLabel(next), label.Value);
        // A second Preferences object on the same path reads what was written to disk, so a value
        // kept only in memory would fail.
        Assert.Equal(next, PracticeDifficultySetting.Read(new Preferences(roster.World.Preferences.Path, GameLog.Silent())));
    }

    [Fact]
    public void The_screen_spawns_one_card_per_hero_line_and_none_for_a_retired_one()
    {
        using var roster = new Roster().Open();
        var pvp = roster.Pvp;

        Assert.True(roster.Screen.ActiveSelf);
        Assert.Equal(PVPManager.RosterInstruction, pvp.instructionText!.Value);
        Assert.Equal("-", pvp.timeLimitText[1].Value);
        Assert.True(pvp.draftInteract);
        // The order is compared as well as the content, for the heroes here and for the cards
        // below.
        Assert.Equal(CardHeroes, pvp.heroList.Select(h => h.commanderID));
        Assert.Equal(CardHeroes.Length, pvp.NUMBER_OF_HEROES);
        Assert.Equal(CardHeroes, roster.Cards.Select(c => c.GetComponent<S_EquippableObject>()!.commanderObject.commanderID));
        var first = roster.Cards[0].GetComponent<S_EquippableObject>()!;
        // The very same sprite object is expected, not merely an equal picture.
        Assert.Same(HeroArt.Portrait(1, first.commanderObject.commanderColor), first.characterPotrait!.Sprite);
        Assert.Equal(new PlayerCommander().ReturnColorType(first.commanderObject.commanderColor), first.portraitFrame!.Colour);
        Assert.False(pvp.quickplayStartMatchmaking!.Interactable);
        Assert.False(pvp.opponentSelectionHolder!.ActiveSelf);
        // Each card carries its hero's first name.
        Assert.Equal(pvp.heroList.Select(h => h.commanderName.Split(' ')[0]),
            roster.Cards.Select(c => c.GetComponent<S_EquippableObject>()!.heroName!.Value));
        Assert.Equal("Maren", roster.Cards[0].GetComponent<S_EquippableObject>()!.heroName!.Value);
    }

    [Fact]
    public void The_saved_roster_and_formation_come_back_and_a_stored_hero_without_a_position_is_skipped()
    {
        using var roster = new Roster(store =>
        {
            store.SetInt(PlayerStaticData.FormationKey, 2);
            // Entry by entry: hero 6 goes to position 4, hero 2 to 3 and hero 4 to 1. Hero 3 has
            // no position and hero 5 no card, so positions 0 and 2 stay empty and the result is
            // [0, 4, 0, 2, 6].
            int[] ids = [6, 2, 3, 4, 5];
            int?[] positions = [4, 3, null, 1, 0];
            for (var n = 1; n <= 5; n++)
            {
                // The stored keys count from 1 while the arrays count from 0.
                store.SetInt(PlayerStaticData.CommanderIdKey + n, ids[n - 1]);
                // A null writes no key at all, which is different from storing position 0.
                if (positions[n - 1] is { } pos) store.SetInt(PlayerStaticData.CommanderPosKey + n, pos);
            }
        }).Open();
        var pvp = roster.Pvp;

        Assert.Equal(Formation.Afin, pvp.playerFormation);
        Assert.Equal(2, roster.Profile.formationType);
        // The chosen formation's button is the one that stops taking presses; here that is the
        // second.
        Assert.Equal([true, false], pvp.formationQuickplayButtons.Select(b => b.Interactable));
        Assert.Equal([0, 4, 0, 2, 6], pvp.arrangementID);
        Assert.Equal([false, true, false, true, true], pvp.userInitialized);
        Assert.Equal([0, 4, 0, 2, 6], roster.Profile.equippedCommander.Select(h => h.commanderID));
        // The slot in the message is the number of the stored entry, not a position on the screen:
        // entry 3 is hero 3.
        Assert.True(roster.Logged("No commander pos saved in slot 3"));
        // Hero 5 is retired, so it has no card to be found.
        Assert.True(roster.Logged("No commander ID in slot 5"));
        // A formation is chosen, but only three of five heroes came back, so matchmaking stays
        // closed.
        Assert.False(pvp.quickplayStartMatchmaking!.Interactable);
        Assert.Same(roster.Profile.equippedCommander[4].commanderSprite, pvp.playerHeroes[4].Sprite);
    }

    [Fact]
    public void A_card_dragged_onto_a_slot_fills_it_with_a_ghost_following_the_pointer_and_a_refill_replaces_it()
    {
        using var roster = new Roster().Open();
        var pvp = roster.Pvp;
        GameObject? ghost = null;
        var ghostTakesHits = true;

        roster.DragCard(7, 2, whileHeld: () =>
        {
            // The ghost is the last child of the screen while the card is held. It is kept in a
            // variable because it is destroyed after the release.
            ghost = roster.Screen.Children[^1];
            // Must be read during the drag. A ghost that took hits would lie between the pointer
            // and the slot beneath it.
            ghostTakesHits = ghost.GetComponent<Image>()!.RaycastTarget;
        });

        Assert.NotNull(ghost);
        Assert.Equal("Ghost", ghost!.Name);
        Assert.Equal(new Vector3(RosterTemplates.SlotCentre(2), 0), ghost.LocalPosition);
        Assert.Equal(new Vector2(S_DragDropHandler.GhostSize), ghost.Size);
        Assert.False(ghostTakesHits);
        Assert.True(ghost.IsDestroyed);
        Assert.Equal(7, pvp.arrangementID[2]);
        Assert.True(pvp.userInitialized[2]);
        Assert.Equal(7, roster.Profile.equippedCommander[2].commanderID);
        var heroSelected = roster.Audio.audioClipSetDrafting.GetAudioClip(AudioClipSetDraftingEnum.heroSelected);
        Assert.Contains(roster.Match.Game.Audio.Voices, v => v.Clip == heroSelected);

        // Dropping a second card on the filled slot replaces hero 7 outright.
        roster.DragCard(11, 2);
        Assert.Equal(11, pvp.arrangementID[2]);
        Assert.Equal(11, roster.Profile.equippedCommander[2].commanderID);
    }

    [Fact]
    public void A_drop_while_placement_is_not_allowed_only_warns()
    {
        using var roster = new Roster().Open();
        // Set after opening, because the opened screen has placement allowed.
        roster.Pvp.draftInteract = false;

        roster.DragCard(7, 1);

        Assert.False(roster.Pvp.userInitialized[1]);
        Assert.Equal(0, roster.Profile.equippedCommander[1].commanderID);
    }

    [Fact]
    public void Pressing_a_card_previews_its_hero_with_the_stats_text()
    {
        using var roster = new Roster().Open();
        var card = roster.Cards[0].GetComponent<S_EquippableObject>()!;

        roster.Match.Game.Click(RosterTemplates.CardCentre(0));
        // Waits for the preview's fade to end, so its alpha can be compared with exactly 1.
        roster.Match.Game.RunFor(0.6);

        Assert.Same(card, roster.Pvp.selectedHeroObject);
        Assert.Equal("Maren Tidewright", roster.Pvp.heroNamePreview!.Value);
        Assert.Equal(1f, roster.Pvp.heroStatsPreview!.Colour.A);
        Assert.Equal(
            "Unit Type:BLUE\nHealth:1050\nDamage:34\nMax Skill Charges:10\n\nSkill Type:Riptide Volley\nSkill Damage:70\nSkill Duration:0\nCharge Needed:8"
            + "\n\nSkill Type:Tidepool Mend\nSkill Damage:110\nSkill Duration:0\nCharge Needed:5\n",
            roster.Pvp.heroStatsPreview.Value);
    }

    /// <summary>
    /// A formationButton of 0 means no formation is pressed; 1 and 2 count the buttons from 1. The
    /// first three rows each lack something different: the formation, one hero, or both. The hint
    /// must name just what is missing, with "hero" or "heroes" to fit the number.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false, PVPManager.FormationHint)]
    [InlineData(4, 1, false, "Place 1 more hero to open MATCHMAKING")]
    [InlineData(2, 0, false, "Place 3 more heroes and choose a formation to open MATCHMAKING")]
    [InlineData(5, 1, true, PVPManager.ReadyHint)]
    [InlineData(5, 2, true, PVPManager.ReadyHint)]
    public void The_matchmaking_button_opens_only_for_five_heroes_and_a_formation_and_says_what_it_waits_for(int heroes, int formationButton,
        bool complete, string hint)
    {
        using var roster = new Roster().Open();
        var pvp = roster.Pvp;
        // Fills the slots from 0 upwards with the first heroes of the list, so five heroes are 1,
        // 2, 3, 4 and 6.
        for (var slot = 0; slot < heroes; slot++) roster.DragCard(CardHeroes[slot], slot);
        if (formationButton > 0) roster.Match.Game.Click(RosterTemplates.FormationButtonCentre(formationButton - 1));

        Assert.Equal(complete, pvp.QpRosterCheckComplete());
        Assert.Equal(complete, pvp.quickplayStartMatchmaking!.Interactable);
        Assert.Equal(hint, pvp.matchmakingHint!.Value);
        if (formationButton > 0)
        {
            Assert.Equal(formationButton, roster.World.Preferences.GetInt(PlayerStaticData.FormationKey));
            // Button 1 gives [false, true] and button 2 gives [true, false]: the chosen one is
            // closed, the other remains open.
            Assert.Equal([formationButton != 1, formationButton != 2], pvp.formationQuickplayButtons.Select(b => b.Interactable));
            // The chosen one is shown chosen, not dimmed as a closed button is.
            var chosen = pvp.formationQuickplayButtons[formationButton - 1].GetComponent<Image>()!;
            // 2 - formationButton is the index of the other button: 1 gives index 1, 2 gives index
            // 0.
            var other = pvp.formationQuickplayButtons[2 - formationButton].GetComponent<Image>()!;
            // A white state tint leaves the colour as it is, so the gold appears undimmed although
            // the button is closed.
            Assert.Equal((Colour.White, Palette.Gold), (chosen.StateTint, chosen.Colour));
            Assert.NotEqual(chosen.Colour, other.Colour);
        }

        // Practice starts at the button: the bot is named and the roster is saved.
        roster.Match.Game.Click(RosterTemplates.MatchmakingCentre);
        // The click is made in every row. With an incomplete roster it must do nothing, so no
        // opponent is named and no hero is stored.
        Assert.Equal(complete ? PracticeOpponent.Name : "", pvp.opponentName);
        Assert.Equal(complete, roster.World.Preferences.HasKey(PlayerStaticData.CommanderIdKey + 1));
    }

    [Fact]
    public void A_placed_hero_dragged_onto_another_slot_swaps_and_dragged_away_leaves_its_slot_empty()
    {
        using var roster = new Roster().Open();
        var pvp = roster.Pvp;
        // After these two drags the slots hold [3, 0, 7, 0, 0].
        roster.DragCard(7, 2);
        roster.DragCard(3, 0);
        roster.Match.Game.RunFor(0.5);
        // A filled slot shows its hero alone: the question mark is gone, not merely faded.
        Assert.False(pvp.playerQuestionMark[2].GameObject.ActiveSelf);

        // Both slots are filled, so the heroes trade places: 7 goes to slot 0 and 3 to slot 2.
        roster.Drag(RosterTemplates.SlotCentre(2), RosterTemplates.SlotCentre(0));
        Assert.Equal([7, 0, 3, 0, 0], pvp.arrangementID);
        Assert.Equal(["Halvard", "", "Vesperine", "", ""], pvp.playerHeroNames.Select(t => t.Value));
        Assert.Equal([7, 0, 3, 0, 0], roster.Profile.equippedCommander.Select(h => h.commanderID));

        // Slot 4 is empty, so this is a move and slot 2 is left with 0.
        roster.Drag(RosterTemplates.SlotCentre(2), RosterTemplates.SlotCentre(4));
        Assert.Equal([7, 0, 0, 0, 3], pvp.arrangementID);
        Assert.Equal([true, false, false, false, true], pvp.userInitialized);

        // The release point is on no slot, which takes the hero off the roster. The half second
        // lets the slot's picture fade out.
        roster.Drag(RosterTemplates.SlotCentre(0), new Vector2(360f, 700f));
        roster.Match.Game.RunFor(0.5);
        Assert.Equal([0, 0, 0, 0, 3], pvp.arrangementID);
        Assert.Equal(0, roster.Profile.equippedCommander[0].commanderID);
        Assert.Equal("", pvp.playerHeroNames[0].Value);
        Assert.False(pvp.userInitialized[0]);
        Assert.True(pvp.playerQuestionMark[0].GameObject.ActiveSelf);
        Assert.Equal(0f, pvp.playerHeroes[0].Colour.A);
        // Hero 3 is the only one left and no formation was pressed, so four heroes and a formation
        // are still wanted.
        Assert.Equal("Place 4 more heroes and choose a formation to open MATCHMAKING", pvp.matchmakingHint!.Value);
        // The ghosts are gone and no card was placed by the slot drags.
        Assert.DoesNotContain(roster.Screen.Children, c => c.Name is "SlotGhost" or "Ghost");
        // Swapping, moving and removing are ordinary actions and must not leave a warning behind.
        Assert.DoesNotContain(roster.Match.Game.Log, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_preview_draws_each_line_of_the_stats_text_as_a_label_and_its_value_beside_the_colour_tile_with_zeros_dimmed()
    {
        using var roster = new Roster().Open();
        var pvp = roster.Pvp;
        var stats = pvp.heroStatsPreview!;
        var sheet = stats.GetComponent<HeroStatsSheet>()!;

        // Oswin: a green hero whose second skill has no damage and no duration.
        roster.Match.Game.Click(RosterTemplates.CardCentre(1));
        roster.Match.Game.Frames(20);
        // Half-way through the fade in, the rows are as clear as the text they draw.
        Assert.InRange(stats.Colour.A, 0.05f, 0.95f);
        Assert.Equal(stats.Colour.A, sheet.rows!.Colour.A);
        roster.Match.Game.RunFor(0.6);

        // Exact equality with 1 holds only once the fade has finished.
        Assert.Equal(1f, sheet.rows.Colour.A);
        // Every line of the text, and only those, is in the rows: its label, then its value.
        Assert.Equal(stats.Value.Split('\n').Where(l => l.Length > 0), sheet.labels.Zip(sheet.values, (l, v) => l.Value + v.Value));
        // There are twelve rows: 0 to 3 for the hero, 4 to 7 for the first skill and 8 to 11 for
        // the second.
        Assert.Equal(["Unit Type:", "Skill Type:", "Skill Type:"], new[] { 0, 4, 8 }.Select(i => sheet.labels[i].Value));
        // The text is not drawn a second time as one block.
        Assert.False(stats.Enabled);
        Assert.True(sheet.colourTile!.Enabled);
        Assert.Same(GemArt.Tile(ColorType.GREEN), sheet.colourTile.Sprite);
        // Collects the indexes of the values drawn with less than full alpha. Rows 9 and 10 are
        // the second skill's damage and duration, the two zeros.
        Assert.Equal(["9", "10"], sheet.values.Select((v, i) => (v, i)).Where(p => p.v.Colour.A < 1f).Select(p => p.i.ToString()));
        Assert.Equal(["0", "0"], new[] { sheet.values[9].Value, sheet.values[10].Value });

        // Maren's skills have no durations; her tile is blue.
        roster.Match.Game.Click(RosterTemplates.CardCentre(0));
        roster.Match.Game.RunFor(0.8);
        // The range 4..8 stops before 8, so it covers the first skill's type, damage, duration and
        // charge.
        Assert.Equal(["Riptide Volley", "70", "0", "8"], sheet.values[4..8].Select(v => v.Value));
        Assert.Same(GemArt.Tile(ColorType.BLUE), sheet.colourTile.Sprite);
        // The same rows are used again for the next hero. Row 9 now holds 110 and must be back at
        // full alpha, while the two durations in rows 6 and 10 are dimmed.
        Assert.Equal([6, 10], sheet.values.Select((v, i) => (v, i)).Where(p => p.v.Colour.A < 1f).Select(p => p.i));
    }

    [Fact]
    public void The_preview_rows_stay_inside_the_preview_clear_of_the_picture_and_of_each_other_and_a_long_skill_name_is_set_smaller()
    {
        // Not opened yet: the hero line has to be changed before the cards are made from it.
        using var roster = new Roster();
        // Oswin's first skill gets a name three times as long as its own.
        var line = roster.Profile.commanderInfo[2].Split(',');
        // The line is split and joined on commas, so the new name must not contain one.
        line[14] = "Bramble Venom of the Deepest Thorn Wilds";
        roster.Profile.commanderInfo[2] = string.Join(',', line);
        roster.Open();
        var pvp = roster.Pvp;
        var sheet = pvp.heroStatsPreview!.GetComponent<HeroStatsSheet>()!;

        Assert.All(pvp.timeLimitText, t => Assert.False(t.GameObject.ActiveInHierarchy));
        roster.Match.Game.Click(RosterTemplates.CardCentre(1));
        roster.Match.Game.RunFor(0.6);

        var preview = ScreenRect.Around(RosterTemplates.PreviewTopLeft + RosterTemplates.PreviewSize / 2f, RosterTemplates.PreviewSize);
        var picture = Rect(pvp.heroImagePreview!.GameObject);
        var parts = new[] { pvp.heroNamePreview!.GameObject, sheet.colourTile!.GameObject }
            .Concat(sheet.labels.Concat(sheet.values).Where(t => t.Value.Length > 0).Select(t => t.GameObject)).ToList();
        // The name and the tile, then twelve labels and twelve values. The count makes sure that
        // no row is empty and so left out of the checks below.
        Assert.Equal(2 + 2 * 12, parts.Count);
        foreach (var part in parts.Append(pvp.heroImagePreview.GameObject))
        {
            var r = Rect(part);
            // The overlap of a part with the preview equals the part itself only when the whole
            // part lies inside.
            Assert.True(preview.Intersect(r) == r, $"{part.Name} at {r} is not inside the preview {preview}");
        }
        for (var a = 0; a < parts.Count; a++)
        {
            // Zero area allows two edges to touch but not to overlap.
            Assert.True(Area(Rect(parts[a]).Intersect(picture)) == 0, $"{parts[a].Name} lies over the picture");
            // Starting at a + 1 compares each pair once and never a part with itself.
            for (var b = a + 1; b < parts.Count; b++)
                Assert.True(Area(Rect(parts[a]).Intersect(Rect(parts[b]))) == 0, $"{parts[a].Name} and {parts[b].Name} overlap");
        }
        // The long name is set smaller to keep within its two lines; the short one beside it keeps its size.
        Assert.Equal("Bramble Venom of the Deepest Thorn Wilds", sheet.values[4].Value);
        // Both are skill names, in rows 4 and 8, so they normally share one size; the long one
        // must fall below 80 percent of it.
        Assert.True(sheet.values[4].FontSize < sheet.values[8].FontSize * 0.8f, $"{sheet.values[4].FontSize} against {sheet.values[8].FontSize}");

        roster.Match.Game.Click(RosterTemplates.CardCentre(0));
        roster.Match.Game.RunFor(0.8);
        // With Maren's shorter names in the same rows, the first must return to the normal size
        // and not keep the reduced one.
        Assert.Equal(sheet.values[8].FontSize, sheet.values[4].FontSize);
    }

    /// <summary>
    /// Treats an object's position as its centre, as the preview's rectangle above is built from
    /// its corner plus half its size.
    /// </summary>
    static ScreenRect Rect(GameObject o) => ScreenRect.Around(new Vector2(o.Position.X, o.Position.Y), o.Size);

    static float Area(ScreenRect r) => r.Width * r.Height;
}
