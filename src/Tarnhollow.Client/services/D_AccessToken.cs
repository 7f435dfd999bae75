/*
 * Carries the token fields from which WWWManager.UpdateAuthorization builds its header and refresh
 * parameters.
 */
namespace Tarnhollow.Client.Services;

public sealed record D_AccessToken
{
    public string token_type = "";
    public int expires_in;
    public string access_token = "";
    public string refresh_token = "";
}
