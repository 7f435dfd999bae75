namespace Tarnhollow.Desktop.Tests.Online;

/// <summary>
/// The tests that start a server inside the test process: one at a time, since two starting or stopping at once
/// in one process trip each other up (a start fails with "The application was c…", a bot's search goes unanswered).
/// Servers in processes of their own run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessServers
{
    public const string Name = "servers inside the test process";
}
