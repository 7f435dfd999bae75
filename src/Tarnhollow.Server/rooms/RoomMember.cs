namespace Tarnhollow.Server.Rooms;

public sealed record RoomMember(string Player, string Name, string? Account, IClientObserver Observer)
{
    public bool Gone { get; set; }
    public int NextSequence { get; set; }
    /// <summary>The single-use token that takes the seat back after a dropped socket.</summary>
    public string Token { get; set; } = "";
    /// <summary>Set while the member's socket is gone and its seat kept: the seat goes at this time.</summary>
    public DateTimeOffset? AwayUntil { get; set; }
}
