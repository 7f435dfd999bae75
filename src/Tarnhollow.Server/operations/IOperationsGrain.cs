namespace Tarnhollow.Server.Operations;

/// <summary>Where every silo reports its figures and the operator's page reads the cluster's. One, keyed 0.</summary>
public interface IOperationsGrain : IGrainWithIntegerKey
{
    Task Report(SiloFigures figures);
    Task<ClusterFigures> Figures();
}
