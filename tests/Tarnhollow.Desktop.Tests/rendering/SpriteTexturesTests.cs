/*
 * Checks two steps in the life of sprite textures: the conversion of pixels on upload, and the
 * search of a scene for the pictures its objects still hold. The search tests build a small world,
 * switch parts of it off, and compare the collected set with the pictures that were assigned.
 */
using Tarnhollow.Desktop.Rendering;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Tests.Rendering;

public class SpriteTexturesTests
{
    /// <summary>
    /// The top byte is alpha, and the colour channels are scaled by alpha / 255: with 0x40FF0000,
    /// 0xFF becomes 0x40 and the zeros stay. Opaque pixels pass unchanged, and fully transparent
    /// ones lose their colour.
    /// </summary>
    [Theory]
    [InlineData(0xFF336699u, 0xFF336699u)]
    [InlineData(0x80FFFFFFu, 0x80808080u)]
    [InlineData(0x00FFFFFFu, 0x00000000u)]
    [InlineData(0x40FF0000u, 0x40400000u)]
    public void Pictures_are_premultiplied_on_upload(uint straight, uint premultiplied)
    {
        var into = new uint[1];
        SpriteTextures.Premultiply([straight], into);
        Assert.Equal(premultiplied, into[0]);
    }

    [Fact]
    public void Pictures_held_by_objects_switched_on_or_off_are_kept_and_others_are_not()
    {
        using var world = new World();
        PixelImage shown = new(4, 4), pooled = new(4, 4), nested = new(4, 4), dropped = new(4, 4);
        world.Create("Shown").AddComponent<Image>().Sprite = shown;
        var effect = world.Create("PooledEffect");
        effect.AddComponent<Image>().Sprite = pooled;
        world.Create("Spark", effect).AddComponent<Image>().Sprite = nested;
        // Switching off the parent also hides the nested spark, so both the object's own state and
        // an inherited one are covered.
        effect.SetActive(false);
        var gone = world.Create("Gone").AddComponent<Image>();
        gone.Sprite = dropped;
        gone.Sprite = null;

        // Comparing by reference keeps the pictures apart as objects, although they are all blank
        // and of the same size.
        var held = new HashSet<PixelImage>(ReferenceEqualityComparer.Instance);
        SpriteTextures.CollectHeld(world.Scene, held);

        // The count rules out the dropped picture, and also a null entry from the image whose
        // sprite was taken away.
        Assert.Equal(3, held.Count);
        Assert.Contains(shown, held);
        Assert.Contains(pooled, held);
        Assert.Contains(nested, held);
    }

    [Fact]
    public void Both_faces_of_a_turned_card_are_held_even_while_it_is_hidden()
    {
        using var world = new World();
        PixelImage front = new(4, 4), back = new(4, 4);
        var card = world.Create("Card");
        var turned = card.AddComponent<TurnedImage>();
        turned.Sprite = front;
        turned.Back = back;
        card.SetActive(false);

        var held = new HashSet<PixelImage>(ReferenceEqualityComparer.Instance);
        SpriteTextures.CollectHeld(world.Scene, held);

        Assert.Equal(2, held.Count);
        Assert.Contains(front, held);
        Assert.Contains(back, held);
    }
}
