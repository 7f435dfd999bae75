namespace Tarnhollow.Server.Operations;

/// <summary>Events a second across the cluster over one step of the chart.</summary>
[GenerateSerializer, Immutable]
public sealed record RatePoint([property: Id(0)] DateTimeOffset At, [property: Id(1)] double In, [property: Id(2)] double Out);
