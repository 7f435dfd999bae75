namespace Tarnhollow.Server.Operations;

/// <summary>What the operator's page shows: each live silo's latest figures and the cluster's event rates.</summary>
[GenerateSerializer, Immutable]
public sealed record ClusterFigures([property: Id(0)] SiloFigures[] Silos, [property: Id(1)] RatePoint[] Rates);
