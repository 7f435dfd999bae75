namespace Tarnhollow.Server.Gateway;

/// <summary>Checks a backend session token sent with <c>hello</c>; null when it cannot be verified.</summary>
public interface ITokenVerifier
{
    Task<string?> VerifyAsync(string token, CancellationToken cancel);
}
