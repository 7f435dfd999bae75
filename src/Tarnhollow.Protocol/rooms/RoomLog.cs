namespace Tarnhollow.Protocol.Rooms;

/// <summary>
/// One room's match as the server saw it, enough to play it again: the plugin starts from the seed and the room's
/// properties, and the entries are every join, every event in and out, every leave and every act of the server's
/// watch, in the order the server handled them. <see cref="Cut"/> says the entries stop at a size bound (the last
/// entry is then the <see cref="RoomLogKind.Cut"/> marker).
/// </summary>
/// <param name="Format">The layout's number, <see cref="CurrentFormat"/>.</param>
/// <param name="Match">The room's id, as <c>joined.match</c> gave it to both players.</param>
/// <param name="OpenedAt">When the room opened, in Unix ms on the server's match clock; every entry's time counts from it.</param>
public sealed record RoomLog(
    int Format,
    string Match,
    string Room,
    string Plugin,
    string Version,
    int Seed,
    Dictionary<string, string> Props,
    long OpenedAt,
    RoomLogPlayer[] Players,
    bool Cut,
    RoomLogEntry[] Entries)
{
    public const int CurrentFormat = 1;
}
