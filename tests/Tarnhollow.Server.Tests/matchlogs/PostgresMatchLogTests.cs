/*
 * Runs the inherited match log scenarios against a newly made PostgreSQL database.
 */
using Tarnhollow.Server.Tests.Backend;

namespace Tarnhollow.Server.Tests.MatchLogs;

public sealed class PostgresMatchLogTests : MatchLogScenarios
{
    protected override Task<string?> DatabaseAsync() => PostgresInstance.NewDatabaseAsync();
}
