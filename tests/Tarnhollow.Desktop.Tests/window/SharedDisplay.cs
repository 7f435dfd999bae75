namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>
/// The tests that open a window on the display the tests run under (or point at one there through xdotool): one at
/// a time, so a click lands on the window meant and no other window covers it. The autoplayed window tests play on
/// displays of their own (<see cref="GameProcess.Start"/>) but take their turns here too: windows drawn in software
/// side by side held the pointer tests' frames so long that a drag fell within one frame.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SharedDisplay
{
    public const string Name = "the shared display";
}
