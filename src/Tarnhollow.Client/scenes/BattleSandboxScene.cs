using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Scenes;

/// <summary>
/// A practice battle: the saved team against the bot's over the board, with the turn cycle, the ability panel,
/// the feedback banner and the board's skill effects. The heroes start charged so every skill can be tried.
/// </summary>
public static class BattleSandboxScene
{
    public const string Name = "battle";

    /// <summary>The heroes of the saved team when none is stored yet.</summary>
    public static readonly int[] DefaultTeam = [1, 2, 3, 4, 6];

    /// <summary>Logged once both teams stand, charged, with the ability panel shown.</summary>
    public const string Ready = "battle: ready";

    /// <summary>Logged when a hero's main skill is asked for from the panel: the hero's name follows.</summary>
    public const string MainSkill = "battle: main skill of ";

    public static void Build(World world)
    {
        // A wider view than the default, so both teams fit around the board until the battle camera fits the screen.
        var camera = world.Create("Main Camera").AddComponent<Camera>();
        camera.BackgroundColour = Palette.Night;
        camera.OrthographicSize = 7.6f;
        PresentationTemplates.AddAudioManager(world);
        var profile = PlayerTemplates.AddPlayerData(world);
        profile.isPracticeMode = true;
        for (var slot = 0; slot < DefaultTeam.Length; slot++)
            profile.equippedCommander[slot] = profile.ReturnCommanderDefinition(DefaultTeam[slot]);

        var boardCentre = new Vector2(0f, -0.7f);
        var grid = BoardBuilder.Build(world, boardCentre);
        EffectTemplates.AddComboBanner(world);

        var match = world.Create("PVPManager");
        match.SetActive(false);
        var pvp = match.AddComponent<PVPManager>();
        pvp.whosePlayerTurn = true;
        var own = world.Create("PlayerTeam");
        own.LocalPosition = new Vector3(0, -0.3f, 0);
        var opposing = world.Create("EnemyTeam");
        opposing.LocalPosition = new Vector3(0, 1f, 0);
        pvp.playerTeamCommanders = [.. Enumerable.Range(0, 5).Select(i => BattleTemplates.BuildCommander(world, own, true, i))];
        pvp.enemyTeamCommanders = [.. Enumerable.Range(0, 5).Select(i => BattleTemplates.BuildCommander(world, opposing, false, i))];
        pvp.SetPlayerFormation((int)Formation.Vfin);
        // Skills may be tried at once, before the first skill phase opens them.
        pvp.enablePostPhaseSkill = true;
        match.SetActive(true);
        BattleTemplates.AddBattleManagers(world, pvp.playerTeamCommanders);
        FeedbackTemplates.AddFeedbackBanner(world, pvp);
        TurnTemplates.AddTurnDisplays(world, pvp, boardCentre);
        BoardEffectTemplates.AddBoardEffects(world, pvp, grid);
        var panel = AbilityPanelTemplates.AddAbilityPanel(world);
        pvp.RosterSetupRequested += () =>
        {
            pvp.CreateRoomQuickMatch();
            panel.ToggleShowAbilityPanel(true);
            // The heroes start charged, so every skill can be tried at once.
            foreach (var hero in pvp.playerTeamCommanders)
            {
                hero.IncreaseCharges(true, hero.maxCharges);
                hero.MainSkillRequested += (c, lane) => world.Log.Info($"{MainSkill}{c.commanderName} at lane {lane}");
            }
            match.AddComponent<ReadyNotice>();
        };

    }

    // Says the scene is ready once the panel has slid in and the heroes stand in their places.
    sealed class ReadyNotice : Component
    {
        protected override void Start() => StartRoutine(Notice());

        System.Collections.IEnumerator Notice()
        {
            yield return Wait.Seconds(1f);
            World.Log.Info(Ready);
        }
    }
}
