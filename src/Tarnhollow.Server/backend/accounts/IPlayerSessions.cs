namespace Tarnhollow.Server.Backend.Accounts;

// For the room service: the account behind a session token sent in the realtime hello.
public interface IPlayerSessions
{
    // The account of a valid, unexpired session token; null for anything else.
    Task<long?> VerifyAsync(string token, CancellationToken ct = default);
}
