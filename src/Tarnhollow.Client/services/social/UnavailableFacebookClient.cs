/*
 * Stands in for the Facebook library by answering each request at once with the same error text.
 * The adapter's routines wait for these callbacks, so each method that takes one has to call it,
 * or a login or share would never end.
 */
namespace Tarnhollow.Client.Services;

/// <summary>Where no Facebook client is set up: it never initialises, so every sign-in ends not signed in.</summary>
public sealed class UnavailableFacebookClient : IFacebookClient
{
    const string Unavailable = "Facebook sign-in is not set up";

    public bool IsInitialized => false;
    public bool IsLoggedIn => false;
    public FacebookAccessToken? CurrentAccessToken => null;
    /// <summary>
    /// Reports completion although IsInitialized stays false; the adapter checks that property
    /// afterwards and logs the failure instead of waiting forever.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideGame) => onInitComplete();
    public void ActivateApp() { }
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback) => callback(new(Unavailable, false));
    public void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback) => callback(new(Unavailable, false));
    public void LogOut() { }
    public void GraphGet(string query, Action<GraphResult> callback) => callback(GraphResult.Failed(Unavailable));
    public void GraphPost(string query, GraphForm form, Action<GraphResult> callback) => callback(GraphResult.Failed(Unavailable));
    public void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Uri? photoUrl, Action<ShareLinkResult> callback) =>
        callback(new ShareLinkResult(Unavailable, false, "", ""));
}
