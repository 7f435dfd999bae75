using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>
/// The end screen on a canvas above the board and the banners: a darkening veil, a panel with the result, the rating
/// change of a rated match, the three reward counts and the return button. Everything starts transparent; the end screen fades it in.
/// </summary>
public static class EndScreenTemplates
{
    public const int EndScreenSortingOrder = 400;

    public static readonly Vector2 ReturnCentre = new(DesignResolution.Width / 2f, 880f);

    // Beer, hamburger and noodles, in the order the counts are shown.
    static readonly Colour[] RewardColours = [Colour.FromHex(0xE8A53A), Colour.FromHex(0x9A5B2E), Colour.FromHex(0xF2DFA7)];

    /// <summary>
    /// Builds the screen, hidden, and hands its parts to <paramref name="pvp"/>. Add it before the match controller
    /// starts: its scene start binds the return button to the way back to the menu.
    /// </summary>
    public static GameObject AddEndScreen(World world, PVPManager pvp, C_AbilityPanelController? panel = null)
    {
        var width = DesignResolution.Width;
        var root = UiKit.Canvas(world, "EndScreenCanvas", EndScreenSortingOrder);

        var veil = UiKit.Panel(root, "FadeInResult", new Vector2(width / 2f, DesignResolution.Height / 2f), new Vector2(width, DesignResolution.Height),
            Colour.Black.WithAlpha(0f));
        var back = UiKit.Panel(root, "ResultScreenBg", new Vector2(width / 2f, 640), new Vector2(600, 640), Palette.Slate.WithAlpha(0f), Shape.RoundedRectangle);
        var result = UiKit.Label(root, "EndScreenText", "", new Vector2(width / 2f, 420), new Vector2(560, 120), 60f, Colour.White.WithAlpha(0f), bold: true);
        // Under the result: who won, where the result text alone does not say it (the opponent left); then a rated
        // match's rating change.
        var outcome = UiKit.Label(root, "EndScreenOutcome", "", new Vector2(width / 2f, 500), new Vector2(560, 40), 32f, Palette.Gold.WithAlpha(0f), bold: true);
        var ratingChange = UiKit.Label(root, "RatingChangeText", "", new Vector2(width / 2f, 540), new Vector2(400, 36), 30f, Palette.Parchment.WithAlpha(0f), bold: true);
        var rewards = UiKit.Label(root, "RewardsText", "Rewards", new Vector2(width / 2f, 585), new Vector2(400, 40), 30f, Palette.Gold.WithAlpha(0f), bold: true);

        var icons = new Image[RewardColours.Length];
        var counts = new Text[RewardColours.Length];
        var names = new Text[RewardColours.Length];
        for (var i = 0; i < icons.Length; i++)
        {
            var x = width / 2f + (i - 1) * 150f;
            icons[i] = UiKit.Panel(root, $"RewardIcon{i}", new Vector2(x, 680), new Vector2(84), RewardColours[i].WithAlpha(0f), Shape.Ellipse);
            counts[i] = UiKit.Label(root, $"RewardCount{i}", "0", new Vector2(x, 758), new Vector2(120, 44), 32f, Colour.White.WithAlpha(0f), bold: true);
            names[i] = UiKit.Label(root, $"RewardName{i}", RewardMaterials.Names[i], new Vector2(x, 800), new Vector2(146, 30), 22f, Palette.Parchment.WithAlpha(0f));
        }

        var button = UiKit.Button(root, "ReturnButton", "Return", ReturnCentre, new Vector2(300, 84), Colour.White.WithAlpha(0f));
        var image = button.GetComponent<Image>()!;
        image.Sprite = Fill(Palette.Confirm);
        var label = button.GameObject.Find("Label")!.GetComponent<Text>()!;
        label.Colour = Colour.White.WithAlpha(0f);

        pvp.endScreenCanvas = root;
        pvp.fadeInResult = veil;
        pvp.resultScreenBg = [back];
        pvp.endScreenText = result;
        pvp.rewardsText = rewards;
        pvp.ratingChangeText = ratingChange;
        pvp.rewardMaterialIcons = icons;
        pvp.rewardMaterialTexts = counts;
        pvp.rewardMaterialNames = names;
        pvp.endScreenOutcome = outcome;
        pvp.returnButton = button;
        pvp.returnText = label;
        if (panel != null) panel.endScreen = root;

        root.SetActive(false);
        return root;
    }

    // The button's own colour, so tinting it white shows it as it is.
    static PixelImage Fill(Colour colour) => ProceduralPicture.Paint(8, _ => colour);
}
