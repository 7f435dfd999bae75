namespace Tarnhollow.Engine;

/// <summary>The one source of chance in a world, so a test or a seed can fix the sequence.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A number in [min, max].</summary>
    float Range(float minInclusive, float maxInclusive);

    /// <summary>A number in [0, 1].</summary>
    float Value { get; }
}
