namespace Tarnhollow.Client.Services;

/// <summary>One service's addresses: where the player authorises, where a code is redeemed, where its calls go.</summary>
public sealed record OAuthEndpoints(Uri Authorize, Uri Token, Uri Graph);
