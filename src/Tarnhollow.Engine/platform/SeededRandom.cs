/*
 * Wraps one Random made from the seed, shared by every draw, so the same calls in the same order
 * repeat the same results.
 */
namespace Tarnhollow.Engine;

/// <summary>A repeatable random source from a seed.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    readonly Random random = new(seed);

    public int Seed { get; } = seed;

    /// <summary>
    /// An empty or reversed range returns the minimum without drawing, so the sequence does not
    /// advance.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    public float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)random.NextDouble() * (maxInclusive - minInclusive);

    public float Value => (float)random.NextDouble();
}
