namespace Tarnhollow.Client.Services;

/// <summary>
/// The signed-in Google user. A server auth code issued under PKCE is redeemed with its verifier and redirect
/// address, which come with it.
/// </summary>
public sealed record GoogleSignInUser(string UserId, string DisplayName, string Email, string IdToken, string AuthCode)
{
    public string AuthCodeVerifier { get; init; } = "";
    public string AuthCodeRedirectUri { get; init; } = "";
}
