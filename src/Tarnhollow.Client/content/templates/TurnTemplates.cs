using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>
/// The turn cycle's pieces, each on a canvas: the coin toss screen, both sides' move pips and timer bars, the
/// sliding skill-phase banner, the skip button, and the dark overlay that keeps touches off the board.
/// Everything starts hidden, the pips spent.
/// </summary>
public static class TurnTemplates
{
    public const int OverlaySortingOrder = 90;
    public const int HudSortingOrder = 110;
    public const int CoinTossSortingOrder = 250;

    public const float BarWidth = 420f;
    public const float BarHeight = 22f;
    // The own pips, timer and skip button share the strip under the own team; the opponent's sit above its team.
    public const float OwnHudY = DesignResolution.Height - 24f;
    public const float OpponentHudY = 70f;
    public const float PipSize = 34f;

    // The skill-phase banner moves in units of this many design pixels, like the feedback banner.
    public const float PixelsPerUnit = FeedbackTemplates.PixelsPerUnit;

    static readonly Lazy<PixelImage> heads = new(() => DrawCoin(tails: false));
    static readonly Lazy<PixelImage> tails = new(() => DrawCoin(tails: true));

    public static PixelImage CoinHeads => heads.Value;
    public static PixelImage CoinTails => tails.Value;

    /// <summary>Builds every piece and hands it to <paramref name="pvp"/>; the overlay covers the board centred at <paramref name="boardCentre"/> (world units).</summary>
    public static void AddTurnDisplays(World world, PVPManager pvp, Vector2 boardCentre)
    {
        AddBoardOverlay(world, pvp, boardCentre);
        AddHud(world, pvp);
        AddCoinToss(world, pvp);
    }

    /// <summary>The overlay over the board's cells as the main camera shows them; it takes the pointer while shown.</summary>
    public static Image AddBoardOverlay(World world, PVPManager pvp, Vector2 boardCentre)
    {
        var root = UiKit.Canvas(world, "BoardOverlayCanvas", OverlaySortingOrder);
        var overlay = UiKit.Panel(root, "TileInteractOverlay", Vector2.Zero, Vector2.One, Colour.Clear, Shape.RoundedRectangle);
        var fit = overlay.GameObject.AddComponent<ScreenRectOverWorld>();
        fit.worldCentre = boardCentre;
        fit.worldSize = new Vector2(7f, 6f) * (1f + C_Grid.TILE_OFFSET);
        fit.margin = 6f;
        // Sized now, so the scene's load prepares its picture rather than its first showing mid-turn.
        fit.Fit();
        overlay.GameObject.SetActive(false);
        pvp.tileInteractionOverlay = overlay.GameObject;
        return overlay;
    }

    /// <summary>The pips and timer bar of each side, the skill-phase banner and the skip button.</summary>
    public static GameObject AddHud(World world, PVPManager pvp)
    {
        var root = UiKit.Canvas(world, "TurnCanvas", HudSortingOrder);
        // The pips and timers go with their teams when the view pans.
        pvp.hudFollow = root.AddComponent<FollowWorldPan>();
        pvp.hudFollow.worldAnchor = new Vector2(0f, PVPManager.BoardViewRest.Y);
        pvp.playerTurnObject = Pips(root, "PlayerTurn", OwnHudY, Palette.Gold);
        pvp.opponentTurnObject = Pips(root, "OpponentTurn", OpponentHudY, Palette.Decline);
        (pvp.timerCanvas, pvp.timerBar, pvp.timerText) = TimerDisplay(root, "Timer", new Vector2(DesignResolution.Width / 2f - 15f, OwnHudY), Palette.Confirm);
        (pvp.timerCanvasOpponent, pvp.timerBarOpponent, pvp.timerTextOpponent) = TimerDisplay(root, "TimerOpponent",
            new Vector2(DesignResolution.Width / 2f, OpponentHudY + 44f), Palette.Decline);

        var strip = UiKit.Group(root, "SkillPhaseStrip", new Vector2(DesignResolution.Width / 2f, DesignResolution.Height / 2f));
        strip.LocalScale = new Vector3(PixelsPerUnit, PixelsPerUnit, 1f);
        var banner = UiKit.Label(strip, "SkillPhaseBanner", "", new Vector2(PVPManager.SkillBannerStartX, PVPManager.SkillBannerY),
            new Vector2(9.4f, 1.6f), 0.6f, Palette.Gold, bold: true);
        pvp.skillPhaseTM = banner;
        pvp.skillPhaseBanner = strip;

        // Standard's rounds, counted at each turn of the side that started; shown once the own team is filled.
        pvp.roundCounter = UiKit.Label(root, "RoundCounter", "", new Vector2(DesignResolution.Width - 130f, OpponentHudY), new Vector2(240f, 36f), 24f,
            Palette.Parchment, bold: true);
        pvp.roundCounter.GameObject.SetActive(false);

        pvp.skipButton = UiKit.Button(root, "SkipButton", "Skip", new Vector2(DesignResolution.Width - 50f, OwnHudY), new Vector2(90f, 48f),
            Palette.Neutral, () => pvp.SkipPostPhase(true));
        pvp.skipButton.GameObject.SetActive(false);
        return root;
    }

    static GameObject[] Pips(GameObject root, string name, float y, Colour colour)
    {
        var row = UiKit.Group(root, name, new Vector2(26f, y));
        var pips = new GameObject[3];
        for (var i = 0; i < pips.Length; i++)
        {
            var socket = UiKit.Panel(row, $"Pip{i}", new Vector2(i * (PipSize + 10f), 0f), new Vector2(PipSize), Palette.SlateLight, Shape.Ellipse);
            socket.RaycastTarget = false;
            var icon = UiKit.Panel(socket.GameObject, "Icon", Vector2.Zero, new Vector2(PipSize), colour, Shape.Diamond);
            icon.RaycastTarget = false;
            icon.GameObject.LocalScale = Vector3.Zero;
            socket.GameObject.SetActive(false);
            pips[i] = socket.GameObject;
        }
        return pips;
    }

    static (GameObject, Image, Text) TimerDisplay(GameObject root, string name, Vector2 centre, Colour colour)
    {
        var group = UiKit.Group(root, name, centre);
        UiKit.Panel(group, "Track", Vector2.Zero, new Vector2(BarWidth + 6f, BarHeight + 6f), Palette.Slate, Shape.RoundedRectangle).RaycastTarget = false;
        var bar = UiKit.Panel(group, "Bar", Vector2.Zero, new Vector2(BarWidth, BarHeight), colour);
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        var text = UiKit.Label(group, "Seconds", "", new Vector2(BarWidth / 2f + 40f, 0f), new Vector2(60f, 40f), 30f, Palette.Parchment, bold: true);
        group.SetActive(false);
        return (group, bar, text);
    }

    /// <summary>The coin toss screen: a darkening backdrop, the coin and a line saying who starts.</summary>
    public static GameObject AddCoinToss(World world, PVPManager pvp)
    {
        var root = UiKit.Canvas(world, "CoinTossCanvas", CoinTossSortingOrder);
        var backdrop = UiKit.Panel(root, "FadeInCoinToss", new Vector2(DesignResolution.Width / 2f, DesignResolution.Height / 2f),
            new Vector2(DesignResolution.Width, DesignResolution.Height), Colour.Black.WithAlpha(0f));
        backdrop.RaycastTarget = false;
        var coin = UiKit.Group(root, "CoinTossObject", new Vector2(DesignResolution.Width / 2f, DesignResolution.Height / 2f - 80f), new Vector2(260f));
        var face = coin.AddComponent<Image>();
        face.Sprite = CoinHeads;
        face.Colour = Colour.White.WithAlpha(0f);
        face.RaycastTarget = false;
        var text = UiKit.Label(root, "CoinTossText", "", new Vector2(DesignResolution.Width / 2f, DesignResolution.Height / 2f + 160f),
            new Vector2(660f, 80f), 50f, Palette.Parchment.WithAlpha(0f), bold: true);
        root.SetActive(false);

        pvp.coinTossCanvas = root;
        pvp.coinTossObject = coin;
        pvp.coinTossResult = face;
        pvp.coinHeadTail = [CoinHeads, CoinTails];
        pvp.coinTossText = text;
        pvp.fadeInCoinToss = backdrop;
        return root;
    }

    // A gold coin with a raised rim; heads bears a sun of eight rays, tails a crescent.
    static PixelImage DrawCoin(bool tails) => ProceduralPicture.Paint(128, p =>
    {
        var r = p.Length();
        if (r > 0.96f) return Colour.Clear;
        var gold = Palette.Gold;
        var dark = Colour.Lerp(gold, Colour.Black, 0.35f);
        if (r > 0.84f) return Colour.Lerp(gold, Colour.White, 0.25f);
        if (r > 0.78f) return dark;
        bool mark;
        if (tails)
            mark = r < 0.55f && (p - new Vector2(0.22f, 0.12f)).Length() > 0.42f;
        else
        {
            var angle = MathF.Atan2(p.Y, p.X);
            var ray = MathF.Abs(MathF.Cos(angle * 4f));
            mark = r < 0.28f || (r < 0.62f && ray > 0.92f);
        }
        var shade = 1f - 0.25f * (p.X + p.Y + 2f) / 4f;
        var body = Colour.Lerp(gold, Colour.White, 0.1f) * new Colour(shade, shade, shade);
        return mark ? dark : body;
    });
}
