using Tarnhollow.Client.Platform;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Menu;

/// <summary>
/// The address the menu's COMMUNITY button opens: the page of the server the game plays on (its own by default, or
/// the one <c>--server</c> names), unless <see cref="AddressVariable"/> names another.
/// </summary>
public static class SocialPage
{
    public const string AddressVariable = "TARNHOLLOW_SOCIAL_PAGE_URL";
    public const string PagePath = "community";

    /// <summary>The page for a game whose room service is <paramref name="service"/>.</summary>
    public static Uri For(IRoomService? service) =>
        Uri.TryCreate(Environment.GetEnvironmentVariable(AddressVariable), UriKind.Absolute, out var set) ? set
        : PageOf(service is WebSocketRoomService socket ? socket.Address : RoomServiceAddress.Default);

    /// <summary>The page on the server whose socket is ws://HOST:PORT/PATH/rt: http://HOST:PORT/PATH/community (https for wss).</summary>
    public static Uri PageOf(Uri realtime) => new(RoomServiceAddress.ServerOf(realtime), PagePath);
}
