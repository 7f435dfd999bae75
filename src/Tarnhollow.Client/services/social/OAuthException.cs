namespace Tarnhollow.Client.Services;

/// <summary>An authorisation that failed: the service's error code (such as "access_denied") and its description.</summary>
public sealed class OAuthException(string error, string description) : Exception(error + (description.Length > 0 ? ": " + description : ""))
{
    public string Error { get; } = error;
}
