using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Scenes;

/// <summary>
/// A practice battle without the turn cycle: the saved team against the bot's, over a board on which every swap
/// is resolved at once, so cleared tiles charge the heroes and send units up their lanes.
/// </summary>
public static class BattleSandboxScene
{
    public const string Name = "battle";

    /// <summary>The heroes of the saved team when none is stored yet.</summary>
    public static readonly int[] DefaultTeam = [1, 2, 3, 4, 6];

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

        var grid = BoardBuilder.Build(world, new Vector2(0f, -0.7f));
        EffectTemplates.AddComboBanner(world);

        var match = world.Create("PVPManager");
        match.SetActive(false);
        var pvp = match.AddComponent<PVPManager>();
        pvp.whosePlayerTurn = true;
        var own = world.Create("PlayerTeam");
        own.LocalPosition = new Vector3(0, -1f, 0);
        var opposing = world.Create("EnemyTeam");
        opposing.LocalPosition = new Vector3(0, 1f, 0);
        pvp.playerTeamCommanders = [.. Enumerable.Range(0, 5).Select(i => BattleTemplates.BuildCommander(world, own, true, i))];
        pvp.enemyTeamCommanders = [.. Enumerable.Range(0, 5).Select(i => BattleTemplates.BuildCommander(world, opposing, false, i))];
        pvp.SetPlayerFormation((int)Formation.Vfin);
        pvp.RosterSetupRequested += pvp.CreateRoomQuickMatch;
        match.SetActive(true);
        BattleTemplates.AddBattleManagers(world, pvp.playerTeamCommanders);

        grid.OnTileSwapEnd += (_, _) => grid.DoFill();
    }
}
