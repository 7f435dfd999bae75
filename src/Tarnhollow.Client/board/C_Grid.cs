using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>
/// The board controller: owns the 7 × 6 cell table shared by both players, builds the starting board, moves
/// tiles into empty cells, makes new tiles with the right colour and runs the cascade after every move.
/// x is the column 0..6 from the left, y the row 0..5 from the top; every cell always holds a tile.
/// </summary>
public sealed partial class C_Grid : C_GameController
{
    // Made with the object, before play: a first use in the middle of a match makes nothing.
    public C_Grid()
    {
        fillLoop = new RoutineLoop(Fill);
        fillingLoop = new RoutineLoop(FillingRoutine);
        clearTrapsLoop = new RoutineLoop(ClearTrapsDelay);
        powerFillLoop = new RoutineLoop(ClearPowerFillRoutine);
        dropEnded = OnTileDropEnd;
    }

    public const float TILE_OFFSET = 0.01f;
    public const string SettingsResource = "GridSettings";

    public static C_Grid? instance => Singleton<C_Grid>.instance;

    public bool _tileDefaultPressableState = true;
    public bool _tileDefaultMatchableState = true;
    public bool _gridStarted;
    public int _comboMatchCount;
    public int xDim = 7;
    public int yDim = 6;
    public float _dropTime;
    public float _swapTime;
    public float _failSwapTime;
    public float _fillTime;
    public float _fillTimeWait;
    public float _tileTipsWaitTime;
    public float _tillNextDropDelay;
    public float _clickedDropDelay;
    public bool invertedFillActive = true;
    public bool _initialized;
    public bool isOnlineMatch;
    public int preGeneratedRows = 6;
    public ColorType[,] generatedDrops = new ColorType[0, 0];
    public ServerColorCheck[] receivedColorServer = [];
    public readonly Dictionary<TileType, Func<World, GameObject?, GameObject>> tilePrefabDict = [];
    public List<S_Tile_Movable> _fillingList = [];
    public S_Tile[,] tiles = new S_Tile[0, 0];
    public S_Tile? pressedTile;
    public S_Tile? enteredTile;
    public bool inverse;
    public bool needsRefill;
    public bool isFilling;
    public ClearedTiles clearedTiles = new();
    public List<ColorType> _customColorDropList = [];
    public RoutineHandle? fillRoutine;
    // The cascade's routines, made once per board.
    readonly RoutineLoop fillLoop, fillingLoop, clearTrapsLoop, powerFillLoop;
    readonly List<ColorType> powerFillColours = new(5);
    public SO_GridSettings? _gridSettings;
    public bool gridInteractable = true;
    public ColorType ColorClear;
    public GameObject? tileClearEffectTransform;
    public List<TilePrefab> tilePrefabs = [];
    public Colour[] powerupTileColor = [];
    public C_TileClearEffect? controllerTileClearEffect;
    public AudioManager? thisAudioManager;
    public AudioClip? swapTile;
    public AudioClip? clearTile;
    public AudioClip? bombTileClear;
    public AudioClip? lightningTile;
    public AudioClip? lightningTileClear;
    public List<AudioClip?> comboCounterSound = [];
    public ProbabilityVariant[] test = [];
    public Image[] newUpcomingTiles = [];
    public PixelImage?[] tileColorOrig = [];
    public bool awaitTillTilesMoved;
    public bool altMode = true;
    public bool swapTurnMode;
    public bool onEndingClear = true;
    public bool clearState;
    public bool passInitialMultiplier;
    public bool isInSkillPlacement;
    public Battle.S_Commander? currentSkillRef;
    public bool gameOver;

    /// <summary>The container every tile lives under ("P_Movable").</summary>
    public GameObject movableContainer = null!;

    public event EventHandler<ClearedTiles>? OnTilesCleared;
    public event EventHandler? OnTileSwapEnd;
    public event EventHandler? OnFillDone;

    public int ComboMatchCounter => _comboMatchCount;
    public float DropTime => _dropTime;
    public float FillTime => _fillTime;
    public float FillTimeWait => _fillTimeWait;
    public bool IsFilling { get => isFilling; set => isFilling = value; }
    public bool PassMultiplierPhase => passInitialMultiplier;

    public float ClickedDropDelay
    {
        get => _clickedDropDelay;
        set => _clickedDropDelay = value;
    }

    /// <summary>The match this board is played in.</summary>
    static IBoardMatch? Pvp => IBoardMatch.Seat.Current;

    bool IsPractice => Pvp is { practiceMode: true };

    bool OnlineOrPractice => isOnlineMatch || IsPractice;

    protected override void Awake()
    {
        Singleton<C_Grid>.Claim(this, keepAcrossScenes: false);
        World.Realtime.AddReceiver(this);
        movableContainer = GameObject.Find("P_Movable") ?? World.Create("P_Movable", GameObject);
        StartRoutine(InitializeController());
        isOnlineMatch = PlayerStaticData.instance?.isOnlineMatch ?? false;
        swapTurnMode = altMode;
    }

    protected override void Start() => thisAudioManager ??= AudioManager.instance;

    protected override void OnDestroy() => World.Realtime.RemoveReceiver(this);

    public override IEnumerator InitializeController()
    {
        // 1. Settings, lists, the combo reset.
        _gridSettings = World.Resources.LoadJson<SO_GridSettings>(SettingsResource) ?? new SO_GridSettings();
        _dropTime = _gridSettings.dropTime;
        _swapTime = _gridSettings.swapSpeed;
        _fillTime = _gridSettings.fillTime;
        _fillTimeWait = _gridSettings.fillTimeWait;
        _failSwapTime = _gridSettings.failSwapTime;
        _tileTipsWaitTime = _gridSettings.tileTipsWaitTime;
        var motion = WorldSettings.Of(World).Tiles;
        motion.momentumSpeed = _gridSettings.momentumSpeed;
        motion.shakeAmplitude = _gridSettings.shakeAmplitude;
        motion.shakeSpeed = _gridSettings.shakeSpeed;
        _customColorDropList = [];
        _fillingList = [];
        OnFillDone += ResetComboCounter;

        // 2. The clear effects get their container and start up first.
        if (controllerTileClearEffect != null)
        {
            controllerTileClearEffect.Initialize(tileClearEffectTransform ?? GameObject);
            yield return controllerTileClearEffect.InitializeController();
        }

        // 3. The server's colour queues.
        receivedColorServer = new ServerColorCheck[xDim];
        for (var i = 0; i < xDim; i++) receivedColorServer[i] = new ServerColorCheck();

        // 4. Online the upcoming colours are shown.
        if (isOnlineMatch)
            foreach (var preview in newUpcomingTiles) preview.GameObject.Parent?.SetActive(true);

        // 5. Ready.
        _initialized = true;
        yield return null;
    }

    /// <summary>One-time set-up of the tables.</summary>
    public void InitializeComponents()
    {
        if (_gridStarted) return;
        preGeneratedRows = 6;
        tilePrefabDict.Clear();
        foreach (var prefab in tilePrefabs) tilePrefabDict.TryAdd(prefab.type, prefab.template);
        tiles = new S_Tile[xDim, yDim];
        generatedDrops = new ColorType[xDim, preGeneratedRows];
    }

    protected override void Update()
    {
        if (!_initialized || !_gridStarted || clearedTiles.clean) return;
        OnTilesCleared?.Invoke(this, clearedTiles);
        clearedTiles.Init();
    }

    public Vector2 GetWorldPosition(int x, int y) => GetWorldPosition((float)x, (float)y);

    public Vector2 GetWorldPosition(float x, float y) => CellCentre(GameObject.Position, xDim, yDim, x, y);

    /// <summary>Where cell (x, y) of a board of that size lies when the board object is at <paramref name="origin"/>.</summary>
    public static Vector2 CellCentre(Vector3 origin, int xDim, int yDim, float x, float y) =>
        new(origin.X - xDim * 0.5f + x + 0.5f + x * TILE_OFFSET, origin.Y + yDim * 0.5f - y - 2.5f - y * TILE_OFFSET);

    public bool InBoard(int x, int y) => x >= 0 && x < xDim && y >= 0 && y < yDim;

    public S_Tile SpawnNewTile(int x, int y, TileType type, ColorType a)
    {
        // 1. From the template of the kind, at the cell's place.
        var tile = CreateTile(type, x, y);

        // 2. Special kinds take the colour (and the board) now; others keep the template's.
        switch (type)
        {
            case TileType.CLEAR_LINE_HORIZONTAL or TileType.CLEAR_LINE_VERTICAL or TileType.CLEAR_LINE_CROSS:
                (tile.GetClearable as S_Tile_Clearable_Line)?.Init(this);
                tile.GetColored?.SetColor(a);
                Tint(tile.GameObject.Find("OverlayEffect"), a);
                break;
            case TileType.CLEAR_BOMB:
                (tile.GetClearable as S_Tile_Clearable_Bomb)?.Init(this);
                tile.GetColored?.SetColor(a);
                Tint(tile.overlaySprite, a);
                break;
            case TileType.CLEAR_COLOR:
                tile.GetColored?.SetColor(a);
                (tile.GetClearable as S_Tile_Clearable_Color)?.Initialize(a);
                break;
            default:
                break;
        }

        // 3 and 4. Registered in the cell.
        tiles[x, y] = tile;
        tile.Init(x, y, type, this);
        return tile;
    }

    // Tiles are made and unmade at every drop and clear: removed ones wait here, hidden, for reuse.
    readonly Stack<S_Tile> idlePlainTiles = new();
    readonly Stack<S_Tile> idleEmptyTiles = new();
    readonly Stack<S_Tile> idleBombTiles = new();
    readonly Stack<S_Tile> idleRainbowTiles = new();
    // Tiles that have come onto the board so far: the next one's board order.
    int tilesPlaced;

    // The end of a chain gathers the bolt's pieces here to remove them; a chain's start gathers the tiles. Sized
    // past the most seen at once, so no chain grows them.
    internal readonly List<LightningGlow> chainGlows = new(64);
    internal readonly List<LightningStrip> chainStrips = new(64);
    internal readonly List<S_Tile> chainTiles = new(256);

    /// <summary>The chains' segments and glows, reused from chain to chain.</summary>
    public LightningPool Lightning => lightning ??= new LightningPool(this);
    LightningPool? lightning;

    /// <summary>Lightning chains under way: a chain aims at tiles it collected, so none may come back as another tile meanwhile.</summary>
    public int runningChains;

    // The rainbows whose chains run, in the order they started, and the chains that have reached their end.
    internal readonly List<S_Tile> chainsStarted = new(8);
    readonly List<LightningController> chainsEnded = new(8);

    /// <summary>
    /// A chain has reached its end. Chains end after as many frames as their hops take, so two of one pass may end
    /// in either order: they all finish together once the last has ended, in the order they started, and each
    /// client clears the colours, and sends their units, in the same order.
    /// </summary>
    internal void ChainEnded(LightningController chain)
    {
        chainsEnded.Add(chain);
        if (chainsEnded.Count < runningChains) return;
        foreach (var rainbow in chainsStarted)
            foreach (var ended in chainsEnded)
                if (ended.lockedInCrystal == rainbow) ended.Finish();
        chainsEnded.Clear();
        chainsStarted.Clear();
        runningChains = 0;
    }

    /// <summary>Takes a tile off the board for good: kept for reuse when it is a plain, empty, bomb or rainbow tile, else destroyed.</summary>
    public void RemoveTile(S_Tile tile)
    {
        if (tile.IsDestroyed) return;
        var idle = runningChains > 0 ? null : IdleStackOf(tile);
        if (idle == null || !tile.GameObject.ActiveSelf)
        {
            World.Destroy(tile.GameObject);
            return;
        }
        // A reused tile must not still count as falling.
        if (tile.GetMovable is { } movable) _fillingList.Remove(movable);
        if (pressedTile == tile) pressedTile = null;
        if (enteredTile == tile) enteredTile = null;
        tile.Recycle();
        tile.GameObject.SetActive(false);
        idle.Push(tile);
    }

    /// <summary>Makes tiles of each reused kind ahead of play, hidden, for the board to hand out as new ones.</summary>
    public void ReserveTiles(int plain, int empty, int bombs, int rainbows)
    {
        foreach (var prefab in tilePrefabs)
        {
            var (idle, count) = prefab.type switch
            {
                TileType.NORMAL => (idlePlainTiles, plain),
                TileType.EMPTY => (idleEmptyTiles, empty),
                TileType.CLEAR_BOMB => (idleBombTiles, bombs),
                TileType.CLEAR_COLOR => (idleRainbowTiles, rainbows),
                _ => (null, 0),
            };
            while (idle != null && idle.Count < count)
            {
                var made = prefab.template(World, movableContainer);
                made.SetActive(false);
                idle.Push(Kept(made));
            }
        }
    }

    // A tile built by the template of a reused kind, by what it is made of.
    Stack<S_Tile>? IdleStackOf(S_Tile tile) => tile switch
    {
        { type: TileType.NORMAL, Movable: true, Colored: true } when tile.GetClearable?.GetType() == typeof(S_Tile_Clearable) => idlePlainTiles,
        { type: TileType.EMPTY, Movable: false, Colored: false, Clearable: false } => idleEmptyTiles,
        { type: TileType.CLEAR_BOMB, GetClearable: S_Tile_Clearable_Bomb } => idleBombTiles,
        { type: TileType.CLEAR_COLOR, GetClearable: S_Tile_Clearable_Color } => idleRainbowTiles,
        _ => null,
    };

    // A tile of a reused kind, just made: how it is drawn now is how it is drawn each time it comes back.
    static S_Tile Kept(GameObject made)
    {
        AsMade.Keep(made);
        return made.GetComponent<S_Tile>()!;
    }

    Stack<S_Tile>? IdleStackOf(TileType type) => type switch
    {
        TileType.NORMAL => idlePlainTiles,
        TileType.EMPTY => idleEmptyTiles,
        TileType.CLEAR_BOMB => idleBombTiles,
        TileType.CLEAR_COLOR => idleRainbowTiles,
        _ => null,
    };

    // Makes a tile of the kind at the cell's world position under "P_Movable", not yet stored in the table.
    S_Tile CreateTile(TileType type, int x, int y)
    {
        var idle = IdleStackOf(type);
        S_Tile tile;
        if (idle is { Count: > 0 })
        {
            tile = idle.Pop();
            // Drawn as a new tile of its template, whatever its last clear, drop or chain left on it.
            AsMade.Restore(tile.GameObject);
            tile.GameObject.SetActive(true);
        }
        else
        {
            var fresh = tilePrefabDict[type](World, movableContainer);
            tile = idle == null ? fresh.GetComponent<S_Tile>()! : Kept(fresh);
        }
        var made = tile.GameObject;
        made.Position = new Vector3(GetWorldPosition(x, y), made.LocalPosition.Z);
        // First on the board, or a special tile (always made new before they were reused): it stands and draws where
        // a tile made now would.
        if (tile.boardOrder == 0 || type is TileType.CLEAR_BOMB or TileType.CLEAR_COLOR)
        {
            tile.boardOrder = ++tilesPlaced;
            made.SetAsLastSibling();
        }
        tile.GetMovable?.Initialize(tiles, _fillTime, this);
        tile.pressable = _tileDefaultPressableState;
        tile.matchable = _tileDefaultMatchableState;
        tile.controllerGrid = this;
        return tile;
    }

    void Tint(GameObject? overlay, ColorType color)
    {
        if (overlay?.GetComponent<Image>() is { } image && (int)color >= 0 && (int)color < powerupTileColor.Length)
            image.Colour = powerupTileColor[(int)color];
    }

    public bool ReturnGridPowerStatus()
    {
        foreach (var tile in tiles)
            if (tile.genericType is GenericTileType.RAINBOW_TILE or GenericTileType.BOMB_TILE) return true;
        return false;
    }

    public void ListDropColor()
    {
        var lengths = new int[receivedColorServer.Length];
        for (var i = 0; i < lengths.Length; i++) lengths[i] = receivedColorServer[i].serverColor.Count;
        World.Log.Info("Stored Dropped Colors " + string.Join(" ", lengths));
    }

    public void MarkAvailablePlacement(Battle.S_Commander referCommander)
    {
        isInSkillPlacement = true;
        currentSkillRef = referCommander;
        foreach (var tile in tiles) tile.SkillInit(referCommander);
        Pvp?.SetInteractOverlay(false);
    }

    public void CloseAllPlacement()
    {
        isInSkillPlacement = false;
        currentSkillRef = null;
        foreach (var tile in tiles) tile.RemoveSkillInit();
        Pvp?.SetInteractOverlay(true);
    }

    internal void PlayClearSound() => thisAudioManager?.PlaySoundOneShot(clearTile, AudioCategory.SFXGameplay);
}
