using Tarnhollow.Desktop.Rendering;

namespace Tarnhollow.Desktop.Tests.Rendering;

public class SpriteTexturesTests
{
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
}
