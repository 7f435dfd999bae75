namespace Tarnhollow.Server.Backend.Accounts;

// An open session: the token given to the client once (as a cookie, and usable as the realtime hello token)
// and when it stops being valid.
public sealed record SessionTicket(long AccountId, string Token, DateTimeOffset ExpiresAt);
