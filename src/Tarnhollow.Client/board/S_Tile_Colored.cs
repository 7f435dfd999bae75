/*
 * Keeps a tile's logical colour and its picture in step, through a lookup that Awake builds from
 * the colour list. A colour set before Awake is stored but draws nothing.
 */
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>Gives a tile one of the five colours and shows the colour's picture on its "tile" child.</summary>
public sealed class S_Tile_Colored : Component
{
    public List<ColorSprite> colorSprites = [];
    public readonly Dictionary<ColorType, PixelImage> colorSpriteDict = [];
    public Image? sprite;
    public ColorType color;

    public ColorType Color
    {
        get => color;
        set => SetColor(value);
    }

    public int NumColors => colorSprites.Count;

    protected override void Awake()
    {
        // If a colour is listed twice, the first entry wins.
        foreach (var entry in colorSprites) colorSpriteDict.TryAdd(entry.color, entry.sprite);
        sprite = GameObject.Find("tile")?.GetComponent<Image>();
    }

    public void SetColor(ColorType newColor)
    {
        color = newColor;
        // A colour without a picture is still stored, and the previous picture stays.
        if (sprite != null && colorSpriteDict.TryGetValue(newColor, out var picture)) sprite.Sprite = picture;
    }
}
