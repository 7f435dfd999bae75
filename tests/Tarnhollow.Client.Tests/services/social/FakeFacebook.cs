/*
 * Plays the Facebook client library for the social tests, answering on the caller's stack from
 * fields the test sets beforehand. Init stores a completion that runs at once or, with HoldInit,
 * waits for FinishInit. A sign-in that is not cancelled sets the login state and the token, and
 * LogOut clears both. GraphGet chooses its answer by the shape of the query and records the query,
 * so tests can count fetches as well as read results.
 */
using System.Text.Json.Nodes;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Services.Social;

/// <summary>
/// A Facebook client library played by the test: it counts what is asked of it, signs in or not as told, and
/// holds its initialisation until the test finishes it when <see cref="HoldInit"/> is set.
/// </summary>
sealed class FakeFacebook : IFacebookClient
{
    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn { get; private set; }
    public FacebookAccessToken? CurrentAccessToken { get; private set; }

    public bool HoldInit;
    public bool Cancel;
    public string Id = "10001";
    public string Token = "fb-token-1";
    public JsonObject Friends = JsonNode.Parse("""{"data":[{"id":"7","name":"Ana"},{"id":"8","name":"Bo"}],"summary":{"total_count":2}}""")!.AsObject();

    public int InitCount;
    public int ActivateCount;
    public readonly List<string> Queries = [];
    Action? pendingInit;

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        InitCount++;
        // The completion sets IsInitialized before it calls back, so the caller already sees an
        // initialised library inside onInitComplete.
        pendingInit = () =>
        {
            IsInitialized = true;
            onInitComplete();
        };
        if (!HoldInit) FinishInit();
    }

    public void FinishInit()
    {
        // Clearing the field before the call makes a second FinishInit do nothing, and keeps a
        // completion stored by an Init called from within the callback.
        var init = pendingInit;
        pendingInit = null;
        init?.Invoke();
    }

    public void ActivateApp() => ActivateCount++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback)
    {
        // Cancelling leaves the login state and token as they were, but the callback below still
        // runs, with the cancelled flag set.
        if (!Cancel)
        {
            IsLoggedIn = true;
            CurrentAccessToken = new FacebookAccessToken(Token, permissions);
        }
        callback(new FacebookLoginResult("", Cancel));
    }

    public void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback) =>
        callback(new FacebookLoginResult("not granted", false));

    public void LogOut()
    {
        IsLoggedIn = false;
        CurrentAccessToken = null;
    }

    public void GraphGet(string query, Action<GraphResult> callback)
    {
        Queries.Add(query);
        // Friends are cloned, so a test may edit Friends later without changing a result already
        // handed out. Each picture query builds a new image, so equal references prove that the
        // caller kept the first one.
        if (query == "me") callback(new GraphResult("", false, new JsonObject { ["id"] = Id, ["name"] = "Facebook Player" }, null, ""));
        else if (query.StartsWith("me/friends")) callback(new GraphResult("", false, (JsonObject)Friends.DeepClone(), null, ""));
        else if (query.EndsWith("/picture")) callback(new GraphResult("", false, null, new PixelImageResult(new PixelImage(2, 2), []), ""));
        else callback(GraphResult.Failed("unknown query"));
    }

    public void GraphPost(string query, GraphForm form, Action<GraphResult> callback) => callback(GraphResult.Failed("not here"));

    public void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Uri? photoUrl, Action<ShareLinkResult> callback) =>
        callback(new ShareLinkResult("", false, "post-1", "{}"));
}
