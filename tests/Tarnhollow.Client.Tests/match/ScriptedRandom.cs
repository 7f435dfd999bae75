using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Match;

/// <summary>Answers integer draws from a script, in turn, and remembers what was asked.</summary>
sealed class ScriptedRandom(params int[] draws) : IRandomSource
{
    int next;

    public List<(int Min, int Max)> Asked { get; } = [];

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        return draws[next++];
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive;

    public float Value => 0f;
}
