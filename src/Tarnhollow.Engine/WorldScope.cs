namespace Tarnhollow.Engine;

/// <summary>While it lives its world is <see cref="World.Current"/> on this thread; disposing it restores the one before.</summary>
public readonly struct WorldScope : IDisposable
{
    readonly World? previous;

    internal WorldScope(World? previous) => this.previous = previous;

    public void Dispose() => World.current = previous;
}
