namespace Tarnhollow.Client.Services;

// The answer of a social sign-in; either member may be missing from it.
public sealed record D_LoginResult
{
    public string message = "";
    public D_AccountData? user;
    public D_AccessToken? access_token;
}
