namespace Tarnhollow.Client.Services;

/// <summary>
/// The Facebook client library as the adapter uses it. Every callback arrives on the main loop.
/// </summary>
public interface IFacebookClient
{
    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    FacebookAccessToken? CurrentAccessToken { get; }

    /// <summary><paramref name="onHideGame"/> gets false while the library's own screens cover the game.</summary>
    void Init(Action onInitComplete, Action<bool> onHideGame);
    void ActivateApp();
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback);
    void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback);
    void LogOut();
    void GraphGet(string query, Action<GraphResult> callback);
    void GraphPost(string query, GraphForm form, Action<GraphResult> callback);
    void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Uri? photoUrl, Action<ShareLinkResult> callback);
}
