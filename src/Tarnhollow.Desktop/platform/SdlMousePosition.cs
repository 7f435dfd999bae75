namespace Tarnhollow.Desktop.Platform;

// MonoGame takes the mouse's position from SDL's global mouse state less the window's place. While a button is held
// SDL refreshes that global state only for moves with raw device motion, so a pointer moved to absolute places
// (a tablet, a remote or virtual display, scripted input) seems to stand still until the release. SDL's own
// window-relative state follows the window's motion events, which every move sends, held or not.
static unsafe class SdlMousePosition
{
    static readonly delegate* unmanaged<int*, int*, uint> getMouseState =
        SdlLibrary.Export("SDL_GetMouseState") is { } export ? (delegate* unmanaged<int*, int*, uint>)export : null;

    /// <summary>The pointer in window pixels, as the window's motion events last placed it; null where SDL can't be asked.</summary>
    public static (int X, int Y)? Read()
    {
        if (getMouseState == null) return null;
        int x, y;
        getMouseState(&x, &y);
        return (x, y);
    }
}
