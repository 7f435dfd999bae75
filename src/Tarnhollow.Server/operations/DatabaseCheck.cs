using Microsoft.Extensions.Diagnostics.HealthChecks;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Operations;

/// <summary>Ready only while the backends' database is there and answers a query within <see cref="Patience"/>.</summary>
public sealed class DatabaseCheck(BackendDatabase database) : IHealthCheck
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        // A pooled SQLite connection goes on answering from a file deleted under it, and what it writes then is lost.
        if (database.Kind == DatabaseKind.Sqlite && !File.Exists(database.Location)) return HealthCheckResult.Unhealthy("unreachable (the file is gone)");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Patience);
        try
        {
            await using var connection = await database.OpenAsync(timeout.Token);
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            await command.ExecuteScalarAsync(timeout.Token);
            return HealthCheckResult.Healthy("reachable");
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            // The kind of failure only: a connection error may quote its connection string.
            return HealthCheckResult.Unhealthy($"unreachable ({e.GetType().Name})");
        }
    }
}
