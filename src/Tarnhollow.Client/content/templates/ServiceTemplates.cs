using System.Numerics;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>The long-lived online objects: the request queue with its small indicator, and the backend calls.</summary>
public static class ServiceTemplates
{
    public const int MiniLoadingSortingOrder = 890;

    public static void Register(World world) => world.Resources.RegisterTemplate(WWWManager.TemplateName, BuildWWWManager);

    /// <summary>
    /// Lets the world make its request queue on first use, so the backend calls go out over the network, and adds
    /// the analytics gateway writing to a file in <paramref name="logFolder"/> and to the server.
    /// </summary>
    public static void GoOnline(World world, string logFolder)
    {
        WWWManager.UseWorld(world);
        AddAnalytics(world, wrapper => [new JsonLinesAnalyticsSink(logFolder), new ServerAnalyticsSink(wrapper)]);
    }

    /// <summary>Adds the analytics gateway with the sinks made for it (a copy destroys itself when one already runs).</summary>
    public static AnalyticsWrapper AddAnalytics(World world, Func<AnalyticsWrapper, IAnalyticsSink[]> sinks)
    {
        var root = world.Create("AnalyticsWrapper");
        root.SetActive(false);
        var wrapper = root.AddComponent<AnalyticsWrapper>();
        wrapper.client = new AnalyticsClient(sinks(wrapper));
        root.SetActive(true);
        return AnalyticsWrapper.instance ?? wrapper;
    }

    /// <summary>The "WWWManager" template: the manager, the loading panel it raises, and a small corner indicator.</summary>
    public static GameObject BuildWWWManager(World world, GameObject? parent)
    {
        if (LoadJingle.instance == null) PresentationTemplates.AddLoadJingle(world);
        var root = world.Create(WWWManager.TemplateName, parent);
        root.SetActive(false);
        var manager = root.AddComponent<WWWManager>();

        var mini = UiKit.Canvas(world, "MiniLoading", MiniLoadingSortingOrder);
        mini.SetParent(root);
        var badge = UiKit.Panel(mini, "Badge", new Vector2(640, 1220), new Vector2(120, 44), Palette.Slate.WithAlpha(0.85f), Shape.RoundedRectangle);
        UiKit.Label(badge.GameObject, "Text", "• • •", Vector2.Zero, new Vector2(120, 44), 26f, Palette.Gold, bold: true);
        mini.SetActive(false);
        manager.miniLoadingScreen = mini;

        root.SetActive(true);
        return root;
    }

    /// <summary>Adds the backend calls to the scene unless they already run.</summary>
    public static BackendInterface AddBackend(World world) =>
        BackendInterface.instance ?? world.Create("BackendInterface").AddComponent<BackendInterface>();
}
