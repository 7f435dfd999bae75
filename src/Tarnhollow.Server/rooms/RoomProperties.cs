namespace Tarnhollow.Server.Rooms;

public static class RoomProperties
{
    /// <summary>Matched on the server, never listed: the lobby would show every private room's password to everyone.</summary>
    public const string Password = "Password";
}
