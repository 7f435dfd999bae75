namespace Tarnhollow.Server.Backend.Matches;

// For the room service: the result its match plugin decided. Call it before the result event goes to the
// clients, so their own updates find it. An account is null for a player who sent no verified token. A rated
// result (a public search's match between two accounts) also moves both ratings.
public interface IMatchResults
{
    Task<long> RecordDecidedAsync(string room, long? winnerAccountId, long? loserAccountId, bool rated = false, CancellationToken ct = default);
}
