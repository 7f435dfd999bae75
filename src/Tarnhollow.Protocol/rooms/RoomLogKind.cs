namespace Tarnhollow.Protocol.Rooms;

/// <summary>What a room log entry records.</summary>
public static class RoomLogKind
{
    /// <summary>A member took its side.</summary>
    public const string Join = "join";
    /// <summary>An event a side raised to the plugin (with the plugin's refusal, when it refused it).</summary>
    public const string In = "in";
    /// <summary>An event the plugin sent to a side.</summary>
    public const string Out = "out";
    /// <summary>A member left or dropped.</summary>
    public const string Leave = "leave";
    /// <summary>A member's socket dropped: the room keeps its seat for a while.</summary>
    public const string Away = "away";
    /// <summary>A member that was away took its seat back.</summary>
    public const string Back = "back";
    /// <summary>The server's watch moved the match on (a silent side's time ran out); what it sent follows as out entries.</summary>
    public const string Tick = "tick";
    /// <summary>The log reached its size bound here: nothing after it was kept.</summary>
    public const string Cut = "cut";
}
