namespace Tarnhollow.Client.Services;

/// <summary>What a redeemed code gives: the access token, and the identity token when one was asked for.</summary>
public sealed record OAuthTokens(string AccessToken, string IdToken, string Scope);
