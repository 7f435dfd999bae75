/*
 * Measures the bytes allocated on the current thread while texts are drawn or laid out, and
 * requires zero once the warm-up is over. The first test takes labels in a world through
 * TextPainter with a substitute face; the second builds a TextLayout directly with a system
 * TrueType font. Both follow the same order: warm up, prepare all inputs, read the counter, do the
 * work, read it again. Assertions come after the second reading, because they may allocate
 * themselves.
 */
using System.Numerics;
using Color = Microsoft.Xna.Framework.Color;
using Tarnhollow.Desktop.Rendering;
using Tarnhollow.Desktop.Tests.Text;
using Tarnhollow.Desktop.Text;
using Tarnhollow.Engine;
using EngineText = Tarnhollow.Engine.Text;

namespace Tarnhollow.Desktop.Tests.Rendering;

[Collection(AllocationCounts.Name)]
public class TextPainterTests
{
    // What a scene does to its texts after it has loaded: a label filled in, a pooled number switched on, a panel
    // grown from nothing, a wrapped line rewritten; none of them may cost the drawing a byte once warmed up.
    [Fact]
    public void Texts_changed_shown_or_grown_after_the_warm_up_are_drawn_without_allocating()
    {
        using var world = new World();
        var canvas = world.Create("Canvas");
        canvas.Size = new Vector2(DesignResolution.Width, DesignResolution.Height);
        canvas.AddComponent<Canvas>();
        var empty = Label(canvas, "SkillName", "");
        var count = Label(canvas, "Health", "1150");
        var pooled = Label(canvas, "DamageNumber", "0");
        pooled.GameObject.SetActive(false);
        var panel = world.Create("Panel", canvas);
        // At zero scale the panel has no extent, so the banner inside it is warmed up before it
        // could be seen.
        panel.LocalScale = Vector3.Zero;
        var inPanel = Label(panel, "Banner", "");
        var wrapped = Label(canvas, "Hint", "Ready");
        wrapped.Wrap = true;
        EngineText[] texts = [empty, count, pooled, inPanel, wrapped];

        var face = new EvenFace();
        var painter = new TextPainter(face, new RenderWork());
        // Covers every text in its first state, including the empty, the switched-off and the
        // zero-sized ones. The new values are set only afterwards, so the drawing meets words the
        // warm-up never saw.
        foreach (var text in texts) painter.WarmUp(null!, text, unitScale: 1f);
        empty.Value = "Bramble <b>Venom</b> (6)";
        count.Value = "975";
        pooled.Value = "134";
        pooled.GameObject.SetActive(true);
        panel.LocalScale = Vector3.One;
        inPanel.Value = "Combo x2";
        wrapped.Value = "DRAG and DROP hero portraits into the roster";
        var items = new List<DrawItem>();
        // Collected before the counter is read, because filling the list allocates.
        world.RenderOrder.Collect(items, hits: false);
        var letterbox = new Letterbox(DesignResolution.Width, DesignResolution.Height);

        // The counter belongs to this thread, so the measured work has to stay on it, with no
        // await in between.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var item in items)
            if (item.Graphic is EngineText text) painter.Draw(null!, item, text, letterbox, 1f, Color.White);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // All five labels must be among the drawn items; a pooled or grown one left out would make
        // the zero below worthless.
        Assert.Equal(texts.Length, items.Count(i => i.Graphic is EngineText));
        Assert.True(face.CharactersDrawn > 0);
        Assert.Equal(0, allocated);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void New_words_at_a_size_whose_pairs_were_met_over_frames_are_laid_out_in_a_TrueType_face_without_allocating(bool bold)
    {
        var (regular, boldPath) = SystemFontLocator.Find();
        Skip.If(regular == null, "no TrueType font on this machine");
        using var face = TrueTypeFace.TryLoad(regular!, boldPath ?? regular!, out var problem);
        Assert.True(face != null, problem);
        var painter = new TextPainter(face!, new RenderWork());
        painter.MeetPairsLater(28, bold);
        // Counts the calls that report pairs still to be met. More than one is demanded below,
        // which proves that the work was really spread over several calls.
        var frames = 0;
        while (painter.MeetPairs(1000)) frames++;
        // The runs are created up front, since the arrays and runs would otherwise count as
        // allocations of the layout.
        TextRun[][] words = [[new("Oswin Thornmantle casts", bold)], [new("2 moves left", bold)], [new("Enemy AI's turn", bold)],
            [new("Quartz & jade: {x|y} ~ 98% @ #7", bold)]];
        // As the warm-up does, the layout is first made for the text as it was (empty) at the size.
        var layout = new TextLayout();
        // Each build gets a version of its own, -1 here and 0 to 3 in the measured loop, so no two
        // calls present the same one.
        layout.Build([new("", bold)], version: -1, pixelSize: 28, wrapWidth: 0, face!);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < words.Length; i++) layout.Build(words[i], version: i, pixelSize: 28, wrapWidth: 0, face!);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(frames > 1, "the pairs were met in one go");
        // Shows that the last build produced a line with real width, so the zero does not come
        // from a layout that did nothing.
        Assert.True(layout.Lines[0].Width > 0);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The size and font are the same for each label, so the texts differ only in value, parent and
    /// wrapping.
    /// </summary>
    static EngineText Label(GameObject parent, string name, string value)
    {
        var o = parent.World.Create(name, parent);
        o.Size = new Vector2(200, 60);
        var text = o.AddComponent<EngineText>();
        text.FontSize = 24;
        text.Value = value;
        return text;
    }
}
