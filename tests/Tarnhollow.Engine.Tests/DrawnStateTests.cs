/*
 * Checks that a snapshot of an object tree, taken by DrawnState.Of, brings the tree back to how it
 * was drawn after a use has changed it. Piece builds the tree, Use applies one named change, and
 * Drawn turns the tree into text lines so that the state before and after can be compared whole.
 * The snapshot has to be taken before the use, since Restore returns to what it saw. A second test
 * fixes what Restore leaves to the pool: the root's parent, position and active flag.
 */
using System.Numerics;
using static Tarnhollow.Engine.Tests.TestScene;

namespace Tarnhollow.Engine.Tests;

public sealed class DrawnStateTests : IDisposable
{
    readonly World world = new(random: new SeededRandom(7));

    public void Dispose() => world.Dispose();

    // A pooled piece as a template makes it: a root with a picture, a hidden glow and a frame holding a tinted icon.
    (GameObject root, GameObject picture, GameObject glow, GameObject frame, GameObject icon) Piece()
    {
        var root = world.Create("Piece");
        var picture = world.Create("Picture", root);
        picture.AddComponent<Image>().Colour = new Colour(1f, 0.5f, 0.25f, 0.9f);
        picture.SortingOrder = 3;
        picture.LocalPosition = new Vector3(0.1f, 0.2f, -1f);
        picture.Size = new Vector2(1f, 1f);
        var glow = world.Create("Glow", root);
        glow.AddComponent<Image>();
        glow.SetActive(false);
        var frame = world.Create("Frame", root);
        var icon = world.Create("Icon", frame);
        var image = icon.AddComponent<Image>();
        image.FillAmount = 0.5f;
        // One frame runs before the piece is handed out, so the snapshot is taken of a tree that
        // has already been through a step.
        world.Step(Frame);
        return (root, picture, glow, frame, icon);
    }

    /// <summary>
    /// Each name needs a case of its own in Use: the switch has no default, so an unmatched name
    /// would leave the piece unchanged and the test would pass without checking anything.
    /// </summary>
    public static TheoryData<string> Uses => ["faded", "shrunk", "spun", "tinted", "raised", "shown", "switched off", "moved away", "reordered", "tweening"];

    // What one use may leave on the piece.
    static void Use(string use, GameObject root, GameObject picture, GameObject glow, GameObject frame, GameObject icon)
    {
        switch (use)
        {
            case "faded": picture.Colour = picture.Colour.WithAlpha(0f); break;
            // The root's own scale, and its rotation in the next case, are part of what Restore
            // brings back, unlike its position.
            case "shrunk": picture.LocalScale = Vector3.Zero; root.LocalScale = new Vector3(0.3f); break;
            case "spun": picture.LocalRotation = 90f; root.LocalRotation = 15f; break;
            case "tinted":
                picture.GetComponent<Image>()!.Colour = Colour.Clear;
                icon.GetComponent<Image>()!.FillAmount = 0f;
                break;
            case "raised": picture.SortingOrder += 1; break;
            case "shown": glow.SetActive(true); break;
            case "switched off": picture.GetComponent<Image>()!.Enabled = false; picture.SetActive(false); break;
            // The icon leaves the frame and becomes the root's fourth child, so Restore must mend
            // both the parent and the child lists.
            case "moved away": icon.SetParent(root); icon.LocalPosition = new Vector3(5f, 5f, 0f); break;
            case "reordered": picture.SetAsLastSibling(); break;
            case "tweening":
                // These half-second tweens are still under way when Restore is called two frames
                // later, so it has to end them as well as reset the values.
                picture.FadeTo(0f, 0.5f);
                picture.ScaleTo(0f, 0.5f);
                picture.GetComponent<Image>()!.FadeTo(0f, 0.5f);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_restored_piece_draws_as_it_was_made(string use)
    {
        var (root, picture, glow, frame, icon) = Piece();
        var asMade = DrawnState.Of(root);
        var before = Drawn(root);
        Use(use, root, picture, glow, frame, icon);
        world.Step(Frame);
        world.Step(Frame);

        asMade.Restore();
        // A tween left running would go on changing it.
        for (var i = 0; i < 60; i++) world.Step(Frame);

        Assert.Equal(before, Drawn(root));
        // Drawn already shows the order through its tree walk; naming the children here makes a
        // wrong order or a stray icon plain in the failure.
        Assert.Equal(["Picture", "Glow", "Frame"], root.Children.Select(c => c.Name));
        Assert.Same(frame, icon.Parent);
    }

    [Fact]
    public void The_pool_places_the_piece_itself()
    {
        var (root, _, _, _, _) = Piece();
        var holder = world.Create("Holder");
        var asMade = DrawnState.Of(root);
        // The piece is moved and switched off after the snapshot, so a Restore that touched any of
        // the three would put back the old value.
        root.SetParent(holder);
        root.LocalPosition = new Vector3(4f, 2f, 0f);
        root.SetActive(false);

        asMade.Restore();

        Assert.Same(holder, root.Parent);
        Assert.Equal(new Vector3(4f, 2f, 0f), root.LocalPosition);
        Assert.False(root.ActiveSelf);
    }

    // Every drawn property of every object and graphic under the root, in tree order.
    static string[] Drawn(GameObject root)
    {
        var lines = new List<string>();
        void Walk(GameObject o)
        {
            // The parent's name is part of the line, so an object hung elsewhere differs even when
            // its own values are the same.
            lines.Add($"{o.Parent?.Name}/{o.Name} {o.ActiveSelf} {o.LocalPosition} {o.LocalRotation} {o.LocalScale} {o.Colour} {o.Size} {o.SortingOrder}");
            foreach (var c in o.Components)
                lines.Add($"  {c.GetType().Name} {c.Enabled} {(c as Graphic)?.Colour} {(c as Image)?.FillAmount}");
            foreach (var child in o.Children) Walk(child);
        }
        Walk(root);
        return [.. lines];
    }
}
