namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>
/// The tests that open a window on the display the tests run under (or point at one there through xdotool): one at
/// a time, so a click lands on the window meant and no other window covers it. Tests that play without the pointer
/// take a display of their own instead (<see cref="GameProcess.Start"/>) and run beside these.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SharedDisplay
{
    public const string Name = "the shared display";
}
