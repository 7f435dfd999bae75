using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>The social adapters' manager, with the client libraries a host or a test gives it.</summary>
public static class SocialTemplates
{
    /// <summary>Where the sign-in pages open: the system browser unless a host or a test says otherwise.</summary>
    public static ISystemBrowser Browser { get; set; } = new SystemBrowser();

    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Makes the client libraries of one world; the host sets these before the first sign-in.</summary>
    public static Func<World, IFacebookClient> FacebookClient { get; set; } = world =>
        new DesktopFacebookClient(world, new DesktopOAuthClient(Login(world).FacebookEndpoints, Login(world).FacebookClientId, null, Browser, Http), Http);

    public static Func<World, IGoogleSignIn> GoogleClient { get; set; } = world =>
        new DesktopGoogleSignIn(new DesktopOAuthClient(Login(world).GoogleEndpoints, Login(world).GoogleOauthId, Login(world).GoogleOauthSecret, Browser, Http), Http);

    static LoginSettings Login(World world) => WorldSettings.Of(world).Login;

    /// <summary>Adds the manager unless one already runs.</summary>
    public static SNSManager AddSNSManager(World world)
    {
        if (SNSManager.instance is { } running) return running;
        var manager = world.Create("SNSManager").AddComponent<SNSManager>();
        manager.facebookClient = () => FacebookClient(world);
        manager.googleClient = () => GoogleClient(world);
        manager.googleWebClientId = Login(world).GoogleOauthId;
        return manager;
    }
}
