namespace Tarnhollow.Client.Tests;

/// <summary>
/// The tests of the backend client and sign-in against loopback servers and scripted answers, with real timeouts:
/// one at a time, since side by side they miss their timeouts on a busy machine. The rest run side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class BackendRoundTrips
{
    public const string Name = "backend round trips";
}
