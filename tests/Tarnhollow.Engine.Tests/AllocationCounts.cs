namespace Tarnhollow.Engine.Tests;

/// <summary>
/// The tests that count the bytes a thread allocates: alone, after the tests that run side by side, so what the
/// process loads and compiles for the first time (which allocates) has been loaded and compiled by then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "allocation counts";
}
