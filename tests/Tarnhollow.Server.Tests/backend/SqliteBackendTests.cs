/*
 * Runs the scenarios inherited from BackendScenarios with no database passed to BackendServer.
 */
namespace Tarnhollow.Server.Tests.Backend;

public sealed class SqliteBackendTests : BackendScenarios
{
    protected override Task<BackendServer> StartAsync(params (string, string)[] settings) => BackendServer.StartAsync(settings: settings);
}
