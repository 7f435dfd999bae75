/*
 * Runs the inherited match log scenarios without asking PostgresInstance for a database.
 */
namespace Tarnhollow.Server.Tests.MatchLogs;

public sealed class SqliteMatchLogTests : MatchLogScenarios
{
    protected override Task<string?> DatabaseAsync() => Task.FromResult<string?>("");
}
