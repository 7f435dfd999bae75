namespace Tarnhollow.Client.Services;

// The payload of a token-refresh answer.
public sealed record D_RefreshToken
{
    public D_AccessToken? access_token;
}
