namespace Tarnhollow.Server.Backend.Matches;

// For the room service: where a room's log goes when the room closes.
public interface IMatchLogs
{
    Task StoreAsync(StoredMatchLog log, CancellationToken ct = default);
}
