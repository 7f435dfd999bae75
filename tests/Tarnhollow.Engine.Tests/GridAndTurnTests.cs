/*
 * Checks grid layout, sibling order, scroll views and turned pictures on a real world without a
 * window. Grid builds a two-column layout whose positions can be worked out by hand, and the tests
 * compare them with child positions measured from the content's centre, with Y growing downwards.
 * Layout is triggered either by calling Arrange directly or by stepping the world a frame, so
 * positions are read only after one of the two.
 */
using System.Numerics;
using static Tarnhollow.Engine.Tests.TestScene;

namespace Tarnhollow.Engine.Tests;

public sealed class GridAndTurnTests : IDisposable
{
    readonly World world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Builds the content on a new canvas. Its width of 230 is exactly two columns: 10 + 100 + 10 +
    /// 100 + 10. The height starts at 0 because the grid sets it from the rows it fills.
    /// </summary>
    GameObject Grid(int cells, out GridLayout grid)
    {
        var canvas = world.Canvas();
        var content = world.Create("Content", canvas);
        content.LocalPosition = new Vector3(300, 400, 0);
        content.Size = new Vector2(230, 0);
        grid = content.AddComponent<GridLayout>();
        grid.Columns = 2;
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = 10;
        for (var i = 0; i < cells; i++) content.Image("Cell" + i, 0, 0, 100, 50, probe: false);
        return content;
    }

    static Vector2 At(GameObject o) => new(o.LocalPosition.X, o.LocalPosition.Y);

    [Fact]
    public void The_grid_fills_rows_in_tree_order_skips_hidden_children_and_fits_its_height()
    {
        var content = Grid(5, out var grid);
        // The hidden child stays in Children, so the later cells keep their indices but each moves
        // up one slot in the grid.
        content.Children[1].SetActive(false);

        grid.Arrange();

        // Four shown cells in two rows: 10 + 50 + 20 + 50 + 10.
        Assert.Equal(new Vector2(230, 140), content.Size);
        // From the centre of 230 x 140, the first cell lies at x = -115 + 10 + 50 = -55 and y =
        // -70 + 10 + 25 = -35. The next column is 110 further right, the next row 70 further down.
        Assert.Equal(new Vector2(-55, -35), At(content.Children[0]));
        Assert.Equal(new Vector2(55, -35), At(content.Children[2]));
        Assert.Equal(new Vector2(-55, 35), At(content.Children[3]));
        Assert.Equal(new Vector2(55, 35), At(content.Children[4]));
    }

    [Fact]
    public void Moving_a_child_to_the_front_or_the_end_moves_it_in_the_grid_and_in_drawing_order()
    {
        var content = Grid(3, out _);
        var last = content.Children[2];
        var first = content.Children[0];

        // The order goes from 0, 1, 2 to 2, 0, 1 with this call and to 2, 1, 0 with the next.
        last.SetAsFirstSibling();
        first.SetAsLastSibling();
        world.Step(Frame);

        Assert.Equal(["Cell2", "Cell1", "Cell0"], content.Children.Select(c => c.Name));
        Assert.Equal(0, last.SiblingIndex);
        Assert.Equal(new Vector2(-55, -35), At(last));
        var drawn = new List<DrawItem>();
        world.RenderOrder.Collect(drawn, hits: false);
        Assert.Equal(["Cell2", "Cell1", "Cell0"], drawn.Select(d => d.Object.Name));
    }

    [Fact]
    public void A_scroll_view_stays_inside_content_that_shrinks()
    {
        var canvas = world.Canvas();
        var view = canvas.Image("View", 360, 640, 200, 100, probe: false);
        var scroll = view.AddComponent<ScrollView>();
        var content = Grid(6, out var grid);
        // Grid put the content on a canvas of its own, so it has to move under the view before it
        // can scroll there.
        content.SetParent(view);
        scroll.Content = content;
        world.Step(Frame);
        // Zero is the bottom end of the scroll range and 1 the top.
        scroll.VerticalNormalizedPosition = 0;
        var bottom = content.LocalPosition.Y;

        // Going from the last index down keeps the remaining indices valid, whether or not a
        // destroyed child leaves the list at once. Two cells, one row, remain.
        for (var i = 5; i >= 2; i--) world.Destroy(content.Children[i]);
        world.Step(Frame);
        world.Step(Frame);

        // Three rows fitted 210 pixels under a window of 100; one row of 70 fits whole, so it sits at the top.
        Assert.Equal(-50 + 210 / 2f - 110, bottom, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        Assert.Equal(-50 + 70 / 2f, content.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(6f, 1)]
    [InlineData(40f, 0)]
    public void A_button_in_a_scroll_view_clicks_unless_the_press_scrolled_the_view(float dragged, int clicks)
    {
        var canvas = world.Canvas();
        var view = canvas.Image("View", 360, 640, 300, 200, probe: false);
        var scroll = view.AddComponent<ScrollView>();
        var content = world.Create("Content", view);
        content.Size = new Vector2(300, 600);
        scroll.Content = content;
        var button = content.Image("Button", 0, -250, 200, 80, probe: false).AddComponent<Button>();
        var clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        world.Step(Frame);

        // The content's top meets the view's top at 540, so the button's centre is at 540 + 300 -
        // 250 = 590. After a drag of 40 the button has moved along and is still under the pointer
        // at 550, so it is the scrolling that cancels the click, not leaving the button. A drag of
        // 6 is too short to count as scrolling.
        world.Drag(new Vector2(360, 590), new Vector2(0, -dragged));

        Assert.Equal(clicks, clicked);
    }

    /// <summary>
    /// Both angles are degrees about the X axis, so they add up: 90 and -90 cancel out, -30 and 50
    /// leave 20 and still show the front, while 100 gives a normal with Z = cos 100, about -0.17,
    /// which shows the back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(90f, -90f, false)]
    [InlineData(0f, 180f, true)]
    [InlineData(0f, 100f, true)]
    [InlineData(-30f, 50f, false)]
    public void A_turned_picture_is_seen_through_its_view_and_shows_its_back_when_turned_away(float view, float own, bool back)
    {
        var card = world.Canvas().AddComponent<TurnedImage>();
        card.View = Quaternion.CreateFromAxisAngle(Vector3.UnitX, view * MathF.PI / 180);
        card.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, own * MathF.PI / 180);

        // The own turn comes first, then the view's.
        var normal = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, card.Rotation), card.View);
        // Turning the normal in two separate steps gives an expected value that does not depend on
        // how Seen multiplies its quaternions.
        Assert.Equal(normal.Z, Vector3.Transform(Vector3.UnitZ, card.Seen).Z, 4);
        Assert.Equal(back, card.ShowsBack);
    }
}
