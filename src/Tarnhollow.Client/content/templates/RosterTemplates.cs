/*
 * Lays out the hero selection screen in fixed design pixels and wires it to a PVPManager.
 * AddRosterScreen registers BuildCard as the card template, builds the panels, labels and buttons,
 * stores references to them in the manager's fields, and leaves the canvas hidden for its caller
 * to show. No card exists at that point: BuildCard runs when the template is spawned and places
 * the card by how many children its parent already has. AddStatsSheet splits the preview's stats
 * text into label and value pairs. Positions are centres with y growing downwards, so a box
 * reaches half its size to each side.
 */
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>
/// The selection screen on a canvas of its own: the title and instruction, the five own roster slots, the formation
/// buttons and the matchmaking button, the hero preview and the container the hero cards are spawned into.
/// </summary>
public static class RosterTemplates
{
    /// <summary>
    /// Lower than the mini indicator (890), the loading panel (900) and the popup (1000), so those
    /// appear over this screen.
    /// </summary>
    public const int RosterSortingOrder = 200;
    public const string HeroCardTemplate = "HeroCard";
    public const float CardSize = 120f;
    /// <summary>
    /// Distance between card centres, which leaves a gap of 12 between cards.
    /// </summary>
    public const float CardStep = 132f;
    /// <summary>
    /// CardCentre puts column 2 on the middle of the screen, which is right for five columns only;
    /// another count needs another middle column there.
    /// </summary>
    public const int CardsPerRow = 5;
    public const float SlotSize = 120f;
    public const float SlotStep = 130f;
    public const float SlotsY = 300f;
    /// <summary>
    /// Centre of the first row, not its top edge: the cards span 900 to 1020. The list panel is
    /// sized for two rows, ten cards; an eleventh would be centred at 1224, over the matchmaking
    /// button.
    /// </summary>
    public const float CardsTopY = 960f;
    public const string MatchmakingLabel = "MATCHMAKING";

    /// <summary>
    /// The order matters: a label's index plus one is the formation number given to the manager, so
    /// V-Fin is 1 and A-Fin is 2.
    /// </summary>
    public static readonly string[] FormationLabels = ["V-Fin", "A-Fin"];

    /// <summary>
    /// Frame colour of the slots in both rows. The manager receives the same value as
    /// emptySlotColour, so an emptied slot can match one that was never filled.
    /// </summary>
    static readonly Colour EmptySlot = Palette.SlateLight;

    /// <summary>The centre of own slot <paramref name="slot"/> in design pixels.</summary>
    public static Vector2 SlotCentre(int slot) => new(DesignResolution.Width / 2f + (slot - 2) * SlotStep, SlotsY);

    /// <summary>The centre of the card spawned <paramref name="index"/>-th, in design pixels.</summary>
    public static Vector2 CardCentre(int index) =>
        new(DesignResolution.Width / 2f + (index % CardsPerRow - 2) * CardStep, CardsTopY + index / CardsPerRow * CardStep);

    /// <summary>
    /// Only index 0 goes to the left, so there is room for two buttons: at 200 wide and 110 off the
    /// middle they leave a gap of 20. A third label would put its button on top of the second.
    /// </summary>
    public static Vector2 FormationButtonCentre(int index) => new(DesignResolution.Width / 2f + (index == 0 ? -110f : 110f), 450f);

    public static readonly Vector2 DifficultyCentre = new(DesignResolution.Width / 2f, 386f);
    public static readonly Vector2 MatchmakingCentre = new(DesignResolution.Width / 2f, 1210f);

    /// <summary>
    /// The preview of the pressed hero fills 40 to 680 across and 552 to 838 down: its picture at the top left, its
    /// name and the hero's rows beside it, the two skills' blocks side by side under both.
    /// </summary>
    public static readonly Vector2 PreviewImageCentre = new(125f, 627f);
    public const float PreviewImageSize = 150f;
    public const float PreviewTextWidth = 460f;
    /// <summary>
    /// Labels are placed by their centre, so the left edge of 220 is shifted by half the width: 220
    /// + 230 = 450, and the text runs from 220 to 680.
    /// </summary>
    public const float PreviewTextX = 220f + PreviewTextWidth / 2f;
    public static readonly Vector2 PreviewTopLeft = new(40f, 552f);
    public static readonly Vector2 PreviewSize = new(640f, 286f);
    const float HeroRowsY = 612f;
    /// <summary>
    /// Four rows from 612 in steps of 28 end at 710, just above the skill blocks at 712. A larger
    /// step or another row would run into them.
    /// </summary>
    const float HeroRowStep = 28f;
    const float HeroLabelWidth = 180f;
    const float SkillBlockTop = 712f;
    const float SkillBlockWidth = 312f;
    const float SkillBlockHeight = 126f;
    const float SkillLabelWidth = 140f;
    const float SkillNameLabelWidth = 100f;
    /// <summary>A skill's name gets two lines; a longer one wraps within them.</summary>
    const float SkillNameHeight = 44f;
    const float SkillRowStep = 24f;

    /// <summary>
    /// The hint takes 492 to 528. The draft's formation caption, centred 30 lower, takes 515 to 565
    /// and so overlaps both the hint and the top of the preview.
    /// </summary>
    public const float HintY = 510f;

    /// <summary>Builds the screen, hidden, and hands its parts to <paramref name="pvp"/>; registers the card template.</summary>
    public static GameObject AddRosterScreen(World world, PVPManager pvp)
    {
        // Registers once per world, so building the screen again in the same world keeps the
        // template that is already there.
        if (!world.Resources.HasTemplate(HeroCardTemplate)) world.Resources.RegisterTemplate(HeroCardTemplate, BuildCard);
        var width = DesignResolution.Width;
        var root = UiKit.Canvas(world, "TeamDraftCanvas", RosterSortingOrder);

        var backdrop = UiKit.Panel(root, "Backdrop", new Vector2(width / 2f, DesignResolution.Height / 2f),
            new Vector2(width, DesignResolution.Height), Palette.Night);
        var title = UiKit.Label(root, "DraftType", "Roster Select", new Vector2(width / 2f, 60), new Vector2(680, 70), 48f, Palette.Gold, bold: true);
        var mode = UiKit.Label(root, "ModeTitle", "", new Vector2(width / 2f, 112), new Vector2(500, 40), 26f, Palette.Parchment.WithAlpha(0.8f));
        var instruction = UiKit.Label(root, "Instruction", "", new Vector2(width / 2f, 178), new Vector2(660, 90), 28f, Palette.Parchment);
        var caption = UiKit.Label(root, "TimeCaption", "Time", new Vector2(width - 90, 60), new Vector2(120, 40), 24f, Palette.Parchment);
        var seconds = UiKit.Label(root, "TimeSeconds", "", new Vector2(width - 90, 100), new Vector2(120, 44), 34f, Colour.White, bold: true);

        // Own slots.
        var slots = new GameObject[PVPManager.TeamSize];
        // These arrays run in step: index i in each of them belongs to slot i, and the manager
        // receives them as parallel arrays.
        var frames = new Image[PVPManager.TeamSize];
        var portraits = new Image[PVPManager.TeamSize];
        var marks = new Image[PVPManager.TeamSize];
        var names = new Text[PVPManager.TeamSize];
        for (var i = 0; i < slots.Length; i++)
        {
            var frame = UiKit.Panel(root, $"Slot{i}", SlotCentre(i), new Vector2(SlotSize), EmptySlot, Shape.RoundedRectangle);
            // The receiver carries the slot's index, and has to be added before the handle below,
            // which fetches it from the same object.
            frame.GameObject.AddComponent<S_DragDropReceiver>().position = i;
            var face = UiKit.Panel(frame.GameObject, "Face", Vector2.Zero, new Vector2(SlotSize - 12), Palette.Slate, Shape.RoundedRectangle);
            // The face, portrait and question mark lie over the frame but ignore the pointer, so
            // presses and drops reach the frame, which holds the receiver and the handle.
            face.RaycastTarget = false;
            // Starts fully transparent, since an empty slot has no picture and the face should
            // show through.
            var portrait = UiKit.Panel(frame.GameObject, "Portrait", Vector2.Zero, new Vector2(SlotSize - 16), Colour.White.WithAlpha(0f));
            portrait.RaycastTarget = false;
            var mark = UiKit.Panel(frame.GameObject, "QuestionMark", Vector2.Zero, new Vector2(64), Palette.SlateLight, Shape.Ellipse);
            mark.RaycastTarget = false;
            UiKit.Label(mark.GameObject, "Label", "?", Vector2.Zero, new Vector2(64), 44f, Palette.Parchment, bold: true);
            var handle = frame.GameObject.AddComponent<S_RosterSlotHandle>();
            handle.slot = frame.GameObject.GetComponent<S_DragDropReceiver>();
            handle.portrait = portrait;
            names[i] = UiKit.Label(root, $"SlotName{i}", "", SlotCentre(i) + new Vector2(0f, SlotSize / 2f + 16f), new Vector2(SlotStep, 28), 20f,
                Palette.Parchment, bold: true);
            slots[i] = frame.GameObject;
            frames[i] = frame;
            portraits[i] = portrait;
            marks[i] = mark;
        }

        // The opponent's row: the draft shows it, the roster hides it.
        var opponentHolder = UiKit.Group(root, "OpponentSelection", new Vector2(width / 2f, 460));
        // The row takes 400 to 520 down, the same band as the formation buttons (414 to 486), so
        // the two cannot be shown together without overlapping.
        var opponentSlots = new GameObject[PVPManager.TeamSize];
        var opponentFrames = new Image[PVPManager.TeamSize];
        var opponentPortraits = new Image[PVPManager.TeamSize];
        var opponentMarks = new Image[PVPManager.TeamSize];
        var opponentHighlights = new GameObject[PVPManager.TeamSize];
        for (var i = 0; i < opponentSlots.Length; i++)
        {
            // The x position is relative to the holder, which stands at mid-screen, so slot 0 is
            // at -260 and the columns line up with the own slots. These frames get no receiver and
            // no handle, so heroes are neither dropped on them nor dragged from them.
            var frame = UiKit.Panel(opponentHolder, $"OpponentSlot{i}", new Vector2((i - 2) * SlotStep, 0), new Vector2(SlotSize), EmptySlot,
                Shape.RoundedRectangle);
            // The highlight is a ring just outside the frame, under it.
            var highlight = UiKit.Panel(frame.GameObject, "Highlight", Vector2.Zero, new Vector2(SlotSize + 14), Palette.Gold, Shape.RoundedRectangle);
            highlight.RaycastTarget = false;
            highlight.GameObject.SetAsFirstSibling();
            // Off until a slot is to be marked. At 134 against the frame's 120, it shows as a ring
            // 7 wide.
            highlight.GameObject.SetActive(false);
            var face = UiKit.Panel(frame.GameObject, "Face", Vector2.Zero, new Vector2(SlotSize - 12), Palette.Slate, Shape.RoundedRectangle);
            face.RaycastTarget = false;
            var portrait = UiKit.Panel(frame.GameObject, "Portrait", Vector2.Zero, new Vector2(SlotSize - 16), Colour.White.WithAlpha(0f));
            portrait.RaycastTarget = false;
            var mark = UiKit.Panel(frame.GameObject, "QuestionMark", Vector2.Zero, new Vector2(64), Palette.SlateLight, Shape.Ellipse);
            mark.RaycastTarget = false;
            UiKit.Label(mark.GameObject, "Label", "?", Vector2.Zero, new Vector2(64), 44f, Palette.Parchment, bold: true);
            opponentSlots[i] = frame.GameObject;
            opponentFrames[i] = frame;
            opponentPortraits[i] = portrait;
            opponentMarks[i] = mark;
            opponentHighlights[i] = highlight.GameObject;
        }
        var formationCaption = UiKit.Label(root, "SelectFormation", "Choose your formation", new Vector2(width / 2f, HintY + 30f), new Vector2(660, 50), 30f,
            Palette.Gold, bold: true);
        formationCaption.GameObject.SetActive(false);

        // Formation and matchmaking, shown in roster mode only.
        var mask = UiKit.Group(root, "QuickplayMask", Vector2.Zero);
        var formationButtons = new Button[FormationLabels.Length];
        for (var i = 0; i < formationButtons.Length; i++)
        {
            // A copy for each pass: the lambda would otherwise share the loop variable, which is 2
            // by the time a button is pressed, and both buttons would give formation 3.
            var index = i;
            formationButtons[i] = UiKit.Button(mask, $"Formation{FormationLabels[i]}", FormationLabels[i], FormationButtonCentre(i), new Vector2(200, 72),
                Palette.Neutral, () =>
                {
                    // The mode is read at the press, not when the screen is built, so the same
                    // buttons serve both. A draft sends the choice and stops; the roster stores
                    // it, then marks the chosen button.
                    if (pvp.draftMode)
                    {
                        pvp.SendFormationData(index + 1);
                        return;
                    }
                    pvp.QpSetFormation(index + 1);
                    pvp.ShowChosenFormation(index + 1);
                });
        }
        // Practice only: how well the bot plays.
        pvp.practiceDifficultyButton = UiKit.Button(mask, "PracticeDifficulty", PVPManager.DifficultyLabel(PracticeDifficulty.Rookie), DifficultyCentre,
            new Vector2(260, 40), Palette.Neutral, pvp.CyclePracticeDifficulty);
        var matchmaking = UiKit.Button(mask, "Matchmaking", MatchmakingLabel, MatchmakingCentre, new Vector2(360, 84), Palette.Confirm, pvp.CreateRoomQuickMatch);
        // Cannot be pressed at first; the manager gets the button as quickplayStartMatchmaking and
        // can enable it there.
        matchmaking.Interactable = false;
        var hint = UiKit.Label(mask, "MatchmakingHint", "", new Vector2(width / 2f, HintY), new Vector2(680, 36), 22f, Palette.Gold);

        // The preview of the pressed hero.
        var previewImage = UiKit.Panel(root, "HeroImagePreview", PreviewImageCentre, new Vector2(PreviewImageSize), Colour.White.WithAlpha(0f));
        previewImage.RaycastTarget = false;
        // Name and stats start right of the picture, clear of it.
        var previewName = UiKit.Label(root, "HeroNamePreview", "", new Vector2(PreviewTextX, 575), new Vector2(PreviewTextWidth, 44), 30f,
            Palette.Gold.WithAlpha(0f), bold: true, TextAlign.MiddleLeft);
        var previewStats = UiKit.Label(root, "HeroStatsPreview", "", PreviewTopLeft + PreviewSize / 2f, PreviewSize, 17f,
            Palette.Parchment.WithAlpha(0f), alignment: TextAlign.UpperLeft);
        // Needs the label already in place, because the rows are offset by its position.
        AddStatsSheet(previewStats);

        // The card list, over a faint panel.
        var listBackdrop = UiKit.Panel(root, "HideImage", new Vector2(width / 2f, CardsTopY + CardStep / 2f), new Vector2(700, 2 * CardStep + 20),
            Palette.SlateLight, Shape.RoundedRectangle);
        listBackdrop.RaycastTarget = false;
        var listCaption = UiKit.Label(root, "HideText", "HEROES", new Vector2(width / 2f, CardsTopY - 100), new Vector2(400, 40), 26f, Palette.Parchment,
            bold: true);
        // Placed at the origin so that CardCentre's screen positions hold unchanged as the cards'
        // local positions.
        var content = UiKit.Group(root, "TeamDraftContent", Vector2.Zero);

        pvp.draftCanvas = root;
        pvp.draftBackdrop = backdrop;
        pvp.draftType = title;
        pvp.modeTitle = mode;
        pvp.instructionText = instruction;
        // The caption comes first and the seconds second; code that writes the time depends on
        // this order.
        pvp.timeLimitText = [caption, seconds];
        pvp.playerSlots = slots;
        pvp.playerPortraitFrame = frames;
        pvp.playerHeroes = portraits;
        pvp.playerQuestionMark = marks;
        pvp.playerHeroNames = names;
        pvp.emptySlotColour = EmptySlot;
        pvp.matchmakingHint = hint;
        pvp.opponentSelectionHolder = opponentHolder;
        pvp.opponentSlots = opponentSlots;
        pvp.opponentPortraitFrame = opponentFrames;
        pvp.opponentHeroes = opponentPortraits;
        pvp.opponentQuestionMark = opponentMarks;
        pvp.opponentHighlightObject = opponentHighlights;
        pvp.selectFormationText = formationCaption;
        pvp.quickplayMask = mask;
        pvp.formationQuickplayButtons = formationButtons;
        pvp.quickplayStartMatchmaking = matchmaking;
        pvp.heroImagePreview = previewImage;
        pvp.heroNamePreview = previewName;
        pvp.heroStatsPreview = previewStats;
        pvp.hideImageObject = listBackdrop;
        pvp.hideTextObject = listCaption;
        pvp.teamDraftContent = content;
        // A template name rather than an object: cards are created by looking it up in the world's
        // resources, which is why it is registered above.
        pvp.heroSelectionPrefab = HeroCardTemplate;
        pvp.ghostCanvas = root;

        // Comes last, once the manager holds its references; the caller has to activate the root
        // to show the screen.
        root.SetActive(false);
        return root;
    }

    // The stats text drawn as rows: the hero's four beside the picture, each skill's four in a block of its own.
    static void AddStatsSheet(Text stats)
    {
        var sheet = stats.GameObject.AddComponent<HeroStatsSheet>();
        sheet.source = stats;
        // Only the drawing of the raw text stops. Its object stays active because the rows hang
        // beneath it.
        stats.Enabled = false;
        // Row positions below are on the screen; the group's origin is the screen's top left.
        var at = stats.GameObject.LocalPosition;
        // Cancels the label's own offset: the label sits at (360, 695), so the group goes to
        // (-360, -695) and its children can use screen positions.
        var rows = UiKit.Group(stats.GameObject, "Rows", new Vector2(-at.X, -at.Y));
        rows.Colour = Colour.White.WithAlpha(0f);
        sheet.rows = rows;
        var labels = new List<Text>();
        var values = new List<Text>();
        // Adds one label and one value, so equal indexes in the two lists form a pair. The label
        // fills labelWidth from left; the value takes what remains up to right, less valueIndent.
        void Row(float left, float labelWidth, float right, float y, float height, float valueSize, Colour valueColour, float valueIndent = 0f)
        {
            labels.Add(UiKit.Label(rows, $"Label{labels.Count}", "", new Vector2(left + labelWidth / 2f, y), new Vector2(labelWidth, height), 17f,
                Palette.Parchment.WithAlpha(0.7f), alignment: TextAlign.MiddleLeft));
            var valueLeft = left + labelWidth + valueIndent;
            values.Add(UiKit.Label(rows, $"Value{values.Count}", "", new Vector2((valueLeft + right) / 2f, y), new Vector2(right - valueLeft, height),
                valueSize, valueColour, bold: true, TextAlign.MiddleLeft));
        }

        var heroLeft = PreviewTextX - PreviewTextWidth / 2f;
        var heroRight = PreviewTopLeft.X + PreviewSize.X;
        // Only the first row is indented, to make room for the colour tile: the tile fills 400 to
        // 426 and the value starts at 434.
        for (var r = 0; r < HeroStatsSheet.RowsPerBlock; r++)
            Row(heroLeft, HeroLabelWidth, heroRight, HeroRowsY + r * HeroRowStep, HeroRowStep, 20f, Palette.Parchment, r == 0 ? 34f : 0f);
        sheet.colourTile = UiKit.Panel(rows, "ColourTile", new Vector2(heroLeft + HeroLabelWidth + 13f, HeroRowsY), new Vector2(26f), Colour.White);
        sheet.colourTile.RaycastTarget = false;
        sheet.colourTile.Enabled = false;

        for (var b = 0; b < 2; b++)
        {
            // The second block is pushed to the right edge of the preview: block 0 spans 40 to 352
            // and block 1 spans 368 to 680, with a gap of 16.
            var left = PreviewTopLeft.X + b * (PreviewSize.X - SkillBlockWidth);
            var right = left + SkillBlockWidth - 10f;
            var block = UiKit.Panel(rows, $"SkillBlock{b}", new Vector2(left + SkillBlockWidth / 2f, SkillBlockTop + SkillBlockHeight / 2f),
                new Vector2(SkillBlockWidth, SkillBlockHeight), Palette.Slate, Shape.RoundedRectangle);
            block.RaycastTarget = false;
            block.GameObject.SetAsFirstSibling();
            // Moves the text in by 10 only after the panel and the right edge have been worked out
            // from the outer edge; done earlier, it would shift both.
            left += 10f;
            Row(left, SkillNameLabelWidth, right, SkillBlockTop + 2f + SkillNameHeight / 2f, SkillNameHeight, 19f, Palette.Gold);
            // Row 0 is the taller name row, ending at 758, so the rest count from 1. The half step
            // turns a row's top into its centre: 770, 794 and 818, ending at 830 inside a block
            // that ends at 838.
            for (var r = 1; r < HeroStatsSheet.RowsPerBlock; r++)
                Row(left, SkillLabelWidth, right, SkillBlockTop + 2f + SkillNameHeight + (r - 0.5f) * SkillRowStep, SkillRowStep, 20f, Palette.Parchment);
        }
        // Copied after the last Row call, since later rows would not reach the arrays. The order
        // is hero, first skill, second skill, so row r of block b is at b * RowsPerBlock + r; with
        // four rows, the second skill's name is at 8.
        sheet.labels = [.. labels];
        sheet.values = [.. values];
    }

    /// <summary>The hero card: a frame in the hero's colour with its portrait; it is pressed and dragged.</summary>
    public static GameObject BuildCard(World world, GameObject? parent)
    {
        // Counted before the card is created under the parent, or the card would count itself and
        // land one place too far. Without a parent it takes place 0.
        var index = parent?.Children.Count ?? 0;
        var root = world.Create("HeroCard", parent);
        root.LocalPosition = new Vector3(CardCentre(index), 0);
        root.Size = new Vector2(CardSize);
        var frame = root.AddComponent<Image>();
        frame.Shape = Shape.RoundedRectangle;
        // Leaves 7 of the frame visible on each side. The portrait's foot is 53 below the centre,
        // which is also where the name band ends (39 + 14).
        var portrait = UiKit.Panel(root, "Portrait", Vector2.Zero, new Vector2(CardSize - 14), Colour.White);
        portrait.RaycastTarget = false;
        // The name on a dark band across the foot of the portrait.
        var band = UiKit.Panel(root, "NameBand", new Vector2(0f, CardSize / 2f - 21f), new Vector2(CardSize - 14, 28), Colour.Black.WithAlpha(0.6f));
        band.RaycastTarget = false;
        var name = UiKit.Label(band.GameObject, "Name", "", Vector2.Zero, new Vector2(CardSize - 16, 28), 18f, Palette.Parchment, bold: true);

        var card = root.AddComponent<S_EquippableObject>();
        // The card is not tied to a hero yet, so it gets the pictures of the whole ID range, to be
        // indexed by ID - 1. Without a profile the list passed is empty.
        card.characterSprite = HeroPictures(PlayerStaticData.instance?.commanderInfo ?? []);
        card.characterPotrait = portrait;
        card.portraitFrame = frame;
        card.heroName = name;
        card.draftMode = true;

        var handle = root.AddComponent<S_DragDropHandler>();
        handle.hero = card;
        handle.portraitFrame = frame;
        handle.portraitMask = portrait;
        return root;
    }

    /// <summary>The portraits of heroes 1 to 12 by ID - 1, in each hero's colour; none for a retired or unreadable line.</summary>
    public static PixelImage?[] HeroPictures(IReadOnlyList<string> commanderInfo)
    {
        var pictures = new PixelImage?[PracticeOpponent.LastHeroId];
        for (var id = 1; id <= pictures.Length; id++)
        {
            // Must come before the list is indexed below. The list is read at the ID itself and
            // the result stored at ID - 1, so hero 6 comes from entry 6 and goes to index 5.
            if (!PracticeOpponent.IsDrawable(commanderInfo, id)) continue;
            var hero = new PlayerCommander();
            // A line that fails to parse leaves its entry null and the loop goes on to the next
            // hero. Only FormatException is handled; anything else ends the method.
            try { hero.ReturnCommanderParamInit(commanderInfo[id]); }
            catch (FormatException) { continue; }
            pictures[id - 1] = HeroArt.Portrait(id, hero.commanderColor);
        }
        return pictures;
    }
}
