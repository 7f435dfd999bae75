using Tarnhollow.Engine;

namespace Tarnhollow.Testing;

/// <summary>
/// A server's match clock that follows a game world's own time: games a test steps faster than the wall clock are
/// then, to the rooms and their referees, games at their real pace.
/// </summary>
public sealed class GameTime : TimeProvider
{
    static readonly DateTimeOffset Origin = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>The world whose clock the rooms keep; before one is given, the time stands at its origin.</summary>
    public World? World { get; set; }

    public override DateTimeOffset GetUtcNow() => Origin.AddSeconds(World?.Clock.Time ?? 0);
}
