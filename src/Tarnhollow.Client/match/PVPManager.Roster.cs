using System.Collections;
using System.Globalization;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

// The selection screen in roster mode: the hero cards, the five own slots, the two formation buttons and the
// matchmaking button, with the last roster and formation restored from the preferences.
public sealed partial class PVPManager
{
    public const string RosterInstruction = "DRAG and DROP hero portraits into the roster, then hit MATCHMAKING!";
    public const string NoTimeLimit = "-";
    public const float ScreenFadeSeconds = 0.25f;
    public const float PreviewFadeSeconds = 0.25f;

    public S_EquippableObject? selectedHeroObject;
    public bool draftInteract { get => draft.Interact; set => draft.Interact = value; }
    public S_DragDropReceiver? selectedDraftObject;

    public Text? draftType;
    public Text? instructionText;
    public GameObject? opponentSelectionHolder;
    public Text? selectFormationText;
    public Button[] formationQuickplayButtons = [];
    public Text[] timeLimitText = [];
    public Image? heroImagePreview;
    public Text? heroNamePreview;
    public Text? heroStatsPreview;
    public GameObject? draftView;
    public GameObject? teamDraftContent;

    /// <summary>The name of the card template.</summary>
    public string heroSelectionPrefab = "";

    public GameObject? waitPopUp;
    public GameObject? quickplayMask;
    public Button? quickplayStartMatchmaking;
    public Image[] playerPortraitFrame = [];
    public Image[] playerQuestionMark = [];
    public Image[] playerHeroes = [];
    public GameObject[] playerSlots = [];
    public GameObject[] opponentSlots = [];
    public Image? hideImageObject;
    public Text? hideTextObject;

    /// <summary>The roster's practice difficulty button, shown in practice only.</summary>
    public Button? practiceDifficultyButton;

    public static string DifficultyLabel(PracticeDifficulty difficulty) => "Bot: " + difficulty;

    /// <summary>The difficulty button: the next one, remembered at once.</summary>
    public void CyclePracticeDifficulty()
    {
        practiceDifficulty = PracticeDifficultySetting.Next(practiceDifficulty);
        tacticalBot = null;
        PracticeDifficultySetting.Write(World.Preferences, practiceDifficulty);
        ShowPracticeDifficulty();
    }

    void ShowPracticeDifficulty()
    {
        if (practiceDifficultyButton?.GameObject.Find("Label")?.GetComponent<Text>() is { } label) label.Value = DifficultyLabel(practiceDifficulty);
    }

    /// <summary>Where the dragged ghost picture is drawn, above the cards and the slots.</summary>
    public GameObject? ghostCanvas;

    /// <summary>The roster screen's opening; a scene without the screen only hears of it through <see cref="RosterSetupRequested"/>.</summary>
    public void QuickplaySetup()
    {
        RosterSetupRequested?.Invoke();
        if (draftCanvas == null) return;
        practiceDifficultyButton?.GameObject.SetActive(practiceMode);
        ShowPracticeDifficulty();
        thisAudioManager?.PlaySoundOneShot(AudioClipSetDraftingEnum.chooseCharacter, AudioCategory.SFXPriority);
        InitializeDraftInterface_aux("", 1f);
        AllowInteraction(RosterInstruction, false);
        if (timeLimitText.Length > 1) timeLimitText[1].Value = NoTimeLimit;
        // The roster has no time limit, so there is no time to show.
        foreach (var text in timeLimitText) text.GameObject.SetActive(false);
    }

    /// <summary>Shows the selection screen and fades its parts in, in waves; the cards are spawned at the end.</summary>
    public void InitializeDraftInterface_aux(string opponentNameReceive, float alpha)
    {
        _ = opponentNameReceive;

        // 1.
        draftCanvas?.SetActive(true);
        opponentSelectionHolder?.SetActive(draftMode);
        quickplayMask?.SetActive(!draftMode);

        // 2.
        FadeIn(draftBackdrop?.GameObject, alpha, 0f);
        FadeIn(draftType?.GameObject, alpha, 0.25f);
        FadeIn(modeTitle?.GameObject, alpha, 0.5f);
        FadeIn(instructionText?.GameObject, alpha, 0.5f);
        foreach (var slot in opponentSlots) FadeIn(slot, alpha, 0.75f);
        foreach (var text in timeLimitText) FadeIn(text.GameObject, alpha, 1f);
        FadeIn(hideTextObject?.GameObject, alpha, 1f);
        FadeIn(quickplayMask, alpha, 1f);
        for (var i = 0; i < playerSlots.Length; i++)
        {
            if (playerSlots[i].GetComponent<S_DragDropReceiver>() is { } receiver) receiver.position = i;
            FadeIn(playerSlots[i], alpha, 1.25f);
        }
        if (hideImageObject != null)
        {
            hideImageObject.GameObject.Colour = hideImageObject.GameObject.Colour with { A = 0f };
            hideImageObject.GameObject.FadeTo(alpha / 5f, ScreenFadeSeconds).SetDelay(1f).OnComplete(SpawnCommanderList);
        }
        else SpawnCommanderList();

        // 3.
        if (!practiceMode) World.Realtime.RaiseEvent(EventCode.DraftScreenReady, null);
    }

    static void FadeIn(GameObject? part, float alpha, float delay)
    {
        if (part == null) return;
        part.Colour = part.Colour with { A = 0f };
        part.FadeTo(alpha, ScreenFadeSeconds).SetDelay(delay);
    }

    /// <summary>One card per hero line 1 to 12; retired lines give none.</summary>
    public void SpawnCommanderList()
    {
        var catalogue = Profile?.commanderInfo ?? [];
        for (var id = PracticeOpponent.FirstHeroId; id <= PracticeOpponent.LastHeroId; id++)
        {
            if (id >= catalogue.Length || string.IsNullOrWhiteSpace(catalogue[id]) || PracticeOpponent.IsRetired(catalogue[id])) continue;
            if (World.Resources.Instantiate(heroSelectionPrefab, teamDraftContent) is not { } created
                || created.GetComponent<S_EquippableObject>() is not { } card)
            {
                World.Log.Error($"No hero card made for hero {id}: the card template '{heroSelectionPrefab}' is missing");
                return;
            }
            var hero = card.commanderObject;
            try { hero.ReturnCommanderParamInit(catalogue[id]); }
            catch (FormatException ex)
            {
                World.Log.Warning($"No hero card for line {id}: {ex.Message}");
                World.Destroy(created);
                continue;
            }
            hero.commanderSprite = id - 1 < card.characterSprite.Length ? card.characterSprite[id - 1] : null;
            if (card.characterPotrait != null) card.characterPotrait.Sprite = hero.commanderSprite;
            if (card.portraitFrame != null) card.portraitFrame.Colour = DisplayColour(hero.commanderColor);
            if (card.heroName != null) card.heroName.Value = CardName(hero.commanderName);
            heroList.Add(hero);
            NUMBER_OF_HEROES++;
        }
        if (!draftMode) StartRoutine(LoadSavedRoster());
    }

    public IEnumerator LoadSavedRoster()
    {
        // 1.
        yield return Wait.Until(() => heroList.Count >= NUMBER_OF_HEROES);
        var store = World.Preferences;

        // 2.
        if (store.HasKey(PlayerStaticData.FormationKey))
        {
            var formation = store.GetInt(PlayerStaticData.FormationKey);
            QpSetFormation(formation);
            ShowChosenFormation(formation);
        }

        // 3.
        for (var n = 1; n <= TeamSize; n++)
        {
            var suffix = n.ToString(CultureInfo.InvariantCulture);
            var idKey = PlayerStaticData.CommanderIdKey + suffix;
            var posKey = PlayerStaticData.CommanderPosKey + suffix;
            if (!store.HasKey(idKey)) continue;
            var hero = heroList.Find(h => h.commanderID == store.GetInt(idKey));
            if (hero == null) World.Log.Warning("No commander ID in slot " + n);
            else if (!store.HasKey(posKey)) World.Log.Warning("No commander pos saved in slot " + n);
            else
            {
                SetUserHero(hero, store.GetInt(posKey));
                if (n - 1 < playerQuestionMark.Length) playerQuestionMark[n - 1].GameObject.SetActive(false);
            }
        }

        // 4.
        UpdateMatchmakingButton();
        World.Log.Info(RosterReady + NUMBER_OF_HEROES + " heroes to choose from");
    }

    public const string RosterReady = "Roster ready: ";

    /// <summary>Lets the player place heroes and choose a formation, under the given instruction.</summary>
    public void AllowInteraction(string overrideInstruction, bool timeLimit)
    {
        var show = overrideInstruction.Length > 0;
        foreach (var text in timeLimitText) text.FadeTo(show ? 1f : 0f, show ? 0.25f : 0.15f);
        if (waitPopUp != null) waitPopUp.FadeTo(0f, 0.1f).OnComplete(() => waitPopUp.SetActive(false));
        if (instructionText != null) instructionText.Value = overrideInstruction;
        if (timeLimit) StartTimerPickHero();
        draft.Allow();
    }

    // The running preview animations, one per part (picture, name, stats). Kept here so they can be completed one
    // by one: completing one may start the next.
    readonly Tween?[] previewTweens = new Tween?[3];

    Graphic? PreviewPart(int i) => i switch { 0 => heroImagePreview, 1 => heroNamePreview, _ => heroStatsPreview };

    /// <summary>Fades the preview out; then, when asked, hands the selected card's hero to <paramref name="_callback"/>.</summary>
    public void FadePreview(Action<PlayerCommander>? _callback = null)
    {
        Tween? t0 = previewTweens[0], t1 = previewTweens[1], t2 = previewTweens[2];
        t0?.Complete();
        t1?.Complete();
        t2?.Complete();
        Tween? last = null;
        for (var i = 0; i < previewTweens.Length; i++)
        {
            if (PreviewPart(i) is not { } part) continue;
            last = previewTweens[i] = part.FadeTo(0f, PreviewFadeSeconds);
        }
        if (_callback == null) return;
        void Then()
        {
            if (selectedHeroObject != null) _callback(selectedHeroObject.commanderObject);
        }
        if (last is { } tween) tween.OnComplete(Then);
        else Then();
    }

    public void SetCommanderPreview(PlayerCommander thisCommander)
    {
        if (heroImagePreview != null) heroImagePreview.Sprite = thisCommander.commanderSprite;
        if (heroNamePreview != null) heroNamePreview.Value = thisCommander.commanderName;
        if (heroStatsPreview != null) heroStatsPreview.Value = PreviewStats(thisCommander);
        for (var i = 0; i < previewTweens.Length; i++)
            if (PreviewPart(i) is { } part) previewTweens[i] = part.FadeTo(1f, PreviewFadeSeconds);
    }

    public static string PreviewStats(PlayerCommander c) =>
        "Unit Type:" + c.commanderColor + "\nHealth:" + c.totalHealth + "\nDamage:" + c.unitDamage + "\nMax Skill Charges:" + c.maxCharges
        + "\n\nSkill Type:" + c.skillName + "\nSkill Damage:" + c.skillDamage + "\nSkill Duration:" + c.skillDuration + "\nCharge Needed:" + c.skillCost
        + "\n\nSkill Type:" + c.subSkillName + "\nSkill Damage:" + c.subSkillDamage + "\nSkill Duration:" + c.subSkillDuration + "\nCharge Needed:" + c.subSkillCost
        + "\n";

    /// <summary>Places a hero in an own slot: <paramref name="forceInsertSlot"/>, else the preselected one, else the first free one.</summary>
    public void SetUserHero(PlayerCommander thisCommander, int forceInsertSlot)
    {
        // 1.
        FadePreview();

        // 2.
        if (instructionText != null && draft.Placing(instructionText.Value) is { } next) instructionText.Value = next;

        // 3.
        var slot = draft.SlotFor(forceInsertSlot);
        if (!HeroDraft.IsSlot(slot))
        {
            World.Log.Warning($"Hero {thisCommander.commanderID} not placed: there is no slot {slot}");
            return;
        }

        // 4. and 5.
        draft.PlaceOwn(slot, thisCommander.commanderID);
        var colour = DisplayColour(thisCommander.commanderColor);
        if (slot < playerHeroes.Length)
        {
            var portrait = playerHeroes[slot];
            portrait.Sprite = thisCommander.commanderSprite;
            portrait.GameObject.SetActive(true);
            portrait.FadeTo(1f, 0.25f).SetDelay(0.1f);
        }
        if (slot < playerQuestionMark.Length) HideQuestionMark(playerQuestionMark[slot]);
        if (slot < playerPortraitFrame.Length) playerPortraitFrame[slot].ColourTo(colour, 0.35f);
        if (slot < playerHeroNames.Length) playerHeroNames[slot].Value = CardName(thisCommander.commanderName);

        if (Profile is { } profile && slot < profile.equippedCommander.Length) profile.equippedCommander[slot] = thisCommander;

        // 6.
        if (draftMode) World.Realtime.RaiseEvent(EventCode.DraftPick, new HeroPick(slot, thisCommander.commanderID).ToPayload());

        // 7.
        selectedDraftObject = null;
        selectedHeroPosition = -1;

        // 8.
        CheckDraftComplete();

        // 9.
        if (!draftMode) UpdateMatchmakingButton();
    }

    /// <summary>A hero with an ID in every team slot of the profile and a formation chosen.</summary>
    public bool QpRosterCheckComplete()
    {
        if (Profile is not { } profile || profile.formationType <= 0) return false;
        for (var i = 0; i < TeamSize; i++)
            if (i >= profile.equippedCommander.Length || profile.equippedCommander[i].commanderID == 0) return false;
        return true;
    }

    /// <summary>Chooses the own formation from the roster screen and stores it.</summary>
    static readonly Colour DimmedButton = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>
    /// The chosen formation's button (0: none) shows as chosen: gold and at full strength, though it cannot be pressed
    /// again; the other stays pressable, or, with <paramref name="final"/> (the draft's choice is sent), dims.
    /// </summary>
    public void ShowChosenFormation(int formation, bool final = false)
    {
        for (var i = 0; i < formationQuickplayButtons.Length; i++)
        {
            var button = formationQuickplayButtons[i];
            var chosen = formation == i + 1;
            button.DisabledColour = chosen ? Colour.White : DimmedButton;
            button.Interactable = !chosen && !final;
            if (button.GetComponent<Image>() is { } face) face.Colour = chosen ? Palette.Gold : Palette.Neutral;
            if (button.GameObject.Find("Label")?.GetComponent<Text>() is { } label) label.Colour = (chosen ? Palette.Slate : Colour.White).WithAlpha(label.Colour.A);
        }
    }

    public void QpSetFormation(int type)
    {
        if (Profile is { } profile) profile.formationType = type;
        SetPlayerFormation(type);
        World.Preferences.SetInt(PlayerStaticData.FormationKey, type);
        World.Preferences.Save();
        UpdateMatchmakingButton();
    }

    void UpdateMatchmakingButton()
    {
        var complete = QpRosterCheckComplete();
        if (quickplayStartMatchmaking != null) quickplayStartMatchmaking.Interactable = complete;
        if (matchmakingHint != null) matchmakingHint.Value = MatchmakingHint(complete);
    }

    /// <summary>Says what MATCHMAKING still waits for, under the formation buttons.</summary>
    public Text? matchmakingHint;

    public const string ReadyHint = "Ready: press MATCHMAKING";
    public const string FormationHint = "Choose a formation, V-Fin or A-Fin, to open MATCHMAKING";

    string MatchmakingHint(bool complete)
    {
        if (complete) return ReadyHint;
        var missing = 0;
        for (var i = 0; i < TeamSize; i++)
            if (Profile is not { } profile || i >= profile.equippedCommander.Length || profile.equippedCommander[i].commanderID == 0) missing++;
        if (missing == 0) return FormationHint;
        var heroes = missing == 1 ? "1 more hero" : missing + " more heroes";
        return Profile is { formationType: > 0 } ? $"Place {heroes} to open MATCHMAKING" : $"Place {heroes} and choose a formation to open MATCHMAKING";
    }

    static void HideQuestionMark(Image mark)
    {
        mark.GameObject.KillTweens();
        mark.FadeTo(0f, 0.1f).OnComplete(() => mark.GameObject.SetActive(false));
    }

    /// <summary>The name under each own slot.</summary>
    public Text[] playerHeroNames = [];

    /// <summary>A hero's first name, as a card has room for; the preview shows the whole name.</summary>
    public static string CardName(string name)
    {
        var space = name.IndexOf(' ');
        return space > 0 ? name[..space] : name;
    }

    /// <summary>The own slot whose hero is being dragged out, or -1.</summary>
    public int movingSlot = -1;

    /// <summary>The colour of an own slot's frame while it is empty.</summary>
    public Colour emptySlotColour = Colour.Grey;

    /// <summary>Takes a placed hero out of its roster slot; the slot shows its question mark again.</summary>
    public void RemoveUserHero(int slot)
    {
        if (!draft.CanRemove(slot, draftMode)) return;
        draft.Remove(slot);
        if (Profile is { } profile && slot < profile.equippedCommander.Length) profile.equippedCommander[slot] = new PlayerCommander();
        if (slot < playerHeroes.Length)
        {
            var portrait = playerHeroes[slot];
            portrait.GameObject.KillTweens();
            portrait.FadeTo(0f, 0.1f);
        }
        if (slot < playerQuestionMark.Length)
        {
            var mark = playerQuestionMark[slot];
            mark.GameObject.KillTweens();
            mark.GameObject.SetActive(true);
            mark.FadeTo(1f, 0.25f);
        }
        if (slot < playerPortraitFrame.Length) playerPortraitFrame[slot].ColourTo(emptySlotColour, 0.35f);
        if (slot < playerHeroNames.Length) playerHeroNames[slot].Value = "";
        UpdateMatchmakingButton();
    }

    /// <summary>Moves the hero of slot <paramref name="from"/> to slot <paramref name="to"/>, swapping with the hero there.</summary>
    public void MoveUserHero(int from, int to)
    {
        if (!draft.CanMove(from, to, draftMode)) return;
        if (PlacedHero(from) is not { } moving) return;
        var other = userInitialized[to] ? PlacedHero(to) : null;
        SetUserHero(moving, to);
        if (other != null) SetUserHero(other, from);
        else RemoveUserHero(from);
    }

    PlayerCommander? PlacedHero(int slot)
    {
        var id = arrangementID[slot];
        foreach (var hero in heroList)
            if (hero.commanderID == id) return hero;
        return null;
    }

    /// <summary>A card was dropped on an own slot.</summary>
    public void DropOnSlot(S_DragDropReceiver slot)
    {
        // A hero dragged from one roster slot onto another changes places with the one there.
        if (movingSlot >= 0)
        {
            var from = movingSlot;
            movingSlot = -1;
            MoveUserHero(from, slot.position);
            return;
        }
        // A draft slot the pick timer filled is filled as well.
        if (!draft.AcceptsDrop(slot.position, slot.isReceiving, draftMode))
        {
            World.Log.Warning("blockedblockedblockedblockedblocked");
            return;
        }
        if (selectedHeroObject == null)
        {
            World.Log.Warning("Drop ignored: no hero card is selected");
            return;
        }
        SetUserHero(selectedHeroObject.commanderObject, slot.position);
        thisAudioManager?.PlaySoundOneShot(AudioClipSetDraftingEnum.heroSelected, AudioCategory.SFXPriority);
        // A draft slot is filled once; a roster slot can be refilled.
        if (draftMode) slot.isReceiving = false;
    }
}
