namespace Tarnhollow.Client.Menu;

/// <summary>
/// A mode the menu starts by itself once connected, as its button would (the command line's online modes). With a
/// room name it is a private room: hosted, or joined when <see cref="Join"/>.
/// </summary>
public sealed record MenuLaunch(MainMenuAction Mode, string? RoomName = null, string? RoomPassword = null, bool Join = false);
