/*
 * Gets tokens in two steps that the caller runs in order: AuthorizeAsync opens the browser and
 * waits on a local listener for the code, then RedeemAsync posts that code to the token endpoint.
 * The OAuthAuthorization passed between them also holds the PKCE verifier and the redirect
 * address, which the second request must repeat. No sign-in state is kept in the object; each
 * authorisation has its own listener, state and verifier.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Web;

namespace Tarnhollow.Client.Services;

/// <summary>
/// OAuth 2.0 for a desktop program: the authorisation code flow with PKCE (S256) in the system browser, redirected
/// to a loopback listener on a free port. The listener takes only the redirect that carries the state it sent,
/// answers it once and closes. A client secret is sent only when the service gave the game one.
/// </summary>
public sealed class DesktopOAuthClient(OAuthEndpoints endpoints, string clientId, string? clientSecret, ISystemBrowser browser, HttpClient http)
{
    /// <summary>
    /// HttpListener demands a prefix that ends in a slash, while the redirect address is sent
    /// without it; the path check therefore trims both sides.
    /// </summary>
    public const string CallbackPath = "/callback/";
    const string Answered = "<!doctype html><meta charset=\"utf-8\"><title>Tarnhollow</title><p>Signed in. You can close this window and return to the game.</p>";
    const string NotThis = "<!doctype html><meta charset=\"utf-8\"><title>Tarnhollow</title><p>This is not the sign-in the game is waiting for.</p>";

    public OAuthEndpoints Endpoints { get; } = endpoints;

    /// <summary>How long a sign-in waits for the player in the browser before it counts as cancelled.</summary>
    public static readonly TimeSpan PlayerWait = TimeSpan.FromMinutes(5);

    public async Task<OAuthAuthorization> AuthorizeAsync(string scope, bool silent, CancellationToken ct)
    {
        // 32 random bytes encode to 43 characters, the shortest verifier PKCE allows.
        var verifier = Base64Url(RandomNumberGenerator.GetBytes(32));
        // The hash covers the verifier's ASCII text, not the 32 raw bytes, since the text is what
        // the service receives and hashes later.
        var challenge = Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        var state = Base64Url(RandomNumberGenerator.GetBytes(16));
        using var listener = StartListener(out var redirect);
        // GetContextAsync takes no cancellation token, so cancelling stops the listener, which
        // makes the pending wait throw.
        using var stop = ct.Register(listener.Stop);

        // The collection returned here writes itself out as an encoded query string; a plain
        // NameValueCollection would not.
        var query = HttpUtility.ParseQueryString("");
        query["response_type"] = "code";
        query["client_id"] = clientId;
        query["redirect_uri"] = redirect;
        query["scope"] = scope;
        query["state"] = state;
        query["code_challenge"] = challenge;
        query["code_challenge_method"] = "S256";
        if (silent) query["prompt"] = "none";
        // Opened only once the listener is running, so even an immediate redirect finds the port
        // served.
        browser.Open(new UriBuilder(Endpoints.Authorize) { Query = query.ToString() }.Uri);

        while (true)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // Tells a stop caused by cancellation, reported as OperationCanceledException,
                // from a real listener failure, which is rethrown.
                ct.ThrowIfCancellationRequested();
                throw;
            }
            var answer = context.Request.QueryString;
            if (context.Request.Url?.AbsolutePath.TrimEnd('/') != CallbackPath.TrimEnd('/') || answer["state"] != state)
            {
                // A request with another path or without the right state gets a 400 and the wait
                // goes on, so a stray request cannot end the sign-in.
                await Reply(context, HttpStatusCode.BadRequest, NotThis);
                continue;
            }
            await Reply(context, HttpStatusCode.OK, Answered);
            if (answer["error"] is { } error) throw new OAuthException(error, answer["error_description"] ?? "");
            return new OAuthAuthorization(answer["code"] ?? throw new OAuthException("invalid_response", "no code"), verifier, redirect);
        }
    }

    public async Task<OAuthTokens> RedeemAsync(OAuthAuthorization authorization, CancellationToken ct)
    {
        var fields = new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = authorization.Code,
            ["redirect_uri"] = authorization.RedirectUri,
            ["code_verifier"] = authorization.CodeVerifier,
            ["client_id"] = clientId,
        };
        if (clientSecret is { Length: > 0 }) fields["client_secret"] = clientSecret;
        using var answer = await http.PostAsync(Endpoints.Token, new FormUrlEncodedContent(fields), ct);
        // Parsed before the status is checked, because a refusal also explains itself in JSON
        // through error and error_description.
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync(ct));
        var root = json.RootElement;
        if (!answer.IsSuccessStatusCode || !root.TryGetProperty("access_token", out var access))
            throw new OAuthException(Text(root, "error") is { Length: > 0 } e ? e : "invalid_grant", Text(root, "error_description"));
        return new OAuthTokens(access.GetString() ?? "", Text(root, "id_token"), Text(root, "scope"));
    }

    static string Text(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    // A free port is found by binding port 0, then taken by the listener; another process may take it in between.
    static HttpListener StartListener(out string redirect)
    {
        // Attempts 0 to 4 may fail and be retried with a new port; the exception of the sixth,
        // attempt 5, leaves the method.
        for (var attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            // The probe must let go of the port before the listener can take it.
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}{CallbackPath}");
            try
            {
                listener.Start();
                redirect = $"http://127.0.0.1:{port}{CallbackPath.TrimEnd('/')}";
                return listener;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    static async Task Reply(HttpListenerContext context, HttpStatusCode status, string page)
    {
        var bytes = Encoding.UTF8.GetBytes(page);
        context.Response.StatusCode = (int)status;
        context.Response.ContentType = "text/html; charset=utf-8";
        // Counted in encoded bytes, not characters, and set before the body is written.
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    /// <summary>
    /// Replaces or drops the characters with a meaning of their own in a URL: the bytes FB FF
    /// encode to "+/8=" and come out as "-_8".
    /// </summary>
    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
