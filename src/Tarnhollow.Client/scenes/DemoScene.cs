using Tarnhollow.Engine;

namespace Tarnhollow.Client.Scenes;

/// <summary>Shows the loading panel and two stacked popups: a look at text, images, tweens and input.</summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Build(World world)
    {
        var camera = world.Create("Main Camera");
        camera.AddComponent<Camera>();
    }
}
