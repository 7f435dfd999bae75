using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>
/// Draws the hero preview's stats text as a sheet: each "Label:value" line in a row of its own, the label in one
/// column and the value beside it, one block for the hero and one for each skill (the text's blank lines part them).
/// The text itself is not drawn; every character of it is shown in the rows, and the sheet fades with it. The hero's
/// colour gets its board tile beside it; a value of 0 is dimmed.
/// </summary>
public sealed class HeroStatsSheet : Component
{
    public const int Blocks = 3;
    public const int RowsPerBlock = 4;

    const float ZeroAlpha = 0.4f;
    /// <summary>As many characters of a skill's name as its two lines hold at the name's own size.</summary>
    public const int NameCharacters = 22;
    const float SmallestNameSize = 11f;

    public Text? source;
    /// <summary>The rows, block by block: the first block's four rows, then the next block's.</summary>
    public Text[] labels = [];
    public Text[] values = [];
    /// <summary>The tile of the hero's colour, beside the first row's value.</summary>
    public Image? colourTile;
    /// <summary>Holds every row; its tint follows the text's alpha.</summary>
    public GameObject? rows;

    int shownVersion = -1;
    // Each value's own colour, as built; a zero is shown in it dimmed.
    Colour[]? valueColours;
    float[]? valueSizes;

    protected override void LateUpdate()
    {
        if (source == null || rows == null) return;
        if (source.Version != shownVersion)
        {
            shownVersion = source.Version;
            Show(source.Value);
        }
        rows.Colour = rows.Colour with { A = source.Colour.A };
    }

    void Show(string text)
    {
        valueColours ??= [.. values.Select(v => v.Colour)];
        valueSizes ??= [.. values.Select(v => v.FontSize)];
        foreach (var t in labels) t.Value = "";
        foreach (var t in values) t.Value = "";
        if (colourTile != null) colourTile.Enabled = false;
        int block = 0, row = 0;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0)
            {
                // A blank line ends a block.
                if (row > 0) (block, row) = (block + 1, 0);
                continue;
            }
            if (block >= Blocks || row >= RowsPerBlock) continue;
            var first = row == 0;
            var i = block * RowsPerBlock + row++;
            var colon = line.IndexOf(':');
            var (label, value) = colon < 0 ? ("", line) : (line[..(colon + 1)], line[(colon + 1)..]);
            if (i < labels.Length) labels[i].Value = label;
            if (i >= values.Length) continue;
            values[i].Value = value;
            values[i].FontSize = first && block > 0 ? NameSize(valueSizes[i], value.Length) : valueSizes[i];
            values[i].Colour = value == "0" ? valueColours[i].WithAlpha(ZeroAlpha) : valueColours[i];
            if (i == 0) ShowColour(value);
        }
    }

    // A skill's name wraps within its two lines; a longer one is set smaller so that it still fits them: the lines it
    // takes grow with its length and the square of the size.
    static float NameSize(float size, int length) =>
        length <= NameCharacters ? size : MathF.Max(SmallestNameSize, MathF.Floor(size * MathF.Sqrt((float)NameCharacters / length)));

    // The colour's name is a member of ColorType; a battle colour is shown as its tile on the board.
    void ShowColour(string name)
    {
        if (colourTile == null || !Enum.TryParse<ColorType>(name, out var colour) || !Enum.IsDefined(colour)
            || colour is < ColorType.BLUE or > ColorType.YELLOW)
            return;
        colourTile.Sprite = PlayerSettings.TileShapes(World.Preferences) ? GemArt.Tile(colour) : GemArt.PlainTile(colour);
        colourTile.Enabled = true;
    }
}
