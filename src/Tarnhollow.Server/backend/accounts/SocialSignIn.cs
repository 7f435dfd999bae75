using Microsoft.AspNetCore.Http;

namespace Tarnhollow.Server.Backend.Accounts;

public sealed class SocialSignIn(AccountStore accounts, SessionStore sessions) : ISocialSignIn
{
    public async Task<SessionTicket> SignInAsync(SocialIdentity identity, HttpResponse response, CancellationToken ct = default)
    {
        if (!AccountNames.IsUserName(identity.UserName)) throw new ArgumentException("not a valid user name", nameof(identity));
        var accountId = await accounts.FindOrCreateSocialAsync(identity, ct);
        var ticket = await sessions.OpenAsync(accountId, ct);
        SessionCookie.Write(response, ticket);
        return ticket;
    }
}
