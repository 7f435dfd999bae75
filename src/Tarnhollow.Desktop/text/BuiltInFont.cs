namespace Tarnhollow.Desktop.Text;

// A plain pixel font for machines with no TrueType font, so text stays readable anywhere.
// Each glyph is 5 columns by 9 rows: rows 0-6 hold capitals and ascenders, the baseline sits
// under row 6 and rows 7-8 take descenders. A cell adds one blank column and one blank row,
// which is also the spacing between characters and lines.
public static class BuiltInFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 9;
    public const int CellWidth = GlyphWidth + 1;
    public const int CellHeight = GlyphHeight + 1;

    // Rows from the top of a cell down to the baseline.
    public const int Baseline = 7;

    public const char FirstChar = ' ';
    public const char LastChar = '~';
    public const char Fallback = '?';

    public const int AtlasColumns = 16;
    public const int AtlasRows = (LastChar - FirstChar + AtlasColumns) / AtlasColumns;

    // RGBA packed as 0xAABBGGRR, matching how the graphics layer reads a uint pixel.
    public const uint InkPixel = 0xFFFFFFFF;
    public const uint ClearPixel = 0x00000000;

    // One value per character from FirstChar on, 5 bits a row with the top row highest
    // and the leftmost column the high bit of its row.
    private static readonly ulong[] Glyphs =
    [
        0x000000000000, 0x042108401000, 0x0A5280000000, 0x0A57D5F52800, // space ! " #
        0x047D1C5F1000, 0x18C888898C00, 0x0C9511593400, 0x042200000000, // $ % & '
        0x022210820800, 0x082084222000, 0x00255D520000, 0x00213E420000, // ( ) * +
        0x000000063088, 0x00003E000000, 0x000000063000, 0x000888880000, // , - . /
        0x0E8CEB98B800, 0x046108423800, 0x0E8844447C00, 0x1F110418B800, // 0 1 2 3
        0x0232A5F10800, 0x1F878218B800, 0x06443D18B800, 0x1F0888842000, // 4 5 6 7
        0x0E8C5D18B800, 0x0E8C5E113000, 0x000318063000, 0x000318063088, // 8 9 : ;
        0x022220820800, 0x0007C1F00000, 0x082082222000, 0x0E8844401000, // < = > ?
        0x0E885B5AB800, 0x0E8C7F18C400, 0x1E8C7D18F800, 0x0E8C2108B800, // @ A B C
        0x1C9463197000, 0x1F843D087C00, 0x1F843D084000, 0x0E8C2F18BC00, // D E F G
        0x118C7F18C400, 0x0E2108423800, 0x071084293000, 0x119531494400, // H I J K
        0x108421087C00, 0x11DD6B18C400, 0x118E6B38C400, 0x0E8C6318B800, // L M N O
        0x1E8C7D084000, 0x0E8C63593400, 0x1E8C7D494400, 0x0F841C10F800, // P Q R S
        0x1F2108421000, 0x118C6318B800, 0x118C63151000, 0x118C6B5AA800, // T U V W
        0x118A88A8C400, 0x118A88421000, 0x1F0888887C00, 0x0E4210843800, // X Y Z [
        0x008208208000, 0x0E1084213800, 0x045440000000, 0x0000000003E0, // \ ] ^ _
        0x082080000000, 0x000382F8BC00, 0x1085B318F800, 0x0003A108B800, // ` a b c
        0x010B6718BC00, 0x0003A3F83800, 0x064A38842000, 0x0003E318BC2E, // d e f g
        0x1085B318C400, 0x040308423800, 0x020184210A4C, 0x1084A98A4800, // h i j k
        0x0C2108423800, 0x0006AB58C400, 0x0005B318C400, 0x0003A318B800, // l m n o
        0x0007A318FA10, 0x0003E318BC21, 0x0005B3084000, 0x0003E0E0F800, // p q r s
        0x084710849800, 0x00046319B400, 0x000463151000, 0x0004635AA800, // t u v w
        0x000454454400, 0x00046318BC2E, 0x0007C4447C00, 0x022110420800, // x y z {
        0x042108421000, 0x082104422000, 0x00022A200000, // | } ~
    ];

    public static bool HasGlyph(char c) => c is >= FirstChar and <= LastChar;

    // The character actually drawn for c.
    public static char Resolve(char c) => HasGlyph(c) ? c : Fallback;

    // Whether the pixel at (x, y) of c's cell is inked; anything outside the cell is not.
    public static bool IsInked(char c, int x, int y)
    {
        if ((uint)x >= GlyphWidth || (uint)y >= GlyphHeight)
        {
            return false;
        }

        var bits = Glyphs[Resolve(c) - FirstChar];
        var shift = (GlyphHeight - 1 - y) * GlyphWidth + (GlyphWidth - 1 - x);
        return ((bits >> shift) & 1) != 0;
    }

    // Writes c's whole cell row by row (CellWidth pixels a row, CellHeight rows), using the
    // fallback glyph for characters outside the font. False, with nothing written, when
    // pixels is shorter than a cell.
    public static bool TryGetGlyph(char c, Span<bool> pixels)
    {
        if (pixels.Length < CellWidth * CellHeight)
        {
            return false;
        }

        for (var y = 0; y < CellHeight; y++)
        {
            for (var x = 0; x < CellWidth; x++)
            {
                pixels[y * CellWidth + x] = IsInked(c, x, y);
            }
        }

        return true;
    }

    // Top-left pixel of c's cell in the atlas from BuildAtlas.
    public static (int x, int y) AtlasCell(char c)
    {
        var index = Resolve(c) - FirstChar;
        return (index % AtlasColumns * CellWidth, index / AtlasColumns * CellHeight);
    }

    // Every glyph laid out in a grid of whole cells, row-major pixels; the blank cell
    // edges keep neighbouring glyphs from bleeding into each other.
    public static uint[] BuildAtlas(out int width, out int height)
    {
        width = AtlasColumns * CellWidth;
        height = AtlasRows * CellHeight;
        var pixels = new uint[width * height];
        for (var c = FirstChar; c <= LastChar; c++)
        {
            var (left, top) = AtlasCell(c);
            for (var y = 0; y < GlyphHeight; y++)
            {
                for (var x = 0; x < GlyphWidth; x++)
                {
                    if (IsInked(c, x, y))
                    {
                        pixels[(top + y) * width + left + x] = InkPixel;
                    }
                }
            }
        }

        return pixels;
    }
}
