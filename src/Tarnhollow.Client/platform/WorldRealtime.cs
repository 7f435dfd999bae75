using Tarnhollow.Client.Platform;

// Beside the world's own members, so whatever holds a world reaches `world.Realtime` as it always has.
namespace Tarnhollow.Engine;

public static class WorldRealtime
{
    extension(World world)
    {
        /// <summary>The world's side of the realtime room service; the game's, kept per world.</summary>
        public RealtimeEvents Realtime => RealtimeEvents.Of(world);
    }
}
