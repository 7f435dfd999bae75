/*
 * Checks the list of draw items that RenderOrder.Collect builds from a scene: their order, place,
 * size, clip and colour. Each test builds a small tree of world objects or canvases, calls
 * DrawOrder to fill the shared items list, and then compares the returned names or looks up single
 * items. DrawOrder therefore has to run before items is read. The mask test also sends a press
 * through the scene, to check that hits obey the same clip as drawing.
 */
using System.Numerics;
using static Tarnhollow.Engine.Tests.TestScene;

namespace Tarnhollow.Engine.Tests;

public sealed class RenderOrderTests : IDisposable
{
    readonly World world = new();
    readonly List<DrawItem> items = [];

    public RenderOrderTests() => world.Camera();

    public void Dispose() => world.Dispose();

    List<string> DrawOrder()
    {
        world.RenderOrder.Collect(items, hits: false);
        return [.. items.Select(i => i.Object.Name)];
    }

    /// <summary>
    /// Gives the object a size of one unit and an Image, so that it yields a draw item; z is local,
    /// so a parent's depth adds to it.
    /// </summary>
    GameObject WorldImage(string name, int sorting, float z, GameObject? parent = null)
    {
        var o = world.Create(name, parent);
        o.LocalPosition = new Vector3(0, 0, z);
        o.Size = Vector2.One;
        o.SortingOrder = sorting;
        o.AddComponent<Image>();
        return o;
    }

    [Fact]
    public void World_items_draw_by_sorting_order_then_farther_depth_first_then_tree_order()
    {
        WorldImage("Middle", 0, 0);
        WorldImage("FarTie1", 0, 5);
        WorldImage("Front", 1, 10);
        WorldImage("Back", -1, -3);
        WorldImage("FarTie2", 0, 5);
        var holder = world.Create("Holder");
        holder.LocalPosition = new Vector3(0, 0, 10);
        // World depth is 10 - 8 = 2, which puts it between the ties at 5 and Middle at 0; sorting
        // by local depth would put it last of the four.
        WorldImage("DeepChild", 0, -8, holder);
        // Hidden and Off have the highest sorting order, yet neither may appear: one object is
        // inactive, the other has its Image disabled.
        WorldImage("Hidden", 5, 0).SetActive(false);
        WorldImage("Off", 5, 0).GetComponent<Image>()!.Enabled = false;

        Assert.Equal(["Back", "FarTie1", "FarTie2", "DeepChild", "Middle", "Front"], DrawOrder());
    }

    [Fact]
    public void Canvases_draw_above_the_world_by_their_sorting_order_and_a_nested_canvas_is_its_own_layer()
    {
        var outer = world.Canvas("Outer", 10);
        outer.Image("OuterFirst", 100, 100, 50, 50);
        // The nested canvas has order 0 inside a parent of order 10, so its image draws before the
        // canvases of order 5 and not between OuterFirst and OuterLast.
        world.Canvas("NestedLow", 0, outer).Image("InNestedLow", 0, 0, 50, 50);
        outer.Image("OuterLast", 100, 100, 50, 50);
        world.Canvas("Middle", 5).Image("InMiddle", 100, 100, 50, 50);
        world.Canvas("Back", -10).Image("InBack", 100, 100, 50, 50);
        world.Canvas("MiddleToo", 5).Image("InMiddleToo", 100, 100, 50, 50);
        // Sorting order 1000 and a near depth still leave this under the canvas of order -10,
        // since world items come before canvas items whatever their numbers.
        WorldImage("WorldOnTop", 1000, -100);

        Assert.Equal(["WorldOnTop", "InBack", "InNestedLow", "InMiddle", "InMiddleToo", "OuterFirst", "OuterLast"], DrawOrder());
    }

    [Fact]
    public void Canvas_children_sit_from_the_canvas_top_left_in_design_pixels()
    {
        var canvas = world.Canvas();
        canvas.LocalPosition = new Vector3(10, 20, 0);
        var panel = canvas.Image("Panel", 100, 200, 300, 300);
        panel.LocalScale = new Vector3(2, 2, 1);
        panel.Image("Inner", 10, -5, 40, 20);

        DrawOrder();
        var inner = items.Single(i => i.Object.Name == "Inner");

        // Offsets add up and the panel's scale applies to its child: x is 10 + 100 + 2 * 10 = 130,
        // y is 20 + 200 + 2 * -5 = 210, and the size doubles from 40 x 20.
        Assert.Equal(new Vector2(130, 210), inner.Centre);
        Assert.Equal(new Vector2(80, 40), inner.Size);
    }

    // A 100 x 100 mask centred at (200, 200) holds a 300 x 50 strip; a backdrop canvas lies under everything.
    [Theory]
    [InlineData(200f, 200f, "Strip")]
    [InlineData(240f, 210f, "Strip")]
    [InlineData(320f, 200f, "Backdrop")]
    [InlineData(80f, 200f, "Backdrop")]
    public void A_rect_mask_clips_the_hits_of_what_is_under_it(float x, float y, string expected)
    {
        world.Canvas("Back", -1).Image("Backdrop", 360, 640, 720, 1280);
        var mask = world.Create("Mask", world.Canvas("Front", 1));
        mask.LocalPosition = new Vector3(200, 200, 0);
        mask.Size = new Vector2(100, 100);
        mask.AddComponent<RectMask>();
        mask.Image("Strip", 0, 0, 300, 50);

        world.Press(new Vector2(x, y));

        var probes = new List<PointerProbe>();
        world.Scene.FindAll(probes);
        // Comparing with a one-name list also fails when the press reaches both images or neither.
        Assert.Equal([expected], probes.Where(p => p.Events.Contains("down")).Select(p => p.GameObject.Name));
        DrawOrder();
        Assert.Equal(new ScreenRect(150, 150, 100, 100), items.Single(i => i.Object.Name == "Strip").Clip);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Tint_multiplies_down_the_hierarchy(bool onCanvas)
    {
        var root = onCanvas ? world.Canvas() : world.Create("Root");
        root.Colour = new Colour(1, 1, 1, 0.5f);
        var panel = world.Create("Panel", root);
        panel.Colour = new Colour(0.5f, 1, 1);
        var leaf = world.Create("Leaf", panel);
        leaf.Size = new Vector2(10, 10);
        leaf.Colour = new Colour(1, 0.5f, 1);
        leaf.AddComponent<Image>().Colour = new Colour(1, 1, 0.5f, 0.5f);

        DrawOrder();

        // The item colour multiplies root, panel, leaf and Image: alpha is 0.5 * 0.5 = 0.25.
        // InheritedColour includes the leaf's own colour but not the Image's, so its blue stays 1
        // and its alpha 0.5. Halves multiply exactly in floating point, so no tolerance is needed.
        Assert.Equal(new Colour(0.5f, 0.5f, 0.5f, 0.25f), items.Single(i => i.Object == leaf).Colour);
        Assert.Equal(new Colour(0.5f, 0.5f, 1, 0.5f), leaf.InheritedColour);
    }

    [Fact]
    public void A_nested_canvas_takes_the_tint_of_the_objects_above_it()
    {
        var outer = world.Canvas("Outer");
        outer.Colour = new Colour(1, 1, 1, 0.5f);
        // Being a separate layer for sorting must not cut the nested canvas off from its parent's
        // alpha.
        world.Canvas("Nested", 1, outer).Image("Inside", 10, 10, 10, 10);

        DrawOrder();

        Assert.Equal(0.5f, items.Single(i => i.Object.Name == "Inside").Colour.A);
    }
}
