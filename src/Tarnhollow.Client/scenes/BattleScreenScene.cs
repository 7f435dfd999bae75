using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Scenes;

/// <summary>
/// The battle screen: the roster screen first, then the board between both teams with the turn cycle, the ability
/// panel, the banners and the end screen that leads back to the menu. The menu's flags choose the mode.
/// </summary>
public static class BattleScreenScene
{
    public const string Name = "10_BattleScreen";

    /// <summary>Where the board's cells are centred; the teams stand above and below, all around the camera's rest.</summary>
    public static readonly Vector2 BoardCentre = new(0f, -2.5f);

    /// <summary>The own team stands this far above its place under the board, clear of the turn strip at the foot of the screen.</summary>
    public const float PlayerTeamY = 0.45f;

    /// <summary>
    /// The battle's extent in world heights: from the top of the opponent's front portraits to the bottom of the own
    /// back row's bars. The 7.5-unit view holds it whole.
    /// </summary>
    public const float BattleTop = 3.7f;
    public const float BattleBottom = -8.7f;

    // Pools filled before the first turn, above the most seen in autoplayed matches of every difficulty (11 units of
    // a colour, 18 tinted and 23 lightning bursts, 20 chain segments and 23 glows, 22 hit effects at once in forty;
    // thirty more went past 24 hit effects, and past 20 and 24 bursts); a match that needs more grows them.
    const int UnitsReservedPerColour = 12;
    const int ChainSegmentsReserved = 24;
    const int ChainGlowsReserved = 28;
    // Chains at once: one a rainbow, and a settled board sets off at most one rainbow a colour.
    const int ChainsReserved = 6;
    const int HitEffectsReserved = 40;
    const int TintedBurstsReserved = 32;
    const int LightningBurstsReserved = 48;
    // Plain and empty tiles: at most 56 and 23 were out at once.
    const int PlainTilesReserved = 72;
    const int EmptyTilesReserved = 32;
    const int BombTilesReserved = 12;
    const int RainbowTilesReserved = 6;
    // Tweens and routines at once: at most 111 and 108 were seen.
    const int TweensReserved = 256;
    const int RoutinesReserved = 256;

    public static void Build(World world)
    {
        world.Tweens.Reserve(TweensReserved);
        world.Routines.Reserve(RoutinesReserved);
        NumberTexts.Prepare();
        var cameraRoot = world.Create("Main Camera");
        cameraRoot.SetActive(false);
        cameraRoot.AddComponent<Camera>().BackgroundColour = Palette.Night;
        cameraRoot.AddComponent<C_Camera>();
        cameraRoot.SetActive(true);
        PresentationTemplates.AddAudioManager(world);
        PlayerTemplates.AddPlayerData(world);
        ServiceTemplates.AddBackend(world);
        BugReporterTemplates.AddBugReporter(world);

        var grid = BoardBuilder.Build(world, BoardCentre);
        // The board has started its effects on waking, so the pools filled now are kept.
        grid.controllerTileClearEffect?.Reserve(TintedBurstsReserved, LightningBurstsReserved);
        grid.Lightning.Reserve(ChainSegmentsReserved, ChainGlowsReserved, ChainsReserved);
        grid.ReserveTiles(PlainTilesReserved, EmptyTilesReserved, BombTilesReserved, RainbowTilesReserved);
        PendingClearTemplates.AddOutlines(world, grid);
        EffectTemplates.AddComboBanner(world);

        // The controller wakes once every part it is handed exists.
        var match = world.Create("PVPManager");
        match.SetActive(false);
        var pvp = match.AddComponent<PVPManager>();
        world.Create("OpponentAwayWatch").AddComponent<OpponentAwayWatch>();
        pvp.battleTop = BattleTop;
        pvp.battleBottom = BattleBottom;
        var own = world.Create("PlayerTeam");
        own.LocalPosition = new Vector3(0f, BoardCentre.Y + PlayerTeamY, 0f);
        var opposing = world.Create("EnemyTeam");
        opposing.LocalPosition = new Vector3(0f, BoardCentre.Y + 1.7f, 0f);
        pvp.playerTeamCommanders = [.. Enumerable.Range(0, PVPManager.TeamSize).Select(i => BattleTemplates.BuildCommander(world, own, true, i))];
        pvp.enemyTeamCommanders = [.. Enumerable.Range(0, PVPManager.TeamSize).Select(i => BattleTemplates.BuildCommander(world, opposing, false, i))];
        foreach (var c in pvp.playerTeamCommanders.Concat(pvp.enemyTeamCommanders))
        {
            // A skill may fire at every opponent at once.
            c.ReserveShots(PVPManager.TeamSize);
            c.GameObject.SetActive(false);
        }

        BattleTemplates.AddBattleManagers(world, pvp.playerTeamCommanders).Reserve(UnitsReservedPerColour);
        S_DamageManager.instance?.Reserve(HitEffectsReserved);
        FeedbackTemplates.AddFeedbackBanner(world, pvp);
        TurnTemplates.AddTurnDisplays(world, pvp, BoardCentre);
        BoardEffectTemplates.AddBoardEffects(world, pvp, grid);
        var panel = AbilityPanelTemplates.AddAbilityPanel(world);
        // Skills without a target fire at the lane last entered, and ignore it: starting at the first lane lets them
        // fire before any targeted skill has been aimed.
        panel.highlightedLane = 0;
        RosterTemplates.AddRosterScreen(world, pvp);
        EndScreenTemplates.AddEndScreen(world, pvp, panel);
        CoachTemplates.AddCoach(world);
        Keyboard.BattleKeys.Add(world, pvp, grid, panel);
        match.SetActive(true);
    }
}
