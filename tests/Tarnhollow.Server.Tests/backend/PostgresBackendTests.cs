/*
 * Runs the scenarios inherited from BackendScenarios against PostgreSQL, with a new database for
 * each start, and skips where none is available.
 */
namespace Tarnhollow.Server.Tests.Backend;

public sealed class PostgresBackendTests : BackendScenarios
{
    protected override async Task<BackendServer> StartAsync(params (string, string)[] settings)
    {
        var database = await PostgresInstance.NewDatabaseAsync();
        Skip.If(database is null, PostgresInstance.SkipReason);
        return await BackendServer.StartAsync(database, settings: settings);
    }
}
