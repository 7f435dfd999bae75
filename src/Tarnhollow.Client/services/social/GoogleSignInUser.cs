namespace Tarnhollow.Client.Services;

/// <summary>The signed-in Google user.</summary>
public sealed record GoogleSignInUser(string UserId, string DisplayName, string Email, string IdToken, string AuthCode);
