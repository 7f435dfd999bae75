using Tarnhollow.Engine;

namespace Tarnhollow.Client.Scenes;

/// <summary>
/// The battle scene the menu opens. Until the whole match is assembled it is the battle sandbox, so a practice
/// started from the menu leads to a board that can be played.
/// </summary>
public static class BattleScreenScene
{
    public const string Name = "10_BattleScreen";

    public static void Build(World world) => BattleSandboxScene.Build(world);
}
