namespace Tarnhollow.Client.Services;

// Declared for the social resource's account answer.
public sealed record D_SocialData
{
    public D_AccountData? user;
    public D_AccessToken? access_token;
}
