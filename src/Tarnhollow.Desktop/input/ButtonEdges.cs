namespace Tarnhollow.Desktop.Input;

/// <summary>The presses and releases one frame's reading of a button stands for.</summary>
static class ButtonEdges
{
    /// <summary>
    /// Adds to <paramref name="edges"/> (true: a press, false: a release), in order, what happened between the last
    /// reading (<paramref name="wasDown"/>) and this one (<paramref name="isDown"/>), given the presses and releases
    /// counted in between: the change the readings show, and the whole clicks they can't (a quick click, a tap).
    /// </summary>
    public static void Between(bool wasDown, bool isDown, int downs, int ups, List<bool> edges)
    {
        var changed = wasDown != isDown;
        var clicks = !changed ? Math.Min(downs, ups) : wasDown ? Math.Min(downs, ups - 1) : Math.Min(downs - 1, ups);
        // Presses and releases alternate, so each edge flips the button, ending where the reading says.
        var state = wasDown;
        for (var i = 2 * Math.Max(clicks, 0) + (changed ? 1 : 0); i > 0; i--)
        {
            state = !state;
            edges.Add(state);
        }
    }
}
