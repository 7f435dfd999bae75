/*
 * Builds a key list on a canvas that outlives scene changes, and toggles it from the keyboard. Add
 * makes the single instance and leaves the canvas active with only its child panel hidden, so
 * Update can go on listening for F1 while nothing shows.
 */
using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Keyboard;

/// <summary>The keys of the game in a small panel over every screen: F1 shows and hides it, Escape hides it too.</summary>
public sealed class KeyHelp : Component
{
    /// <summary>
    /// Above BattleKeys.FrameSortingOrder (950), so the focus frames are drawn beneath the help.
    /// </summary>
    public const int SortingOrder = 960;
    public const string Title = "Keys";

    /// <summary>What each key does, a line each.</summary>
    public static readonly string[] Lines =
    [
        "F1: show or hide these keys",
        "Tab or arrows: the next button; Enter presses it",
        "Board: arrows move the cursor, Space or Enter picks the tile, an arrow swaps it",
        "Skill phase: Tab chooses a skill, Enter casts it; a skill with a target: Tab chooses the lane, Enter casts",
        "Roster and draft: choose a hero, Enter picks it, choose a slot, Enter places it; Delete empties a slot",
        "Escape: cancels a pick or a target; else asks to leave the match, or quits from the menu",
    ];

    public static KeyHelp? instance => Singleton<KeyHelp>.instance;

    public GameObject panel = null!;

    public bool IsShown => panel.ActiveSelf;

    /// <summary>The help, kept across scenes; a second call finds the first.</summary>
    public static KeyHelp Add(World world)
    {
        if (Singleton<KeyHelp>.Of(world) is { } existing) return existing;
        var canvas = UiKit.Canvas(world, "KeyHelp", SortingOrder);
        // Kept inactive until the panel field is set, since Update reads it through IsShown and
        // Show.
        canvas.SetActive(false);
        var help = canvas.AddComponent<KeyHelp>();
        var panel = UiKit.Group(canvas, "Panel", Vector2.Zero);
        // Six lines give a height of 682 and a top of 299, so the first line sits at 419 and the
        // last at 879; adding a line grows the backdrop evenly about 640.
        var height = 130f + Lines.Length * 92f;
        var top = 640f - height / 2f;
        UiKit.Panel(panel, "Backdrop", new Vector2(360, 640), new Vector2(640, height), Palette.Night.WithAlpha(0.94f), Shape.RoundedRectangle).RaycastTarget = false;
        UiKit.Label(panel, "Title", Title, new Vector2(360, top + 50), new Vector2(600, 60), 40f, Palette.Gold, bold: true);
        for (var i = 0; i < Lines.Length; i++)
            UiKit.Label(panel, "Line" + i, Lines[i], new Vector2(360, top + 120 + i * 92f), new Vector2(580, 84), 24f, Palette.Parchment,
                alignment: TextAlign.MiddleLeft);
        help.panel = panel;
        panel.SetActive(false);
        canvas.SetActive(true);
        Singleton<KeyHelp>.Claim(help, keepAcrossScenes: true);
        return help;
    }

    public void Show(bool shown) => panel.SetActive(shown);

    protected override void Update()
    {
        var keys = World.Keys;
        // Escape is consumed only while the help is shown; otherwise it is left for other readers,
        // such as BattleKeys.
        if (keys.Consume(Key.F1)) Show(!IsShown);
        else if (IsShown && keys.Consume(Key.Escape)) Show(false);
    }
}
