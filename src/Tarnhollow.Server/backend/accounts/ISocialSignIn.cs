using Microsoft.AspNetCore.Http;

namespace Tarnhollow.Server.Backend.Accounts;

// For social sign-in: once the social token is verified, one call finds or makes the account, opens a session
// and sets the session cookie on the answer. The ticket's token is also what the answer hands out as its
// access token.
public interface ISocialSignIn
{
    Task<SessionTicket> SignInAsync(SocialIdentity identity, HttpResponse response, CancellationToken ct = default);
}
