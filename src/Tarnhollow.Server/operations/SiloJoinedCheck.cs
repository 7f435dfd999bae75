using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Tarnhollow.Server.Operations;

/// <summary>Ready only once the cluster's membership lists this silo as active: before that no room can live here.</summary>
public sealed class SiloJoinedCheck(IClusterMembershipService membership, ILocalSiloDetails silo) : IHealthCheck
{
    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        var status = membership.CurrentSnapshot.GetSiloStatus(silo.SiloAddress);
        return Task.FromResult(status == SiloStatus.Active
            ? HealthCheckResult.Healthy("joined")
            : HealthCheckResult.Unhealthy($"not joined ({status})"));
    }
}
