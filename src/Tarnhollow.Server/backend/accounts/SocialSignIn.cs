/*
 * Signs a verified social identity in: its user name is made fit, the account found or made, a
 * session opened and its cookie written.
 */
using Microsoft.AspNetCore.Http;

namespace Tarnhollow.Server.Backend.Accounts;

public sealed class SocialSignIn(AccountStore accounts, SessionStore sessions) : ISocialSignIn
{
    public async Task<SessionTicket> SignInAsync(SocialIdentity identity, HttpResponse response, CancellationToken ct = default)
    {
        var accountId = await accounts.FindOrCreateSocialAsync(identity with { UserName = AccountNames.FromSocial(identity.UserName) }, ct);
        var ticket = await sessions.OpenAsync(accountId, ct);
        // Must run before the answer's body starts, as the cookie is a response header.
        SessionCookie.Write(response, ticket);
        return ticket;
    }
}
