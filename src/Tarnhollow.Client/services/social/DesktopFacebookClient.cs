/*
 * Signs the player in through the browser and sends graph requests with the resulting token,
 * handing each outcome to a callback as a result object. Both login methods run SignInAsync, which
 * has the OAuth client authorise and redeem, then queues the new token and, after it, the
 * callback. GraphGet and GraphPost build a request for CallAsync, and ShareLink goes through
 * GraphPost. CurrentAccessToken is the shared state: it decides IsLoggedIn and whether a request
 * carries an Authorization header.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The Facebook client library of the desktop game: sign-in by <see cref="DesktopOAuthClient"/>, the graph calls
/// against the configured graph address with the access token. Answers come back on the world's main loop.
/// </summary>
public sealed class DesktopFacebookClient(World world, DesktopOAuthClient oauth, HttpClient http) : IFacebookClient
{
    const string Scope = "openid profile email";

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => CurrentAccessToken != null;
    public FacebookAccessToken? CurrentAccessToken { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        IsInitialized = true;
        world.MainLoop.Post(onInitComplete);
    }

    public void ActivateApp() => world.Log.Info("Facebook: the app is active");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback) =>
        _ = SignInAsync(permissions, callback);

    // The development provider lets any signed-in account post: publishing is granted with a fresh sign-in.
    public void LogInWithPublishPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback) =>
        _ = SignInAsync([.. CurrentAccessToken?.Permissions ?? [], .. permissions], callback);

    /// <summary>
    /// Folds success, cancellation and the expected failures into one callback. The permissions are
    /// not sent to the service, which is asked for Scope; they are recorded with the token as
    /// given.
    /// </summary>
    async Task SignInAsync(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback)
    {
        FacebookLoginResult result;
        using var wait = new CancellationTokenSource(DesktopOAuthClient.PlayerWait);
        try
        {
            var tokens = await oauth.RedeemAsync(await oauth.AuthorizeAsync(Scope, silent: false, wait.Token), wait.Token);
            // Queued ahead of the callback below, so a loop that runs its posts in order has the
            // token in place when the callback looks for it.
            world.MainLoop.Post(() => CurrentAccessToken = new FacebookAccessToken(tokens.AccessToken, permissions));
            result = new FacebookLoginResult("", false);
        }
        catch (Exception e) when (e is OperationCanceledException || e is OAuthException { Error: "access_denied" })
        {
            // Reached when PlayerWait runs out as well as when the player refuses; both count as
            // cancelled, with no error text.
            result = new FacebookLoginResult("", true);
        }
        catch (Exception e) when (e is OAuthException or HttpRequestException or System.Text.Json.JsonException or System.Net.HttpListenerException)
        {
            result = new FacebookLoginResult(e.Message, false);
        }
        world.MainLoop.Post(() => callback(result));
    }

    public void LogOut() => CurrentAccessToken = null;

    public void GraphGet(string query, Action<GraphResult> callback) =>
        _ = CallAsync(new HttpRequestMessage(HttpMethod.Get, Address(query)), callback);

    public void GraphPost(string query, GraphForm form, Action<GraphResult> callback)
    {
        var body = new MultipartFormDataContent();
        foreach (var (name, value) in form.Fields) body.Add(new StringContent(value), name);
        foreach (var (name, (data, fileName)) in form.Files)
        {
            var part = new ByteArrayContent(data);
            part.Headers.ContentType = new MediaTypeHeaderValue("image/png");
            body.Add(part, name, fileName);
        }
        _ = CallAsync(new HttpRequestMessage(HttpMethod.Post, Address(query)) { Content = body }, callback);
    }

    public void ShareLink(Uri contentUrl, string contentTitle, string contentDescription, Uri? photoUrl, Action<ShareLinkResult> callback)
    {
        var form = new GraphForm();
        form.AddField("link", contentUrl.ToString());
        form.AddField("name", contentTitle);
        form.AddField("message", contentDescription);
        if (photoUrl != null) form.AddField("picture", photoUrl.ToString());
        GraphPost("me/feed", form, result => callback(new ShareLinkResult(result.Error, result.Cancelled,
            result.ResultDictionary?["id"]?.ToString() ?? "", result.RawResult)));
    }

    /// <summary>
    /// A leading slash would make the query resolve from the host's root and lose the graph
    /// address's own path: under /graph/, "/me/feed" would give /me/feed, while the trimmed form
    /// gives /graph/me/feed.
    /// </summary>
    Uri Address(string query) => new(oauth.Endpoints.Graph, query.TrimStart('/'));

    async Task CallAsync(HttpRequestMessage request, Action<GraphResult> callback)
    {
        GraphResult result;
        try
        {
            using (request)
            {
                // Read before the first await, so the request uses the token held when the call
                // was made; with no token the header is left out.
                if (CurrentAccessToken is { } token) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.TokenString);
                using var answer = await http.SendAsync(request);
                var bytes = await answer.Content.ReadAsByteArrayAsync();
                if (answer.Content.Headers.ContentType?.MediaType == "image/png" && answer.IsSuccessStatusCode)
                    result = PngPicture.TryDecode(bytes) is { } image
                        ? new GraphResult("", false, null, new PixelImageResult(image, bytes), "")
                        : GraphResult.Failed("The picture could not be read");
                else
                {
                    var text = System.Text.Encoding.UTF8.GetString(bytes);
                    // An answer that is valid JSON but no object, such as a list, leaves json
                    // null; its text still reaches the caller as the raw result.
                    var json = JsonNode.Parse(text) as JsonObject;
                    // The service's own message wins over the status: a 400 with
                    // {"error":{"message":"Bad link"}} gives "Bad link", a 503 with {} gives "HTTP
                    // 503".
                    var error = answer.IsSuccessStatusCode ? "" : json?["error"]?["message"]?.ToString() ?? $"HTTP {(int)answer.StatusCode}";
                    result = new GraphResult(error, false, json, null, text);
                }
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            result = GraphResult.Failed(e.Message);
        }
        world.MainLoop.Post(() => callback(result));
    }
}
