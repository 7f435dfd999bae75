namespace Tarnhollow.Client.Tests;

/// <summary>
/// The tests that set or read the backend roots and sign-in settings, which are shared by every world in the
/// process (WebConstants, LoginSettings): one at a time. The rest run side by side.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessWideSettings
{
    public const string Name = "process-wide backend and sign-in settings";
}
