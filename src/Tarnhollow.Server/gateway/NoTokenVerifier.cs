namespace Tarnhollow.Server.Gateway;

/// <summary>With no backend registered no token can be verified, so every token is refused rather than trusted.</summary>
public sealed class NoTokenVerifier : ITokenVerifier
{
    public Task<string?> VerifyAsync(string token, CancellationToken cancel) => Task.FromResult<string?>(null);
}
