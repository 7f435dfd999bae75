namespace Tarnhollow.Server.Rooms;

/// <summary>How rooms treat their members.</summary>
public sealed class RoomSettings
{
    public const string Section = "Rooms";

    // A member whose socket dropped mid-match keeps its seat this long for a resume; 0 makes a drop a leave.
    public int ResumeSeconds { get; set; } = 20;
}
