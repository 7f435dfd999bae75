/*
 * Holds the options for a Google sign-in as an immutable record, so an attempt can vary them only
 * through a copy.
 */
namespace Tarnhollow.Client.Services;

/// <summary>What a Google sign-in asks for.</summary>
public sealed record GoogleSignInConfiguration
{
    public required string WebClientId { get; init; }
    public bool RequestIdToken { get; init; }
    public bool RequestAuthCode { get; init; }
    public bool UseGameSignIn { get; init; }
    public IReadOnlyList<string> AdditionalScopes { get; init; } = [];
}
