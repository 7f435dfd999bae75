/*
 * Keeps the authorisation state that outgoing requests copy into their headers, and renews it when
 * the backend turns a token down. A sign-in's token goes through UpdateAuthorization, which sets
 * the Authorization header and keeps the refresh token for later. When an answer asks for a
 * refresh and CanReAuth agrees, the request routine runs IEnRefreshAuth, which hands the new token
 * to UpdateAuthorization again. The session itself is read from the cookie jar or that header, and
 * ForgetSession clears both.
 */
using System.Collections;
using System.Net;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

// The authorisation headers and the token refresh.
public sealed partial class WWWManager
{
    public const int RefreshAttempts = 3;
    public const float RefreshPauseSeconds = 3f;

    /// <summary>
    /// A null token changes nothing: the earlier header and refresh token stay in force.
    /// </summary>
    public void UpdateAuthorization(D_AccessToken? _auth)
    {
        // 1.
        if (_auth == null)
        {
            World.Log.Warning("Access token is null!");
            return;
        }

        // 2.
        var type = _auth.token_type ?? "";
        // "bearer" becomes "Bearer"; an empty type is passed over because type[0] would throw on
        // it.
        var capitalised = type.Length == 0 ? type : char.ToUpperInvariant(type[0]) + type[1..];
        authHeaders["Authorization"] = string.Format("{0} {1}", capitalised, _auth.access_token);

        // 3.
        refreshAuthParams = ["refresh_token", _auth.refresh_token ?? "", "scope"];
    }

    public void ClearAuthorization()
    {
        authHeaders.Remove("Authorization");
        // With no parameters CanReAuth is false, so an answer with result code 1 is delivered to
        // its caller instead of starting a refresh.
        refreshAuthParams = null;
    }

    /// <summary>
    /// The session of the player's last sign-in, as the backend reads it: its cookie, else the bearer token of a
    /// social login; null while nobody is signed in. Read afresh each time, so a later sign-in's session is the one
    /// given.
    /// </summary>
    public string? SessionToken
    {
        get
        {
            var cookie = cookies.GetCookies(new Uri(WorldSettings.Of(World).Backends.PHP_URL_ROOT))[WebConstants.SessionCookie];
            if (cookie is { Expired: false, Value.Length: > 0 }) return cookie.Value;
            // "Bearer abc" gives "abc"; another scheme, or a prefix with only blanks after it,
            // gives null.
            return authHeaders.TryGetValue("Authorization", out var header) && header.StartsWith(BearerPrefix, StringComparison.OrdinalIgnoreCase)
                ? header[BearerPrefix.Length..].Trim() is { Length: > 0 } token ? token : null
                : null;
        }
    }

    const string BearerPrefix = "Bearer ";

    /// <summary>Signing out ends the session here: no later call or connection goes as that player.</summary>
    public void ForgetSession()
    {
        // CookieContainer has no removal method, so the cookie is marked expired, whichever
        // address it was set for.
        foreach (Cookie cookie in cookies.GetAllCookies())
            if (cookie.Name == WebConstants.SessionCookie) cookie.Expired = true;
        ClearAuthorization();
    }

    /// <summary>
    /// IEnRefreshAuth reads entries 0 and 1, the field name and the refresh token, so fewer than
    /// two can't be used.
    /// </summary>
    public bool CanReAuth() => refreshAuthParams is { Length: > 1 };

    /// <summary>
    /// Replaces the whole dictionary, the default Accept entry included, and keeps the caller's
    /// instance rather than a copy.
    /// </summary>
    public void SetAuthHeaders(Dictionary<string, string> _headers) => authHeaders = _headers;

    public void AddHeader(string _key, string _value) => authHeaders[_key] = _value;

    /// <summary>
    /// The callback must run on success and on failure alike: the request routine lowers
    /// refreshingAuth in it, and requests on other channels wait for that flag.
    /// </summary>
    public IEnumerator IEnRefreshAuth(string[] _parameters, Action? _callback)
    {
        // 1.
        yield return null;
        var attemptsLeft = RefreshAttempts;
        var error = "";

        while (attemptsLeft > 0)
        {
            // 2.
            attemptsLeft--;
            var form = new WWWForm();
            foreach (var (key, value) in addFormBody) form.AddField(key, value);
            form.AddField(_parameters[0], _parameters[1]);
            // Built anew for each attempt, since Transfer disposes the message. It is sent
            // directly, not queued: the channel that asked is itself waiting for this routine.
            var message = new HttpRequestMessage(HttpMethod.Post, refreshTokenUrl ?? WorldSettings.Of(World).Backends.URL_ROOT + WebConstants.URL_OAUTH_REFRESH) { Content = form.ToContent() };
            message.Headers.TransferEncodingChunked = false;
            var transfer = Send(message);
            yield return Wait.For(transfer);
            var result = transfer.Result;

            // 3.
            var success = false;
            if (result.error != null)
            {
                error = "Web Request error " + result.error;
                World.Log.Error(error);
            }
            else
            {
                // An unreadable answer counts as a failed attempt and is tried again like a
                // transport error.
                try
                {
                    var answer = BackendJson.Read<WWWResultData<D_RefreshToken>>(result.text);
                    if (answer.resultCode != 0)
                    {
                        error = "Refresh authorization failed: " + answer.resultCode + " " + answer.message;
                        World.Log.Warning(error);
                    }
                    else
                    {
                        UpdateAuthorization(answer.data?.access_token);
                        success = true;
                    }
                }
                catch (Exception e)
                {
                    error = "Parsing error in IEnRefreshAuth: " + e.Message + " " + result.text;
                    World.Log.Warning(error);
                }
            }

            // 4.
            if (success)
            {
                _callback?.Invoke();
                yield break;
            }
            // The pause follows the last attempt too, so three failures take at least 9 seconds
            // before the error is reported.
            yield return Wait.RealtimeSeconds(RefreshPauseSeconds);
        }

        // 5.
        OnConnectionError(-1, error);
        _callback?.Invoke();
    }
}
