using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>
/// One cell's tile. Its optional components make it movable, coloured and clearable; an empty cell holds a tile
/// with none of them. Pointer input reaches it through its collider.
/// </summary>
public sealed class S_Tile : Component, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler, IPointerUpHandler
{
    // Made with the object, before play: a first use in the middle of a match makes nothing.
    public S_Tile()
    {
        highlightLoop = new TickRoutine(HighlightIndicatorPulse);
        applyPendingColour = () =>
        {
            if (colored is { } shown && shown.color == pendingColour) shown.SetColor(pendingColour);
        };
        wobble = t => GameObject.LocalRotation = t >= 1f ? 0f : 20f * MathF.Sin(t * MathF.PI * 2f) * (1f - t);
        startHighlightLoop = StartHighlightLoop;
    }

    public bool skillPlacementInteract;
    public GameObject? highlightIndicator;
    public GameObject? highlightIndicatorChild;
    public S_Commander? thisLinkedCommander;
    public RoutineHandle? skillPlacementLoop;
    readonly TickRoutine highlightLoop;

    readonly Action applyPendingColour;
    ColorType pendingColour;

    /// <summary>
    /// Takes <paramref name="colour"/> at once and shows its picture when <paramref name="pulse"/>, a tween of the
    /// picture, completes: the board's state must not hang on an animation the other client may never finish.
    /// </summary>
    public void SetColourAfter(Tween pulse, ColorType colour)
    {
        if (colored != null) colored.color = colour;
        pendingColour = colour;
        pulse.OnComplete(applyPendingColour);
    }

    /// <summary>The shake of a tile a lightning chain reaches, by the tween's progress.</summary>
    public readonly Action<float> wobble;
    readonly Action startHighlightLoop;
    public GameObject? trapIcon;
    public bool rigged;
    public bool playerInv;
    public bool matchable = true;
    public bool pressable = true;
    public bool lightninged;
    public GameObject? glowSprite;
    public GameObject? tileSprite;
    public GameObject? overlaySprite;
    public C_Grid controllerGrid = null!;
    // Sized with the tile: a tile made ahead of play would otherwise grow the list at its first drop.
    public readonly List<Action<S_Tile>> OnTileDropEnd = new(2);
    public GenericTileType genericType;
    public int x;
    public int y;
    public TileType type;

    /// <summary>
    /// Where the tile stands among the board's tiles, by when it first came onto the board (0 before then). A tile
    /// made ahead of play takes the number a tile made at that moment would get; a reused one keeps its own.
    /// </summary>
    public int boardOrder;

    S_Tile_Movable? movable;
    S_Tile_Colored? colored;
    S_Tile_Clearable? clearable;

    public S_Tile_Movable? GetMovable => movable;
    public S_Tile_Colored? GetColored => colored;
    public S_Tile_Clearable? GetClearable => clearable;
    public TileType Type => type;
    public bool Movable => movable != null;
    public bool Colored => colored != null;
    public bool Clearable => clearable != null;

    public int XInfo
    {
        get => x;
        set { if (movable != null) x = value; }
    }

    public int YInfo
    {
        get => y;
        set { if (movable != null) y = value; }
    }

    protected override void Awake()
    {
        movable = GameObject.GetComponent<S_Tile_Movable>();
        colored = GameObject.GetComponent<S_Tile_Colored>();
        clearable = GameObject.GetComponent<S_Tile_Clearable>();
    }

    /// <summary>
    /// Back to how a new tile of its template starts, for the board to hand out again: its play stops and forgets
    /// its marks; the board restores how it is drawn as it hands it out.
    /// </summary>
    public void Recycle()
    {
        StopAllRoutines();
        movable?.StopAllRoutines();
        clearable?.StopAllRoutines();
        // Nothing of its last use may still run on it while it waits.
        AsMade.Restore(GameObject);

        skillPlacementInteract = false;
        thisLinkedCommander = null;
        skillPlacementLoop = null;
        rigged = false;
        playerInv = false;
        lightninged = false;
        OnTileDropEnd.Clear();

        if (movable != null)
        {
            movable.isMoving = false;
            movable.doingFill = false;
            movable._currentMomentum = 0f;
            movable.firstDrop = true;
            movable._onMoveEndCallback = null;
        }
        clearable?.Recycle();
    }

    public void Init(int _x, int _y, TileType _type, C_Grid grid)
    {
        x = _x;
        y = _y;
        type = _type;
        setGenericType(_type);
        controllerGrid = grid;
    }

    public void setType(TileType newType)
    {
        type = newType;
        setGenericType(newType);
    }

    public void setGenericType(TileType tileType)
    {
        switch (tileType)
        {
            case TileType.NORMAL: genericType = GenericTileType.NORMAL_TILE; break;
            case TileType.CLEAR_LINE_HORIZONTAL or TileType.CLEAR_LINE_VERTICAL or TileType.CLEAR_LINE_CROSS: genericType = GenericTileType.POWER_TILE; break;
            case TileType.CLEAR_BOMB: genericType = GenericTileType.BOMB_TILE; break;
            case TileType.CLEAR_COLOR: genericType = GenericTileType.RAINBOW_TILE; break;
            default: break;
        }
    }

    public void OnPointerDown(PointerEvent e) => OnPlayerPressed(false);

    public void OnPointerEnter(PointerEvent e)
    {
        controllerGrid.EnteredTile(this);
        if (skillPlacementInteract) highlightIndicatorChild?.SetActive(true);
    }

    public void OnPointerExit(PointerEvent e)
    {
        if (skillPlacementInteract) highlightIndicatorChild?.SetActive(false);
    }

    public void OnDrag(PointerEvent e) => controllerGrid.ReleasedTile();

    public void OnPointerUp(PointerEvent e) => OnPlayerStopPressing();

    public void OnPlayerPressed(bool bypassSwapTurnMode)
    {
        // 1. Unpressable, paused, or refused by the board: nothing.
        if (!pressable || World.Clock.TimeScale == 0f || !controllerGrid.PressedTile(this)) return;

        // 2. Placement mode: this cell is the target of the linked commander's skill.
        if (skillPlacementInteract)
        {
            var commander = thisLinkedCommander;
            SkillTypeTemp? whichSkill = commander == null ? null
                : !commander.newSkillCastType ? commander.skillType
                : commander.isSub ? commander.subSkillType
                : commander.isMain ? commander.skillType
                : null;
            if (whichSkill is not { } skill)
            {
                controllerGrid.CloseAllPlacement();
                return;
            }
            if (skill == SkillTypeTemp.TRAP)
            {
                trapIcon?.SetActive(true);
                rigged = true;
            }
            commander!.FinishSkillPlacement(skill, x, y, false);
            controllerGrid.CloseAllPlacement();
            return;
        }

        // 3. An ordinary press shows the glow.
        if (!bypassSwapTurnMode)
        {
            glowSprite?.SetActive(true);
            return;
        }

        // 4. The board activates a special tile.
        if (controllerGrid.isFilling) return;
        switch (type)
        {
            case TileType.CLEAR_COLOR:
                pressable = false;
                controllerGrid.IncreaseComboMatchCount(GameObject.Position, false);
                controllerGrid.ClickedDropDelay = 1.5f;
                var rainbow = (S_Tile_Clearable_Color)clearable!;
                rainbow.Initialize(colored?.Color ?? rainbow.Color);
                controllerGrid.ReturnBaseColorClear(x);
                clearable!.Clear(false, false);
                break;
            case TileType.CLEAR_BOMB:
                pressable = false;
                controllerGrid.IncreaseComboMatchCount(GameObject.Position, false);
                controllerGrid.ClickedDropDelay = 1.25f;
                ((S_Tile_Clearable_Bomb)clearable!).Init(controllerGrid);
                clearable!.Clear(false, false);
                break;
            default:
                break;
        }
    }

    public void OnPlayerStopPressing()
    {
        if (glowSprite == null || !glowSprite.ActiveSelf) return;
        glowSprite.SetActive(false);
        if (type == TileType.NORMAL && tileSprite != null) tileSprite.LocalRotation = 0f;
    }

    /// <summary>Asks the board for the clear burst here: the lightning burst after the chain, else the tile's colour.</summary>
    public void OnTileClear() =>
        controllerGrid.ClearTileEffect(GameObject.Position, lightninged ? ColorType.ANY : colored?.Color ?? ColorType.ANY);

    public void SkillInit(S_Commander linkedCommander)
    {
        thisLinkedCommander = linkedCommander;
        skillPlacementInteract = true;
        if (highlightIndicator == null) return;
        var frame = highlightIndicator.GetComponent<Image>();
        highlightIndicator.SetActive(true);
        frame?.FadeTo(1f, 0.15f).OnComplete(startHighlightLoop);
    }

    void StartHighlightLoop()
    {
        if (!skillPlacementInteract) return;
        // One pulse loop a tile: the routine is made once.
        skillPlacementLoop?.Stop();
        skillPlacementLoop = HighlightIndicatorPulse() ? StartRoutine(highlightLoop.Restart(1.5f)) : null;
    }

    public void RemoveSkillInit()
    {
        skillPlacementLoop?.Stop();
        skillPlacementLoop = null;
        skillPlacementInteract = false;
        thisLinkedCommander = null;
        if (highlightIndicator == null) return;
        highlightIndicator.SetActive(false);
        highlightIndicatorChild?.SetActive(false);
        var frame = highlightIndicator.GetComponent<Image>();
        if (frame == null) return;
        frame.GameObject.KillTweens();
        // Every cell is closed at every hand-over: one already transparent needs no fade.
        if (frame.Colour.A > 0f) frame.FadeTo(0f, 0.01f);
    }

    /// <summary>Pulses the placement frame to half opacity and back, every 1.5 s while placement lasts.</summary>
    bool HighlightIndicatorPulse()
    {
        if (!skillPlacementInteract || highlightIndicator?.GetComponent<Image>() is not { } frame) return false;
        frame.FadeTo(0.5f, 0.5f).SetLoops(2, LoopType.Yoyo);
        return true;
    }

    public Vector3 WorldPosition => GameObject.Position;

    static readonly Comparison<S_Tile> ByBoardOrder = static (a, b) => a.boardOrder.CompareTo(b.boardOrder);

    /// <summary>Starts the lightning chain of this rainbow tile; <paramref name="representTile"/> is removed at its end.</summary>
    public void RunRabbit(S_Tile representTile, bool bypassLimitation)
    {
        // 1.
        var c = (clearable as S_Tile_Clearable_Color)?.Color ?? colored?.Color ?? ColorType.NULL;

        // 2. A glow here; the rainbow takes no more input.
        controllerGrid.Lightning.ShowGlow(GameObject.Position with { Z = -1f });
        if (GameObject.GetComponent<Collider>() is { } collider) collider.Enabled = false;

        // 3. Every other tile of the colour, rainbows excepted, in board order: ties in distance go to the later one.
        var found = controllerGrid.chainTiles;
        found.Clear();
        World.Scene.FindAll(found);
        var allTile = controllerGrid.Lightning.TakeTileList();
        foreach (var t in found)
            if (t != this && t.colored is { } tc && tc.Color == c && t.clearable is not S_Tile_Clearable_Color) allTile.Add(t);
        found.Clear();
        allTile.Sort(ByBoardOrder);

        // 4 and 5.
        controllerGrid.ColorClear = c;
        controllerGrid.runningChains++;
        controllerGrid.chainsStarted.Add(representTile);
        FindClosestToGo(GameObject.Position, allTile, c, representTile, bypassLimitation);
    }

    /// <summary>The chain's first hop, from the rainbow to the nearest tile of its colour (itself when there is none).</summary>
    public void FindClosestToGo(Vector3 CurrentPos, List<S_Tile> allTile, ColorType passClearColor, S_Tile representTile, bool bypassLimitation)
    {
        var target = LightningController.Nearest(CurrentPos, allTile) ?? this;
        var segment = controllerGrid.Lightning.TakeSegment(GameObject.Position with { Z = -2f });
        LightningController.Reach(target, allTile);
        segment?.Initialize(GameObject.Position with { Z = -1f }, target.WorldPosition with { Z = -1f }, allTile, null, controllerGrid,
            representTile, passClearColor);
    }
}
