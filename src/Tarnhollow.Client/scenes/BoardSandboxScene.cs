using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Scenes;

/// <summary>
/// A practice board to play with freely: drag tiles and watch cascades, combos, bombs and rainbows resolve.
/// No turns and no timer: every swap is resolved at once.
/// </summary>
public static class BoardSandboxScene
{
    public const string Name = "board";

    /// <summary>Where the board's cells are centred, in world units.</summary>
    public static readonly Vector2 BoardCentre = new(0f, -1f);

    /// <summary>
    /// Logged when the opening drop has settled and the board takes drags, followed by the board's rows as
    /// <see cref="Autoplay.SettledBoard.Rows"/> writes them.
    /// </summary>
    public const string Ready = "board: ready";

    /// <summary>Logged after every swap, followed by the number of swaps so far.</summary>
    public const string Swapped = "board: swap ";

    /// <summary>
    /// Logged when the board has settled after a swap, followed by the tiles cleared so far and the board's rows
    /// from the top as <see cref="Autoplay.SettledBoard.Rows"/> writes them ("board: settled 18 GBR…/…").
    /// </summary>
    public const string Settled = "board: settled ";

    /// <summary>Where a cell's centre is on the design screen (the camera shows 100 design pixels per unit).</summary>
    public static Vector2 CellOnScreen(int x, int y)
    {
        var world = C_Grid.CellCentre(BoardBuilder.OriginFor(BoardCentre), 7, 6, x, y);
        const float ppu = DesignResolution.Height / 2f / Camera.DefaultOrthographicSize;
        return new Vector2(DesignResolution.Width / 2f + world.X * ppu, DesignResolution.Height / 2f - world.Y * ppu);
    }

    public static void Build(World world)
    {
        world.Create("Main Camera").AddComponent<Camera>().BackgroundColour = Palette.Night;
        PresentationTemplates.AddAudioManager(world);

        // No match controller: nobody takes turns, and every swap is resolved at once by the director below.
        world.Create("GameManager").AddComponent<C_GameManager>();

        var grid = BoardBuilder.Build(world, BoardCentre);
        EffectTemplates.AddComboBanner(world);

        var canvas = UiKit.Canvas(world, "SandboxCanvas", 0);
        UiKit.Label(canvas, "Title", "Board sandbox", new Vector2(360, 90), new Vector2(680, 80), 56f, Palette.Gold, bold: true);
        UiKit.Label(canvas, "Hint", "Drag a tile onto a neighbour", new Vector2(360, 160), new Vector2(680, 44), 28f, Palette.Parchment);
        var status = UiKit.Label(canvas, "Status", "", new Vector2(360, 1180), new Vector2(680, 44), 28f, Palette.Parchment);

        var director = canvas.AddComponent<SandboxDirector>();
        director.grid = grid;
        director.status = status;
    }

    sealed class SandboxDirector : Component
    {
        public C_Grid grid = null!;
        public Text status = null!;
        int cleared;
        int swaps;

        protected override void Start()
        {
            grid.OnTileSwapEnd += (_, _) =>
            {
                World.Log.Info(Swapped + ++swaps);
                grid.DoFill();
                StartRoutine(LogWhenSettled());
            };
            grid.OnTilesCleared += (_, tally) =>
            {
                cleared += tally.TotalTileCount;
                status.Value = $"Cleared {cleared} tiles · combo {grid.ComboMatchCounter}";
            };
            StartRoutine(Begin());
        }

        IEnumerator LogWhenSettled()
        {
            yield return null;
            yield return Wait.Until(() => grid.fillRoutine == null && !grid.isFilling);
            World.Log.Info($"{Settled}{cleared} {Autoplay.SettledBoard.Rows(grid)}");
        }

        IEnumerator Begin()
        {
            yield return Wait.Until(() => grid._initialized);
            grid.StartPreMatchedGrid();
            yield return Wait.Seconds(1.5f);
            World.Log.Info($"{Ready} {Autoplay.SettledBoard.Rows(grid)}");
        }
    }
}
