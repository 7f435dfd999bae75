/*
 * Checks that the SDL window-state lookup is available and answers null, not false, for a zero
 * handle.
 */
using Tarnhollow.Desktop.Platform;

namespace Tarnhollow.Desktop.Tests.Window;

public class SdlWindowStateTests
{
    [Fact]
    public void The_minimised_flag_is_read_through_the_sdl_library_monogame_ships()
    {
        Assert.True(SdlWindowState.Available);
        Assert.Null(SdlWindowState.IsMinimised(0));
    }
}
