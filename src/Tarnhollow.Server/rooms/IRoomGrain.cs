namespace Tarnhollow.Server.Rooms;

/// <summary>One room: its members and its match plugin.</summary>
public interface IRoomGrain : IGrainWithGuidKey
{
    /// <param name="account">The backend account of the player's verified session token, or null.</param>
    Task<JoinOutcome> Join(RoomDefinition definition, string player, string name, string? account, IClientObserver observer);
    /// <summary>An event from a member to the plugin; false when the player is not a member.</summary>
    Task<bool> Raise(string player, byte code, object[]? data);
    Task Leave(string player);
    /// <summary>The member's socket dropped: in a match under way its seat is kept for a resume, otherwise it leaves.</summary>
    Task Drop(string player);
    /// <summary>
    /// Gives the seat of <paramref name="token"/> to a new connection (<paramref name="player"/>) of the same
    /// session (<paramref name="account"/>, null for a guest) and game version; the token is spent.
    /// </summary>
    Task<ResumeOutcome> Resume(string token, string? account, string version, string player, IClientObserver observer);
    /// <summary>A silo died: a room still waiting for players lists itself again, in case its lobby died with it.</summary>
    [Orleans.Concurrency.OneWay] Task Relist();
    /// <summary>The room's log so far; null for a room that holds no match.</summary>
    Task<MatchLogCopy?> LogCopy();
}
