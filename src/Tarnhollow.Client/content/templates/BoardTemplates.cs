/*
 * Makes the game objects of the board's tiles and of the lightning chain. TilePrefabs pairs each
 * tile type with a factory, and Register files two more builders under the names
 * LightningController gives them, so nothing is built until a factory is called. Playable does
 * most of the work: it adds the components a type needs, then has Picture stack the layers that
 * S_Tile refers to. Empty, Playable and BuildSegment switch their root off first and on last, and
 * new components or fields belong between those two calls.
 */
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Player;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>
/// The board's tile templates and the lightning chain's pieces, drawn from the procedural gem pictures. Each tile
/// is built inactive and switched on once complete, so its components wake with their fields set.
/// </summary>
public static class BoardTemplates
{
    /// <summary>
    /// The base of a tile's layers: the glow lies at 9, the tile at 10, the overlay at 11, the trap
    /// at 12 and the two highlights at 13 and 14.
    /// </summary>
    public const int TileSortingOrder = 10;
    /// <summary>
    /// The colours that get a sprite in a tile's colour list. NEUTRAL has none, though the tint
    /// table below does reach it.
    /// </summary>
    static readonly ColorType[] Colours = [ColorType.BLUE, ColorType.GREEN, ColorType.PURPLE, ColorType.RED, ColorType.YELLOW];

    /// <summary>The lightning pieces, made by name.</summary>
    public static void Register(World world)
    {
        world.Resources.RegisterTemplate(LightningController.SegmentTemplate, BuildSegment);
        world.Resources.RegisterTemplate(LightningController.GlowTemplate, BuildGlow);
    }

    public static List<TilePrefab> TilePrefabs() =>
    [
        new(TileType.EMPTY, Empty),
        new(TileType.NORMAL, (w, p) => Playable(w, p, TileType.NORMAL)),
        new(TileType.CLEAR_BOMB, (w, p) => Playable(w, p, TileType.CLEAR_BOMB)),
        new(TileType.CLEAR_COLOR, (w, p) => Playable(w, p, TileType.CLEAR_COLOR)),
    ];

    /// <summary>The tints of special tiles' overlays, by colour value.</summary>
    public static Colour[] PowerupTileColours() => [.. Enumerable.Range(0, (int)ColorType.NEUTRAL + 1).Select(c => GemArt.Hue((ColorType)c))];

    /// <summary>
    /// An empty cell has only S_Tile: no collider, no pictures and no move, colour or clear
    /// component, so code that handles tiles must allow for their absence.
    /// </summary>
    static GameObject Empty(World world, GameObject? parent)
    {
        var root = world.Create("Empty", parent);
        root.SetActive(false);
        root.AddComponent<S_Tile>();
        root.SetActive(true);
        return root;
    }

    static GameObject Playable(World world, GameObject? parent, TileType type)
    {
        var root = world.Create(type.ToString(), parent);
        root.SetActive(false);
        root.Size = new Vector2(1f, 1f);
        root.AddComponent<Collider>();
        var tile = root.AddComponent<S_Tile>();
        root.AddComponent<S_Tile_Movable>();
        var colored = root.AddComponent<S_Tile_Colored>();
        // Read as each tile is built. It only matters to normal tiles, as bombs and rainbow tiles
        // have pictures of their own.
        var shaped = PlayerSettings.TileShapes(world.Preferences);
        // Just one clear component is added, chosen by type; the switch's value is discarded.
        _ = type switch
        {
            TileType.CLEAR_BOMB => root.AddComponent<S_Tile_Clearable_Bomb>(),
            TileType.CLEAR_COLOR => root.AddComponent<S_Tile_Clearable_Color>(),
            _ => root.AddComponent<S_Tile_Clearable>(),
        };

        tile.glowSprite = Picture(root, "glow", GemArt.Glow, 1.3f, TileSortingOrder - 1, active: false);
        tile.tileSprite = Picture(root, "tile", GemArt.Tile(ColorType.BLUE), 0.92f, TileSortingOrder, active: true);
        colored.colorSprites = [.. Colours.Select(c => new ColorSprite(c, type switch
        {
            TileType.CLEAR_BOMB => GemArt.Bomb(c),
            TileType.CLEAR_COLOR => GemArt.Rainbow,
            _ => shaped ? GemArt.Tile(c) : GemArt.PlainTile(c),
        }))];
        // Normal tiles get no overlay, so overlaySprite stays unset on them.
        if (type is TileType.CLEAR_BOMB or TileType.CLEAR_COLOR)
            tile.overlaySprite = Picture(root, "overlay", GemArt.Preview(ColorType.BLUE), type == TileType.CLEAR_COLOR ? 0.34f : 0.3f, TileSortingOrder + 1, active: true);
        tile.trapIcon = Picture(root, "trap", GemArt.Trap, 0.4f, TileSortingOrder + 2, active: false);
        // A 0.4 picture centred at 0.3 spans 0.1 to 0.5, so it ends flush with the upper right
        // corner of the 1 × 1 tile.
        tile.trapIcon.LocalPosition = new Vector3(0.3f, 0.3f, 0);
        tile.highlightIndicator = Picture(root, "highlight", GemArt.Highlight, 1.04f, TileSortingOrder + 3, active: false);
        // Hidden twice over: to show it, the object must be switched on and its alpha raised.
        tile.highlightIndicator.GetComponent<Image>()!.Colour = Colour.White.WithAlpha(0f);
        tile.highlightIndicatorChild = Picture(tile.highlightIndicator, "highlightChild", GemArt.Highlight, 1.12f, TileSortingOrder + 4, active: false);
        tile.highlightIndicatorChild.GetComponent<Image>()!.Colour = Palette.Gold;

        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Returns the object rather than its Image, because the tile's fields hold objects; callers
    /// that tint it fetch the Image again.
    /// </summary>
    static GameObject Picture(GameObject parent, string name, PixelImage picture, float size, int sortingOrder, bool active)
    {
        var o = parent.World.Create(name, parent);
        o.Size = new Vector2(size, size);
        o.SortingOrder = sortingOrder;
        o.AddComponent<Image>().Sprite = picture;
        o.SetActive(active);
        return o;
    }

    static GameObject BuildGlow(World world, GameObject? parent)
    {
        var glow = world.Create("glow", parent);
        glow.Size = new Vector2(0.9f, 0.9f);
        glow.AddComponent<Image>().Sprite = GemArt.Glow;
        glow.GetComponent<Image>()!.Colour = new Colour(0.7f, 0.85f, 1f, 0.9f);
        glow.AddComponent<LightningGlow>();
        return glow;
    }

    static GameObject BuildSegment(World world, GameObject? parent)
    {
        var root = world.Create("LightingGod", parent);
        root.SetActive(false);
        // Far above the tile layers, which end at 14, so the bolt is drawn over them.
        root.SortingOrder = 222;
        var start = world.Create("Node1", root);
        var head = world.Create("Node2", root);
        var controller = root.AddComponent<LightningController>();
        controller.Node1 = [start];
        controller.Node2 = [head];
        var strip = world.Create("Bolt", root);
        strip.SortingOrder = 222;
        var bolt = strip.AddComponent<LightningStrip>();
        // The strip and the controller share the same two nodes, so both work from the same end
        // points.
        bolt.from = start;
        bolt.to = head;
        controller.Strip = bolt;
        root.SetActive(true);
        return root;
    }
}
