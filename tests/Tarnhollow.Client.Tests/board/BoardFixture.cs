/*
 * Builds a small world with the managers a board needs, lays tiles from text, and records what the
 * board sends and asks of the battle. The constructor runs in a fixed order: profile, managers and
 * their listeners, seat, grid, two frames, then the optional layout. Tests then act on Grid, Pvp
 * or Game directly, advance time through Game, and read the recorded lists, Picture or
 * AssertConsistent. Disposing the fixture disposes the world it owns.
 */
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Board;

/// <summary>
/// A headless board laid out from text, one string per row from the top: R G B Y P are normal tiles, r g b y p
/// bombs of that colour, 0 to 4 rainbows of that colour value, '.' an empty cell. Sent events and battle calls
/// are recorded.
/// </summary>
sealed class BoardFixture : IDisposable
{
    public BoardFixture(string[]? rows = null, bool online = false, bool practice = true)
    {
        Game = new TestWorld();
        var world = Game.World;
        // The online profile is in place before the managers and the grid are created, so they can
        // find it from their first frame on.
        if (online) world.Create("Profile").AddComponent<PlayerStaticData>().isOnlineMatch = true;
        Pvp = world.Create("PVPManager").AddComponent<PVPManager>();
        Pvp.practiceMode = practice;
        Pvp.whosePlayerTurn = true;
        Battle = world.Create("GameManager").AddComponent<C_GameManager>();
        // The listeners are attached before the grid exists, so nothing the board triggers can be
        // missed.
        Battle.ChargesFilled += c => Charges.Add(c);
        Battle.UnitsSpawned += (_, c, x, multiplier, initial, rigged) => Units.Add((c, x, multiplier, initial, rigged));
        if (online) Game.Seat();
        Grid = BoardBuilder.Build(world, Vector2.Zero);
        Game.Frames(2);
        // Without rows the board is left as built; online tests then fill it by sending a
        // BoardFeed event.
        if (rows != null) Lay(rows);
    }

    public TestWorld Game { get; }
    public World World => Game.World;
    public C_Grid Grid { get; }
    public PVPManager Pvp { get; }
    public C_GameManager Battle { get; }
    public List<(byte Code, object[]? Content)> Sent => Game.Sent;
    public List<ColorType> Charges { get; } = [];
    public List<(ColorType Colour, int X, int Multiplier, bool Initial, bool Rigged)> Units { get; } = [];

    /// <summary>
    /// Column first, row second, with row 0 at the top: board[3, 5] is the tile written at
    /// rows[5][3].
    /// </summary>
    public S_Tile this[int x, int y] => Grid.tiles[x, y];

    /// <summary>Puts the tiles in their cells at once, without the opening drop.</summary>
    public void Lay(string[] rows)
    {
        Grid.InitializeComponents();
        for (var y = 0; y < Grid.yDim; y++)
        {
            for (var x = 0; x < Grid.xDim; x++)
            {
                // The text is indexed row first and the grid column first. Rows that are too few
                // or too short throw here.
                var (type, colour) = Parse(rows[y][x]);
                Grid.SpawnNewTile(x, y, type, colour).GetColored?.SetColor(colour);
            }
        }
        // Raised only once every cell has its tile, so the flag never stands over a half-laid
        // board.
        Grid._gridStarted = true;
    }

    /// <summary>
    /// '3' becomes a rainbow of colour value 3, and 'r' is raised to 'R' and becomes a red bomb. A
    /// character outside the notation reaches Colour and throws, so a typo in a layout fails the
    /// test at once.
    /// </summary>
    static (TileType, ColorType) Parse(char c) => c switch
    {
        '.' => (TileType.EMPTY, ColorType.ANY),
        >= '0' and <= '4' => (TileType.CLEAR_COLOR, (ColorType)(c - '0')),
        _ when char.IsLower(c) => (TileType.CLEAR_BOMB, Colour(char.ToUpperInvariant(c))),
        _ => (TileType.NORMAL, Colour(c)),
    };

    public static ColorType Colour(char c) => c switch
    {
        'R' => ColorType.RED,
        'G' => ColorType.GREEN,
        'B' => ColorType.BLUE,
        'Y' => ColorType.YELLOW,
        'P' => ColorType.PURPLE,
        _ => throw new ArgumentException($"no colour '{c}'"),
    };

    /// <summary>The board as text, in the notation of the constructor.</summary>
    public string[] Picture()
    {
        var rows = new string[Grid.yDim];
        for (var y = 0; y < Grid.yDim; y++)
        {
            var row = new char[Grid.xDim];
            for (var x = 0; x < Grid.xDim; x++)
            {
                var t = Grid.tiles[x, y];
                var letter = t.GetColored?.Color switch
                {
                    ColorType.RED => 'R', ColorType.GREEN => 'G', ColorType.BLUE => 'B', ColorType.YELLOW => 'Y', ColorType.PURPLE => 'P',
                    _ => '?',
                };
                // The type decides before the colour does, so an empty cell shows '.' whatever
                // colour it carries. A normal tile or bomb without one of the five colours shows
                // '?', which Lay would refuse.
                row[x] = t.type switch
                {
                    TileType.EMPTY => '.',
                    TileType.CLEAR_BOMB => char.ToLowerInvariant(letter),
                    TileType.CLEAR_COLOR => (char)('0' + (int)t.GetColored!.Color),
                    _ => letter,
                };
            }
            rows[y] = new string(row);
        }
        return rows;
    }

    /// <summary>
    /// Evaluated lazily: the result reads Sent when it is enumerated, so events sent between the
    /// call and the enumeration are included.
    /// </summary>
    public IEnumerable<(byte Code, object[]? Content)> SentWith(byte code) => Sent.Where(s => s.Code == code);

    /// <summary>Every cell holds exactly one live tile that knows its cell.</summary>
    public void AssertConsistent()
    {
        // Add returns false for a tile already met, which catches one tile standing in two cells
        // even when its own coordinates match one of them.
        var seen = new HashSet<S_Tile>();
        for (var x = 0; x < Grid.xDim; x++)
        {
            for (var y = 0; y < Grid.yDim; y++)
            {
                var t = Grid.tiles[x, y];
                Assert.NotNull(t);
                Assert.False(t.IsDestroyed, $"cell ({x}, {y}) holds a destroyed tile");
                Assert.True(seen.Add(t), $"cell ({x}, {y}) shares its tile with another cell");
                Assert.True(t.x == x && t.y == y, $"cell ({x}, {y}) holds a tile that thinks it is at ({t.x}, {t.y})");
            }
        }
    }

    public void Dispose() => Game.Dispose();
}
