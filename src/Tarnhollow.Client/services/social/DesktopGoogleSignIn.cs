using System.Net.Http.Headers;
using System.Text.Json;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The Google sign-in library of the desktop game. A sign-in is two authorisations: the first, redeemed here,
/// tells who the player is; the second, silent in the same browser session, is the server auth code the login
/// screen redeems with the game's client secret.
/// </summary>
public sealed class DesktopGoogleSignIn(DesktopOAuthClient oauth, HttpClient http) : IGoogleSignIn
{
    const string Scope = "openid profile email";

    public GoogleSignInConfiguration? Configuration { get; set; }

    public async Task<GoogleSignInUser> SignIn()
    {
        using var wait = new CancellationTokenSource(DesktopOAuthClient.PlayerWait);
        OAuthTokens tokens;
        try { tokens = await oauth.RedeemAsync(await oauth.AuthorizeAsync(Scope, silent: false, wait.Token), wait.Token); }
        catch (OAuthException e) when (e.Error == "access_denied") { throw new OperationCanceledException("The player closed the sign-in"); }
        catch (OAuthException e) { throw new GoogleSignInException(e.Error, e.Message); }

        using var me = new HttpRequestMessage(HttpMethod.Get, new Uri(oauth.Endpoints.Graph, "me"));
        me.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens.AccessToken);
        using var answer = await http.SendAsync(me);
        if (!answer.IsSuccessStatusCode) throw new GoogleSignInException("SIGN_IN_FAILED", $"the profile answered {(int)answer.StatusCode}");
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var profile = json.RootElement;

        OAuthAuthorization serverCode;
        try { serverCode = await oauth.AuthorizeAsync(Scope, silent: true, wait.Token); }
        catch (OAuthException e) { throw new GoogleSignInException(e.Error, e.Message); }
        return new GoogleSignInUser(Text(profile, "id"), Text(profile, "name"), Text(profile, "email"), tokens.IdToken, serverCode.Code)
        {
            AuthCodeVerifier = serverCode.CodeVerifier,
            AuthCodeRedirectUri = serverCode.RedirectUri,
        };
    }

    static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    public void SignOut() { }

    public void Disconnect() { }
}
