namespace Tarnhollow.Client.Services;

/// <summary>An authorisation code, with the verifier and the redirect address it must be redeemed with.</summary>
public sealed record OAuthAuthorization(string Code, string CodeVerifier, string RedirectUri);
