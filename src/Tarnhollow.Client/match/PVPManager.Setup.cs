/*
 * Opens a match on the client, from scene start to filled teams. Start turns the menu's flags into
 * practice, draft or quick play, and a confirmed roster then reaches CreateRoomQuickMatch, which
 * either builds a practice match locally or searches for a room. InitPlayerTeam and InitEnemyTeam
 * copy hero data into the commander objects of each side, slot by slot, and place them by the rows
 * of that side's formation. The mode flags set in Start steer the later steps, so they must be in
 * place before a team is filled.
 */
using System.Collections;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

public sealed partial class PVPManager
{
    public C_Grid? gridRef;
    public AudioManager? thisAudioManager;

    /// <summary>
    /// The six send arrays are parallel: index i in each describes the same own slot.
    /// InitPlayerTeam writes them and RaiseOwnTeam packs them for the server.
    /// </summary>
    public int[] sendCommanderID = new int[TeamSize];
    public int[] sendColorTypeStat = new int[TeamSize];
    public int[] sendTotalHealthStat = new int[TeamSize];
    public int[] sendSkillDamageStat = new int[TeamSize];
    public int[] sendUnitDamageStat = new int[TeamSize];
    public int[] sendSkillTypeStat = new int[TeamSize];

    public string opponentName = "";
    public bool draftMode;
    public bool turboMode;

    public int NUMBER_OF_HEROES;
    /// <summary>
    /// Both the count a turn starts from and the divisor of the bar's fill: with 15 on the clock,
    /// CountDown moves the bar towards 14/15.
    /// </summary>
    public int matchTimer = 15;
    public int skillTimer = 20;
    public bool animCueFinished = true;
    /// <summary>The selection screen's slots and rules; this component shows them.</summary>
    public readonly HeroDraft draft = new();

    /// <summary>
    /// These forward to the draft, so the selection state exists once and cannot drift between the
    /// two objects.
    /// </summary>
    public int selectedHeroPosition { get => draft.SelectedHeroPosition; set => draft.SelectedHeroPosition = value; }
    public int[] arrangementID => draft.ArrangementID;
    public bool[] userInitialized => draft.UserInitialized;
    public bool[] opponentInitialized => draft.OpponentInitialized;
    public List<PlayerCommander> heroList = [];
    public int currentRound;

    public Text? modeTitle;
    public GameObject? skillPhaseBanner;
    public Text? upperText;
    public Text? lowerText;
    /// <summary>
    /// Resting X positions, taken in Start before step 4 ends; a missing text leaves its value at
    /// 0.
    /// </summary>
    public float initialUpperTextX;
    public float initialLowerTextX;
    public Button? returnButton;
    public Text? roundCounter;
    public GameObject? draftCanvas;
    public Image? draftBackdrop;
    public Canvas? mainCanvas;

    /// <summary>Raised when the roster screen opens, before it is built.</summary>
    public event Action? RosterSetupRequested;

    /// <summary>
    /// Keeps a repeated Start from adding ReturnMenu twice, which would run it twice for one click.
    /// </summary>
    bool returnButtonBound;

    /// <summary>
    /// Looked up at each use and possibly null, so callers need a path for a missing profile.
    /// </summary>
    static PlayerStaticData? Profile => PlayerStaticData.instance;

    /// <summary>
    /// The practice flag is tested first and wins if both flags are set. With neither set, no mode
    /// is prepared, but the text positions and the return button still are.
    /// </summary>
    protected override void Start()
    {
        // 1.
        thisAudioManager ??= AudioManager.instance;
        gridRef ??= C_Grid.instance;

        // 2. and 3. The menu's flags decide the mode.
        if (Profile is { isPracticeMode: true })
        {
            skillPhaseBanner?.SetActive(true);
            practiceMode = true;
            // Must be read before the bot's first skill phase: PostPhase creates the tactical bot
            // from this value once and then keeps it.
            practiceDifficulty = PracticeDifficultySetting.Read(World.Preferences);
            SetModeTitle(MatchModeTitle.Practice);
            QuickplaySetup();
        }
        else if (Profile is { isOnlineMatch: true } profile)
        {
            skillPhaseBanner?.SetActive(true);
            draftMode = profile.isDraftMode;
            turboMode = profile.isTurboMode;
            practiceMode = false;
            SetModeTitle(MatchModeTitle.ForOnline(draftMode, turboMode));
            // The draft opens through a routine, so Start carries on to step 4 without waiting for
            // the half second.
            if (draftMode) StartRoutine(DelaySetup());
            else QuickplaySetup();
        }

        // 4.
        if (upperText != null) initialUpperTextX = upperText.GameObject.LocalPosition.X;
        if (lowerText != null) initialLowerTextX = lowerText.GameObject.LocalPosition.X;
        if (returnButton != null && !returnButtonBound)
        {
            returnButton.OnClick.AddListener(ReturnMenu);
            returnButtonBound = true;
        }
    }

    void SetModeTitle(string title)
    {
        if (modeTitle != null) modeTitle.Value = title;
    }

    /// <summary>The draft's opening: half a second after the scene starts, ask the server for an opponent (event 40), then
    /// keep an eye out for an earlier room of the same search.</summary>
    public IEnumerator DelaySetup()
    {
        yield return Wait.Seconds(0.5f);
        RaiseDraftOpening();
        StartRoutine(MeetEarlierSearch());
    }

    void RaiseDraftOpening() => World.Realtime.RaiseEvent(EventCode.DraftOpening, new DraftOpening(PlayerName).ToPayload());

    /// <summary>Sets the own formation and the rows of the own slots; a value that is no formation keeps the rows.</summary>
    public void SetPlayerFormation(int formationType)
    {
        // Writes into the existing row array. InitPlayerTeam reads it for each slot, so the
        // formation has to be set before the team is filled.
        FormationTable.ApplyRows(formationType, playerFormationInfo);
        playerFormation = (Formation)formationType;
    }

    /// <summary>Fills the own team from the saved team.</summary>
    public void InitPlayerTeam()
    {
        if (Profile is not { } profile)
        {
            // Leaving here skips all later steps: nothing is sent, ownTeamSent is not set and the
            // turbo round does not rise.
            World.Log.Warning("Own team not filled: there is no player profile");
            return;
        }
        var heroes = profile.equippedCommander;
        // Stops at the shorter of the two arrays: three saved heroes fill slots 0 to 2 and leave
        // the other slots untouched.
        for (var i = 0; i < heroes.Length && i < playerTeamCommanders.Length; i++)
        {
            var hero = heroes[i];
            var c = playerTeamCommanders[i];

            // 1.
            CopyHero(hero, c);

            // 2.
            if (c.skillNameText != null) c.skillNameText.Value = S_Commander.SkillLabel(c.skillName, c.skillCost);
            if (c.subSkillNameText != null) c.subSkillNameText.Value = S_Commander.SkillLabel(c.subSkillName, c.subSkillCost);

            // 3.
            sendCommanderID[i] = hero.commanderID;
            sendColorTypeStat[i] = (int)hero.commanderColor;
            sendTotalHealthStat[i] = hero.totalHealth;
            sendSkillDamageStat[i] = hero.skillDamage;
            sendUnitDamageStat[i] = hero.unitDamage;
            sendSkillTypeStat[i] = (int)hero.skillType;

            // 4.
            c.Init(true, i, DisplayColour(hero.commanderColor), Row(playerFormationInfo, i), false, null);
            c.GameObject.SetActive(true);
        }

        // 5.
        UpdateLanesOccupiedPlayer();

        // 6. Quick play tells the server the team; the draft and practice do not.
        if (!draftMode && !practiceMode) RaiseOwnTeam();

        // 7.
        if (turboMode)
        {
            // Raised before the text is written, so a count of 0 shows as round 1 on the first
            // fill.
            currentRound++;
            if (roundCounter != null)
            {
                roundCounter.GameObject.SetActive(true);
                roundCounter.Value = "Current Round:" + currentRound;
            }
        }

        // 8.
        ReportHeroUse(playerTeamCommanders);
    }

    void RaiseOwnTeam()
    {
        World.Realtime.RaiseEvent(EventCode.OwnTeam,
            new OwnTeam(new TeamLists(sendCommanderID, sendColorTypeStat, sendTotalHealthStat, sendSkillDamageStat, sendUnitDamageStat,
                sendSkillTypeStat), PlayerName).ToPayload());
        ownTeamSent = true;
    }

    /// <summary>Fills the enemy team from the local catalogue, by hero ID per slot.</summary>
    public void InitEnemyTeam(int formationType, int[] thisCID)
    {
        // The whole team is read first, so a bad hero line leaves the team as it was.
        var heroes = new PlayerCommander[Math.Min(thisCID.Length, enemyTeamCommanders.Length)];
        // Without a profile the catalogue is empty, so the first hero ID read is refused below.
        var catalogue = Profile?.commanderInfo ?? [];
        for (var i = 0; i < heroes.Length; i++)
        {
            var id = thisCID[i];
            // Entry 0 is not accepted as a hero: a catalogue of 30 entries allows IDs 1 to 29.
            if (id < 1 || id >= catalogue.Length) throw new ArgumentOutOfRangeException(nameof(thisCID), $"hero {id} is not in the catalogue");
            heroes[i] = new PlayerCommander();
            heroes[i].ReturnCommanderParamInit(catalogue[id]);
        }

        // 1.
        FormationTable.ApplyRows(formationType, enemyFormationInfo);

        // 2.
        for (var i = 0; i < heroes.Length; i++)
        {
            var c = enemyTeamCommanders[i];
            CopyHero(heroes[i], c);
            c.Init(false, i, DisplayColour(heroes[i].commanderColor), Row(enemyFormationInfo, i), false, null);
            c.GameObject.SetActive(true);
        }

        // 3.
        enemyFormation = (Formation)formationType;
        // Comes after the slots are filled, because the lane computation counts a commander with
        // less than 1 current health as fallen.
        UpdateLanesOccupiedEnemy();
        // Set last, so a refused hero ID, which throws earlier, never marks the team as filled.
        enemyTeamFilled = true;
    }

    /// <summary>The roster is confirmed: practice builds both teams and starts at once; online looks for a room.</summary>
    public void CreateRoomQuickMatch()
    {
        // The battle comes into view at the camera's resting place for a match, where its displays belong.
        if (World.MainCamera is { } camera && !draftMode)
        {
            // A pan still running would go on moving the camera away from the position set next.
            panMove?.Kill();
            camera.GameObject.LocalPosition = BoardViewRest;
        }
        if (practiceMode) StartPracticeMatch();
        else SearchQuickMatch();
        StartRoutine(HideDraftCanvas());
    }

    void StartPracticeMatch()
    {
        // 1.
        thisAudioManager?.PlaySoundOneShot(AudioClipSetDraftingEnum.matchFoundReady, AudioCategory.SFXPriority);
        Profile?.SaveCommanderTeam();

        // 2.
        opponentName = PracticeOpponent.Name;

        // 3.
        if (PracticeOpponent.DrawHeroIds(Profile?.commanderInfo ?? [], World.Random) is not { } ids)
        {
            // The bot's heroes are drawn before either team is filled, so stopping here leaves
            // both teams as they were.
            World.Log.Error("Practice not started: the hero catalogue has no hero the bot may field");
            return;
        }

        // 4.
        InitPlayerTeam();
        // The formation is drawn after the heroes from the same random source; swapping the two
        // draws would change what a seeded run produces.
        InitEnemyTeam(PracticeOpponent.DrawFormation(World.Random), ids);

        // 5. In practice the local player always moves first.
        StartRoutine(CoinTossScreen(1));

        // 6.
        gridRef?.StartPreMatchedGrid();
    }

    IEnumerator HideDraftCanvas()
    {
        // 7.
        if (draftBackdrop != null) draftBackdrop.FadeTo(0f, 0.25f).SetDelay(0.25f);
        // Matches the fade: 0.25 s of delay plus 0.25 s of fading is 0.5 s, so the canvas is
        // switched off as the backdrop reaches zero.
        yield return Wait.Seconds(0.5f);
        draftCanvas?.SetActive(false);
        if (mainCanvas != null) mainCanvas.SortingOrder = 1;
    }

    /// <summary>
    /// Copies into the existing commander object, so references to it stay valid. Both teams are
    /// filled through here; a new hero stat has to be added to this list to reach either side.
    /// Current health is not copied.
    /// </summary>
    static void CopyHero(PlayerCommander hero, S_Commander c)
    {
        c.commanderID = hero.commanderID;
        c.commanderName = hero.commanderName;
        c.commanderColor = hero.commanderColor;
        c.totalHealth = hero.totalHealth;
        c.unitDamage = hero.unitDamage;
        c.maxCharges = hero.maxCharges;
        c.skillType = hero.skillType;
        c.skillDamage = hero.skillDamage;
        c.skillDuration = hero.skillDuration;
        c.skillCost = hero.skillCost;
        c.skillName = hero.skillName;
        c.subSkillType = hero.subSkillType;
        c.subSkillDamage = hero.subSkillDamage;
        c.subSkillDuration = hero.subSkillDuration;
        c.subSkillCost = hero.subSkillCost;
        c.subSkillName = hero.subSkillName;
    }

    /// <summary>
    /// ReturnColorType is an instance method, hence the throwaway commander. The overload taking an
    /// S_Commander reads the colour already stored on it instead.
    /// </summary>
    static Colour DisplayColour(ColorType colour) => new PlayerCommander().ReturnColorType(colour);

    /// <summary>
    /// Empty without a profile, and read afresh each time, so the skill phase title notices a
    /// changed name.
    /// </summary>
    string PlayerName => Profile?.thisPlayer.playername ?? "";

    /// <summary>
    /// Names are listed in slot order, one entry for each slot of the array, and the log and the
    /// analytics receive the same list.
    /// </summary>
    void ReportHeroUse(S_Commander[] team)
    {
        var names = new string[team.Length];
        for (var i = 0; i < team.Length; i++) names[i] = team[i].commanderName;
        World.Log.Info("Heroes fielded: " + string.Join(", ", names));
        AnalyticsWrapper.UseHero(names);
    }
}
