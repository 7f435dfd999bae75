using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Autoplay;

/// <summary>
/// Plays the local side of matches through the pointer, as a person would: presses the mode, fills the roster (or
/// drafts a team) and picks a formation, swaps tiles to make lines, casts charged skills from the ability panel (dragging
/// targeted ones onto a lane), and returns to the menu from the end screen. Quits after the matches asked for.
/// </summary>
public sealed class AutoPlayer : Component
{
    // Made with the object, before play: a first use in the middle of a match makes nothing.
    public AutoPlayer()
    {
        swapLoop = new RoutineLoop(MakeSwap);
        castLoop = new RoutineLoop(CastSkills);
        placeLoop = new RoutineLoop(PlaceIfAsked);
        clickLoop = new RoutineLoop(ClickSteps);
        // A placement's click may come while the cast's own click is still on its last frame.
        clickLoop.Reserve(2);
        dragLoop = new RoutineLoop(DragMoves);
        castShown = () => playing!.animCueFinished;
        inOwnSkillPhase = () => InOwnSkillPhase(playing!);
    }

    /// <summary>How many pointer moves a drag takes, one a frame.</summary>
    public const int DragSteps = 8;

    /// <summary>Logged at every finished match, before the summary.</summary>
    public const string SummaryPrefix = "Match summary: ";

    /// <summary>The stages of a match the autoplayer can picture, in the order they come.</summary>
    public static readonly string[] Stages = ["roster", "coin-toss", "turn", "skill", "end"];

    /// <summary>
    /// The stages only an online match has: the menu once connected, the splash once it names the opponent, the
    /// draft screen at the first pick, and the board once the opponent's first swap has been played on it.
    /// </summary>
    public static readonly string[] OnlineStages = ["menu", "splash", "draft", "opponent-turn"];

    /// <summary>Pictured at the end of a linger on the end screen, when there is one.</summary>
    public const string LingeredStage = "end-lingered";

    /// <summary>
    /// Pictured each time the board settles after a move, numbered from 1 ("1-board-3.png"), with the board's model
    /// beside it ("1-board-3.txt", as <see cref="SettledBoard.Describe"/> writes it).
    /// </summary>
    public const string SettledStage = "board-";

    public int matchesToPlay = 1;

    /// <summary>The menu button pressed for each match; an online one is pressed once the menu is connected.</summary>
    public MainMenuAction mode = MainMenuAction.PRACTICE;
    public int matchesPlayed;
    public IRandomSource random = new SeededRandom(1);

    /// <summary>Where a screenshot of every stage of every match is saved ("1-roster.png", ...); none when null.</summary>
    public string? shotsFolder;

    /// <summary>Seconds the end screen is left showing before Return is pressed (after its picture is taken).</summary>
    public float lingerSeconds;

    // The number of the match being played, from 1.
    int match;
    bool picturedSkill;

    // The routines of a turn, made once: a match's swaps, casts and clicks make nothing new. Each pass reads its
    // arguments from these fields as it starts.
    readonly RoutineLoop swapLoop, castLoop, placeLoop, clickLoop, dragLoop;
    PVPManager? playing;
    Vector2 clickAt, dragFrom, dragTo;
    ColorType?[,]? colours;
    // Sized for the most they hold, so a turn never grows them: every swap of the board, every lane.
    readonly List<Swap> tiedSwaps = new(128);
    readonly List<int> standingLanes = new(PVPManager.TeamSize);
    readonly Func<bool> castShown, inOwnSkillPhase;

    /// <summary>Raised as each match's end screen shows.</summary>
    public event Action<MatchSummary>? MatchFinished;

    /// <summary>An autoplayer that lives across scenes, playing <paramref name="matches"/> matches with its own random numbers.</summary>
    public static AutoPlayer Begin(World world, int matches)
    {
        var root = world.Create("AutoPlayer");
        world.Scene.DontDestroyOnLoad(root);
        var player = root.AddComponent<AutoPlayer>();
        player.matchesToPlay = matches;
        player.random = new SeededRandom(world.Random.Range(int.MinValue, int.MaxValue));
        return player;
    }

    protected override void Start()
    {
        StartRoutine(Play());
        StartRoutine(PictureSplashes());
    }

    bool stoodAside;

    // A match rebuilt after a resume plays itself from its log: nothing is pressed meanwhile, and once it is live
    // it is played on from where it stands.
    protected override void Update()
    {
        var rebuilding = MatchResume.Of(World) is { Rebuilding: true };
        if (rebuilding && !stoodAside)
        {
            stoodAside = true;
            StopAllRoutines();
        }
        else if (!rebuilding && stoodAside && MatchResume.Of(World) == null)
        {
            stoodAside = false;
            StartRoutine(Play(resumed: true));
            StartRoutine(PictureSplashes());
        }
    }

    IEnumerator Play(bool resumed = false)
    {
        if (resumed && World.Scene.ActiveSceneName == BattleScreenScene.Name)
        {
            yield return PlayMatch(opened: true);
            if (World.QuitRequested) yield break;
        }
        while (true)
        {
            switch (World.Scene.ActiveSceneName)
            {
                case MainMenuScene.Name when matchesPlayed >= matchesToPlay:
                    World.Quit();
                    yield break;
                case MainMenuScene.Name:
                    // A mode from the command line is started by the menu itself.
                    var launched = OnlineStatus.Of(World).launch != null;
                    yield return Wait.Seconds(1f);
                    if (!launched) yield return PressMode();
                    // An online search waits in the menu as long as it takes to find a room.
                    if (mode == MainMenuAction.PRACTICE) yield return LeaveScene(MainMenuScene.Name);
                    else yield return Wait.Until(() => World.Scene.ActiveSceneName != MainMenuScene.Name);
                    break;
                case BattleScreenScene.Name:
                    yield return PlayMatch();
                    if (World.QuitRequested) yield break;
                    break;
                default:
                    yield return null;
                    break;
            }
        }
    }

    IEnumerator PressMode()
    {
        var (name, at) = mode switch
        {
            MainMenuAction.QUICKPLAY => (MainMenuScene.OnlineModeButtons[0], MainMenuScene.QuickPlayButton),
            MainMenuAction.STANDARD => (MainMenuScene.OnlineModeButtons[1], MainMenuScene.StandardButton),
            MainMenuAction.DEATHMATCH => (MainMenuScene.OnlineModeButtons[2], MainMenuScene.DeathmatchButton),
            _ => (MainMenuScene.PracticeButtonName, MainMenuScene.PracticeButton),
        };
        yield return Wait.Until(() => World.Scene.Find(name)?.GetComponent<Button>() is { Interactable: true });
        if (mode != MainMenuAction.PRACTICE)
        {
            // The frame after the welcome, once the status line and the opened buttons are drawn.
            yield return null;
            Picture(OnlineStages[0], matchesPlayed + 1);
            yield return null;
        }
        yield return Click(at);
    }

    IEnumerator LeaveScene(string scene)
    {
        var deadline = World.Clock.Time + 5f;
        while (World.Scene.ActiveSceneName == scene && World.Clock.Time < deadline) yield return null;
    }

    /// <param name="opened">The match is under way already (rebuilt after a resume): no team to make.</param>
    IEnumerator PlayMatch(bool opened = false)
    {
        yield return Wait.Until(() => PVPManager.instance != null);
        var pvp = PVPManager.instance!;
        playing = pvp;
        match = matchesPlayed + 1;
        if (!opened)
        {
            yield return pvp.draftMode ? DraftTeam(pvp) : FillRoster(pvp);
            StartRoutine(PictureCoinToss(pvp));
        }
        if (shotsFolder != null) StartRoutine(PictureSettledBoards(pvp));
        if (!pvp.practiceMode) StartRoutine(PictureOpponentSwap(pvp));

        var pictured = false;
        picturedSkill = false;
        while (!pvp.IsEndScreenShowing)
        {
            if (CanSwap(pvp))
            {
                yield return swapLoop.Next();
                // The first own swap, while its tiles are still settling.
                if (!pictured)
                {
                    Picture(Stages[2]);
                    pictured = true;
                }
            }
            else if (InOwnSkillPhase(pvp)) yield return castLoop.Next();
            else yield return null;
        }

        matchesPlayed++;
        var summary = MatchSummary.Of(pvp);
        World.Log.Info(SummaryPrefix + summary);
        MatchFinished?.Invoke(summary);
        // Without its server the run cannot go on: it fails, saying why.
        if (pvp.connectionLostReason is { } lost)
            World.Log.Error($"Autoplay: match {match} ended by the lost connection to the room service ({lost})");

        // The return button fades in with the rest of the screen.
        yield return Wait.Seconds(2f);
        Picture(Stages[4]);
        yield return null;
        if (pvp.connectionLostReason != null)
        {
            World.Quit();
            yield break;
        }
        if (lingerSeconds > 0f)
        {
            yield return Wait.Seconds(lingerSeconds);
            Picture(LingeredStage);
            yield return null;
        }
        // The backend's "Now Loading" panel may hold the pointer while its requests are tried again: press until the
        // menu opens.
        for (var press = 0; press < ReturnPresses && World.Scene.ActiveSceneName == BattleScreenScene.Name; press++)
        {
            if (pvp.returnButton is { } back) yield return Click(ScreenPoint(back.GameObject));
            yield return LeaveScene(BattleScreenScene.Name);
        }
    }

    const int ReturnPresses = 12;

    // The roster: every empty slot gets a hero not yet in the team, then a formation, then matchmaking.
    IEnumerator FillRoster(PVPManager pvp)
    {
        yield return Wait.Until(() => pvp.NUMBER_OF_HEROES > 0 && pvp.heroList.Count >= pvp.NUMBER_OF_HEROES);
        // The screen fades in over about a second and a half; the saved roster is restored meanwhile.
        yield return Wait.Seconds(2f);
        var cards = pvp.teamDraftContent?.Children.Select(c => c.GetComponent<S_EquippableObject>()).OfType<S_EquippableObject>().ToList() ?? [];
        for (var slot = 0; slot < PVPManager.TeamSize && slot < pvp.playerSlots.Length; slot++)
        {
            if (pvp.userInitialized[slot]) continue;
            var fielded = PlayerStaticData.instance?.equippedCommander.Select(h => h.commanderID).ToHashSet() ?? [];
            var free = cards.Where(c => !fielded.Contains(c.commanderObject.commanderID)).ToList();
            if (free.Count == 0) break;
            var card = free[random.Range(0, free.Count)];
            yield return Drag(ScreenPoint(card.GameObject), ScreenPoint(pvp.playerSlots[slot]));
            yield return Wait.Seconds(0.4f);
        }

        var formation = pvp.formationQuickplayButtons.Length == 0 ? null : pvp.formationQuickplayButtons[random.Range(0, pvp.formationQuickplayButtons.Length)];
        if (formation is { Interactable: true }) yield return Click(ScreenPoint(formation.GameObject));
        yield return Wait.Seconds(0.4f);
        Picture(Stages[0]);
        yield return null;
        if (pvp.quickplayStartMatchmaking is { Interactable: true } matchmaking) yield return Click(ScreenPoint(matchmaking.GameObject));
        else World.Log.Warning("Autoplay: the roster is not complete, matchmaking stays closed");
    }

    // The draft: on each turn to pick, a hero not yet in the team dragged to each free slot the instruction asks
    // for; once all ten are shown, a formation. Done when the screen clears away.
    IEnumerator DraftTeam(PVPManager pvp)
    {
        yield return Wait.Until(() => pvp.draftCanvas is { ActiveSelf: true });
        var pictured = false;
        var picturedDraft = false;
        while (pvp.draftCanvas is { ActiveSelf: true })
        {
            if (!pvp.draftInteract || pvp.userFormationInit)
            {
                yield return null;
                continue;
            }
            // The instruction has just come; a person reads it first.
            yield return Wait.Seconds(0.5f);
            if (!picturedDraft)
            {
                // The first pick may come while the screen's slots and cards are still fading in.
                yield return Wait.Seconds(2.5f);
                Picture(OnlineStages[2]);
                picturedDraft = true;
                yield return null;
            }
            if (pvp.CheckInitializeInfo())
            {
                if (!pictured) Picture(Stages[0]);
                pictured = true;
                var formation = pvp.formationQuickplayButtons[random.Range(0, pvp.formationQuickplayButtons.Length)];
                yield return Click(ScreenPoint(formation.GameObject));
                continue;
            }
            var slot = Array.IndexOf(pvp.userInitialized, false);
            var cards = pvp.teamDraftContent?.Children.Select(c => c.GetComponent<S_EquippableObject>()).OfType<S_EquippableObject>()
                .Where(c => !pvp.arrangementID.Contains(c.commanderObject.commanderID)).ToList() ?? [];
            if (slot < 0 || cards.Count == 0 || !pvp.draftInteract)
            {
                yield return null;
                continue;
            }
            var card = cards[random.Range(0, cards.Count)];
            yield return Drag(ScreenPoint(card.GameObject), ScreenPoint(pvp.playerSlots[slot]));
            yield return Wait.Seconds(0.4f);
        }
    }

    // The coin has turned and the line saying who starts has faded in.
    IEnumerator PictureCoinToss(PVPManager pvp)
    {
        yield return Wait.Until(() => pvp.coinTossCanvas is { ActiveSelf: true });
        yield return Wait.Seconds(3.6f);
        Picture(Stages[1]);
    }

    // Every settle of the board, pictured on the frame it comes, before a panel slides over the board; the model's
    // board is written beside the picture, with the damage numbers in front of it.
    IEnumerator PictureSettledBoards(PVPManager pvp)
    {
        yield return Wait.Until(() => Over(pvp) || pvp.gridRef != null);
        if (Over(pvp) || pvp.gridRef is not { } grid) yield break;
        var settles = 0;
        void Settled(object? sender, EventArgs e)
        {
            if (World.MainCamera is not { } camera || Over(pvp)) return;
            settles++;
            Picture(SettledStage + settles);
            var veil = pvp.tileInteractionOverlay is { ActiveInHierarchy: true } overlay ? overlay.GetComponent<Graphic>()?.Colour.A ?? 0f : 0f;
            File.WriteAllText(Path.Combine(shotsFolder!, $"{match}-{SettledStage}{settles}.txt"), SettledBoard.Describe(grid, camera, veil, RisingNumbers()));
        }
        grid.OnFillDone += Settled;
        yield return Wait.Until(() => Over(pvp));
        grid.OnFillDone -= Settled;
    }

    // The damage numbers shown at this moment: the own team's rise over the board's lower rows.
    static IEnumerable<GameObject> RisingNumbers() =>
        S_ObjectPooler.SharedInstance?.pooledObjects.Where(n => n.ActiveInHierarchy) ?? [];

    // The splash names the opponent (in the menu for a draft, on the battle screen for quick play): pictured once
    // both lines of the match-found sequence have slid in.
    IEnumerator PictureSplashes()
    {
        while (true)
        {
            yield return Wait.Until(() => MatchmakingSplash.instance is { gameFound: true });
            yield return Wait.Seconds(0.75f);
            Picture(OnlineStages[1], matchesPlayed + 1);
            yield return Wait.Until(() => MatchmakingSplash.instance is not { gameFound: true });
        }
    }

    // The opponent's first turn: the board as it stood when the turn came, then as it stands once the opponent's
    // first swap has been played on it and its tiles are still; the opponent's own window shows the same board. The
    // swap may come while this side's turn banner still crosses the board (its hand-over can run behind the
    // opponent's): the picture waits for the banner's band to go.
    IEnumerator PictureOpponentSwap(PVPManager pvp)
    {
        yield return Wait.Until(() => Over(pvp) || (!pvp.whosePlayerTurn && pvp.matchStarted && BoardAtRest(pvp)));
        if (Over(pvp)) yield break;
        var before = MostTilesSwapSearch.ColoursOf(pvp.gridRef!);
        yield return Wait.Until(() => Over(pvp) || pvp.whosePlayerTurn
            || (BoardAtRest(pvp) && BannerGone(pvp) && Differs(pvp.gridRef!, before)));
        if (Over(pvp) || pvp.whosePlayerTurn) yield break;
        Picture(OnlineStages[3]);
    }

    // The end screen shows, or the battle scene has gone (the match was left).
    static bool Over(PVPManager pvp) => pvp.IsEndScreenShowing || PVPManager.instance != pvp;

    // The feedback banner's dark band covers the board's upper rows while it shows, text or not.
    static bool BannerGone(PVPManager pvp) => pvp.blackScreenBG is not { GameObject.ActiveInHierarchy: true };

    static bool BoardAtRest(PVPManager pvp) => pvp.gridRef is { _gridStarted: true, isFilling: false } grid && Settled(grid);

    static bool Differs(C_Grid grid, ColorType?[,] before)
    {
        for (var x = 0; x < grid.xDim; x++)
            for (var y = 0; y < grid.yDim; y++)
            {
                ColorType? now = grid.tiles[x, y] is { matchable: true, GetColored: { } colored } ? colored.Color : null;
                if (now != before[x, y]) return true;
            }
        return false;
    }

    void Picture(string stage) => Picture(stage, match);

    void Picture(string stage, int number)
    {
        if (shotsFolder != null) World.Screen.CapturePng(Path.Combine(shotsFolder, $"{number}-{stage}.png"));
    }

    // As a person would, the autoplayer reads the turn's banner before it swaps.
    static bool CanSwap(PVPManager pvp) =>
        pvp is { whosePlayerTurn: true, returnFillStatus: false, turnReceivedDelay: false, enablePostPhaseSkill: false, animCueFinished: true }
        && pvp.tileInteractionOverlay is not { ActiveSelf: true } && PVPManager.AnyPipLit(pvp.playerTurnObject)
        && pvp.gridRef is { _gridStarted: true, gameOver: false, gridInteractable: true, isFilling: false } grid && Settled(grid);

    static bool Settled(C_Grid grid)
    {
        foreach (var tile in grid.tiles)
            if (tile?.GetMovable is { isMoving: true }) return false;
        return true;
    }

    // The best line-making swap, or any swap when the board has none: a move must be made either way.
    IEnumerator MakeSwap()
    {
        while (true)
        {
            var grid = playing!.gridRef!;
            colours = MostTilesSwapSearch.ColoursOf(grid, colours);
            var swap = MostTilesSwapSearch.Best(colours, random, tiedSwaps) ?? AnySwap(grid);
            yield return Drag(TilePoint(grid, swap.X1, swap.Y1), TilePoint(grid, swap.X2, swap.Y2));
            yield return Wait.Seconds(0.3f);
            yield return RoutineLoop.RunEnd;
        }
    }

    Swap AnySwap(C_Grid grid)
    {
        var x = random.Range(0, grid.xDim - 1);
        var y = random.Range(0, grid.yDim);
        return new Swap(x, y, x + 1, y, 0);
    }

    Vector2 TilePoint(C_Grid grid, int x, int y) =>
        World.MainCamera?.WorldToScreen(grid.tiles[x, y].GameObject.Position) ?? Vector2.Zero;

    static bool InOwnSkillPhase(PVPManager pvp) =>
        pvp is { whosePlayerTurn: true, enablePostPhaseSkill: true } && C_AbilityPanelController.instance is { isShown: true };

    // Every skill that can be cast, once each; then the phase is skipped.
    IEnumerator CastSkills()
    {
        while (true)
        {
            var pvp = playing!;
            // The panel slides in first.
            yield return Wait.Seconds(C_AbilityPanelController.SlideSeconds + 0.25f);
            var panel = C_AbilityPanelController.instance!;
            if (!picturedSkill)
            {
                Picture(Stages[3]);
                picturedSkill = true;
                yield return null;
            }
            var phaseOver = false;
            for (var i = 0; i < panel.skillButtonsList.Length; i++)
            {
                if (!InOwnSkillPhase(pvp) || pvp.IsEndScreenShowing)
                {
                    phaseOver = true;
                    break;
                }
                var button = panel.skillButtonsList[i];
                if (!button.Interactable || button.GetComponent<S_AbilityTargetingHandler>() is not { hero: not null } handler) continue;
                if (handler.isTargeting)
                {
                    if (StandingLane(pvp) is not { } lane) continue;
                    yield return Drag(ScreenPoint(button.GameObject), ScreenPoint(lane));
                }
                else yield return Click(ScreenPoint(button.GameObject));
                yield return placeLoop.Next();
                // The cast shows its banner first; the next one waits until it has gone.
                yield return Wait.Seconds(0.1f);
                yield return Wait.Until(castShown);
                yield return Wait.Seconds(0.5f);
            }
            if (!phaseOver)
            {
                if (InOwnSkillPhase(pvp) && pvp.skipButton is { Interactable: true, GameObject.ActiveInHierarchy: true } skip)
                    yield return Click(ScreenPoint(skip.GameObject));
                yield return Wait.While(inOwnSkillPhase);
            }
            yield return RoutineLoop.RunEnd;
        }
    }

    // A lane zone over a standing opponent.
    GameObject? StandingLane(PVPManager pvp)
    {
        var zones = C_AbilityPanelController.instance?.targetingHandlersParentGO?.Children;
        if (zones == null) return null;
        standingLanes.Clear();
        for (var i = 0; i < Math.Min(zones.Count, pvp.enemyTeamCommanders.Length); i++)
            if (pvp.enemyTeamCommanders[i].currentHealth > 0) standingLanes.Add(i);
        return standingLanes.Count == 0 ? null : zones[standingLanes[random.Range(0, standingLanes.Count)]];
    }

    // A skill placed on a tile asks for a cell: the autoplayer presses one of those offered.
    // The cells a placed skill offers, sized for a whole board of the standard size.
    readonly List<S_Tile> offered = new(7 * 6);

    IEnumerator PlaceIfAsked()
    {
        while (true)
        {
            yield return Wait.Seconds(0.2f);
            offered.Clear();
            if (playing!.gridRef is { } grid)
            {
                foreach (var tile in grid.tiles)
                    if (tile is { skillPlacementInteract: true }) offered.Add(tile);
                if (offered.Count > 0)
                {
                    var cell = offered[random.Range(0, offered.Count)];
                    yield return Click(TilePoint(grid, cell.x, cell.y));
                }
            }
            yield return RoutineLoop.RunEnd;
        }
    }

    // Canvas objects are placed in design pixels.
    static Vector2 ScreenPoint(GameObject uiObject) => new(uiObject.Position.X, uiObject.Position.Y);

    IEnumerator Click(Vector2 at)
    {
        clickAt = at;
        return clickLoop.Next();
    }

    IEnumerator ClickSteps()
    {
        while (true)
        {
            var at = clickAt;
            World.Pointer.QueueMove(at);
            yield return null;
            World.Pointer.QueueDown(at);
            yield return null;
            World.Pointer.QueueUp(at);
            yield return null;
            yield return RoutineLoop.RunEnd;
        }
    }

    IEnumerator Drag(Vector2 from, Vector2 to)
    {
        dragFrom = from;
        dragTo = to;
        return dragLoop.Next();
    }

    IEnumerator DragMoves()
    {
        while (true)
        {
            var (from, to) = (dragFrom, dragTo);
            World.Pointer.QueueMove(from);
            yield return null;
            World.Pointer.QueueDown(from);
            yield return null;
            for (var step = 1; step <= DragSteps; step++)
            {
                World.Pointer.QueueMove(Vector2.Lerp(from, to, step / (float)DragSteps));
                yield return null;
            }
            World.Pointer.QueueUp(to);
            yield return null;
            yield return RoutineLoop.RunEnd;
        }
    }
}
