/*
 * Builds the leaderboard panel in code and wires it to its controller. AddLeaderboard registers
 * the row builder under a template name, lays out the canvas, then hands the controller the
 * canvas, the menu panel, the scroll view and that name. The canvas is returned switched off, so
 * showing it is left to later code.
 */
using System.Numerics;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>The leaderboard panel of the menu: a scrolling list of 30 rows and a button back to the menu.</summary>
public static class LeaderboardTemplates
{
    public const string RowTemplate = "LeaderboardRow";
    public const int SortingOrder = 20;
    public static readonly Vector2 BackButton = new(360, 1130);

    /// <summary>
    /// Centred at y = 680, the list spans 330 to 1030, inside the backdrop's 270 to 1050 and below
    /// the headers, which end at 322.
    /// </summary>
    static readonly Vector2 ListSize = new(560, 700);

    public static C_Leaderboard AddLeaderboard(World world, GameObject mainPanel)
    {
        world.Resources.RegisterTemplate(RowTemplate, BuildRow);

        var canvas = UiKit.Canvas(world, "LeaderboardCanvas", SortingOrder);
        canvas.SetActive(false);
        var board = canvas.AddComponent<C_Leaderboard>();
        UiKit.Label(canvas, "Title", "Leaderboard", new Vector2(360, 150), new Vector2(680, 100), 72f, Palette.Gold, bold: true);
        UiKit.Label(canvas, "Subtitle", "The best 30 by rating", new Vector2(360, 225), new Vector2(680, 50), 30f, Palette.Parchment);
        UiKit.Panel(canvas, "Backdrop", new Vector2(360, 660), new Vector2(600, 780), Palette.Slate, Shape.RoundedRectangle);
        // Headers share outer edges with the row labels: for a row centred at x = 360, Name starts
        // at 260 - 160 = 100, as here at 210 - 110; Rating ends at 510 and Ratio at 620 in both.
        UiKit.Label(canvas, "NameHeader", "Player", new Vector2(210, 302), new Vector2(220, 40), 24f, Palette.Parchment.WithAlpha(0.6f), alignment: TextAlign.MiddleLeft);
        UiKit.Label(canvas, "RatingHeader", "Rating", new Vector2(460, 302), new Vector2(100, 40), 24f, Palette.Parchment.WithAlpha(0.6f), alignment: TextAlign.MiddleRight);
        UiKit.Label(canvas, "RatioHeader", "Win ratio", new Vector2(560, 302), new Vector2(120, 40), 24f, Palette.Parchment.WithAlpha(0.6f), alignment: TextAlign.MiddleRight);

        var view = UiKit.Group(canvas, "LeaderboardSV", new Vector2(360, 680), ListSize);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        // The height comes from the controller's own constants, so the scroll range follows a
        // change to either.
        scroll.Content = UiKit.Group(view, "Content", Vector2.Zero, new Vector2(ListSize.X, C_Leaderboard.Rows * C_Leaderboard.RowHeight));

        UiKit.Button(canvas, "BackButton", "BACK", BackButton, new Vector2(300, 84), Palette.Neutral, () => board.InitializeInterface(false))
            .GameObject.AddComponent<Presentation.AudioUIButtonBack>();

        board.leaderboardPanel = canvas;
        board.mainPanel = mainPanel;
        board.leaderboardSV = scroll;
        board.leaderboardPrefab = RowTemplate;
        return board;
    }

    // A row: child 0 the rank and name, child 1 the ratio, child 2 the rating, on a faint stripe.
    static GameObject BuildRow(World world, GameObject? parent)
    {
        // The row is 540 wide, leaving 10 each side of the list. Without a parent it gets a new
        // holder object.
        var row = UiKit.Panel(parent ?? world.Create("Rows"), "Row", Vector2.Zero, new Vector2(ListSize.X - 20, C_Leaderboard.RowHeight - 6),
            Palette.SlateLight.WithAlpha(0.6f), Shape.RoundedRectangle).GameObject;
        UiKit.Label(row, "Name", "", new Vector2(-100, 0), new Vector2(320, 44), 28f, Palette.Parchment, alignment: TextAlign.MiddleLeft);
        // Ratio is created before Rating though it sits to its right; keep this order, since
        // children are known by index.
        UiKit.Label(row, "Ratio", "", new Vector2(220, 0), new Vector2(80, 44), 28f, Palette.Gold, bold: true, alignment: TextAlign.MiddleRight);
        UiKit.Label(row, "Rating", "", new Vector2(100, 0), new Vector2(100, 44), 28f, Palette.Parchment, alignment: TextAlign.MiddleRight);
        return row;
    }
}
