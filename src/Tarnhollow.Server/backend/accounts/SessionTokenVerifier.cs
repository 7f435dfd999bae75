using System.Globalization;
using Tarnhollow.Server.Gateway;

namespace Tarnhollow.Server.Backend.Accounts;

// The realtime hello's token is a login's session token; the gateway knows the player by the account id.
public sealed class SessionTokenVerifier(IPlayerSessions sessions) : ITokenVerifier
{
    public async Task<string?> VerifyAsync(string token, CancellationToken cancel) =>
        await sessions.VerifyAsync(token, cancel) is long accountId ? accountId.ToString(CultureInfo.InvariantCulture) : null;
}
