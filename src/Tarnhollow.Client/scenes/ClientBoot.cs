using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Scenes;

/// <summary>Registers the game's scenes, templates and packaged resources with a world.</summary>
public static class ClientBoot
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = LoginScene.Name;

    public static void Register(World world)
    {
        world.Resources.AddAssembly(typeof(ClientBoot).Assembly);
        world.Resources.RegisterTemplate(GenericPopup.TemplateName, PresentationTemplates.BuildPopup);
        ServiceTemplates.Register(world);
        BoardTemplates.Register(world);
        EffectTemplates.Register(world);
        BattleTemplates.Register(world);
        world.Scene.Register(DemoScene.Name, DemoScene.Build);
        world.Scene.Register(BoardSandboxScene.Name, BoardSandboxScene.Build);
        world.Scene.Register(BattleSandboxScene.Name, BattleSandboxScene.Build);
        world.Scene.Register(LoginScene.Name, LoginScene.Build);
        world.Scene.Register(MainMenuScene.Name, MainMenuScene.Build);
        world.Scene.Register(BattleScreenScene.Name, BattleScreenScene.Build);
        // Made before any scene, so its Escape comes before the screens' own.
        Keyboard.KeyHelp.Add(world);
    }
}
