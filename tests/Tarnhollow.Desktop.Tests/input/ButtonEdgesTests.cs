using Tarnhollow.Desktop.Input;

namespace Tarnhollow.Desktop.Tests.Input;

public class ButtonEdgesTests
{
    // D: a press, U: a release, in the order the pointer gets them.
    [Theory]
    [InlineData(false, false, 0, 0, "")]
    [InlineData(false, true, 1, 0, "D")]
    [InlineData(true, false, 0, 1, "U")]
    [InlineData(true, true, 0, 0, "")]
    [InlineData(false, false, 1, 1, "DU")]       // a quick click inside one frame
    [InlineData(false, false, 2, 2, "DUDU")]     // a double tap inside one frame
    [InlineData(false, true, 2, 1, "DUD")]       // a click, then a press that is held
    [InlineData(true, false, 1, 2, "UDU")]       // released, clicked again
    [InlineData(true, true, 1, 1, "UD")]         // released and pressed again between two readings
    [InlineData(false, true, 0, 0, "D")]         // no events counted (no SDL): the reading alone
    [InlineData(true, false, 0, 0, "U")]
    [InlineData(false, false, 1, 0, "")]         // a press whose release is not yet counted
    public void A_reading_and_the_counted_events_give_the_presses_and_releases_in_order(bool wasDown, bool isDown, int downs, int ups, string expected)
    {
        var edges = new List<bool>();
        ButtonEdges.Between(wasDown, isDown, downs, ups, edges);
        Assert.Equal(expected, string.Concat(edges.Select(press => press ? "D" : "U")));
    }
}
