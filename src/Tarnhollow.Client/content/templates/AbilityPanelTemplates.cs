using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>
/// The ability panel of the skill phase on its own canvas: ten skill buttons in five columns (main above sub, one
/// column per own slot) on a panel that slides in from above, a cancel button, and five lane drop zones over the
/// opposing team. Built inactive and switched on once complete, slid out.
/// </summary>
public static class AbilityPanelTemplates
{
    public const int CanvasSortingOrder = 120;
    public const float ColumnWidth = 144f;
    public const float MainButtonY = -290f;
    public const float SubButtonY = -130f;
    public const float LaneZoneY = 230f;
    public const float DockY = 1000f;
    public static readonly Vector2 ButtonSize = new(132f, 120f);

    /// <summary>The faces of castable main and sub skill buttons.</summary>
    public static readonly Colour MainReadyColour = Colour.FromHex(0x3E9B5A);
    public static readonly Colour SubReadyColour = Colour.FromHex(0x2F7F8F);
    public static readonly Vector2 LaneZoneSize = new(140f, 300f);

    /// <summary>Centre of slot or lane <paramref name="column"/> across the screen, in design pixels.</summary>
    public static float ColumnX(int column) => ColumnWidth * (column + 0.5f);

    public static C_AbilityPanelController AddAbilityPanel(World world)
    {
        var root = UiKit.Canvas(world, "AbilityCanvas", CanvasSortingOrder);
        root.SetActive(false);

        // The panel hangs above its dock: local height -45 shows it, -2990 puts it above the screen. The dock sits at
        // the foot of the board, so the shown panel covers the board (idle in the skill phase) and leaves the own
        // team's health and charge in sight below it.
        var dock = UiKit.Group(root, "AbilityDock", new Vector2(0f, DockY));
        var panel = UiKit.Group(dock, "AbilityPanel", Vector2.Zero);
        var controller = panel.AddComponent<C_AbilityPanelController>();
        panel.LocalPosition = new Vector3(0f, controller.hiddenHeight, 0f);
        UiKit.Panel(panel, "Backdrop", new Vector2(DesignResolution.Width / 2f, -205f), new Vector2(DesignResolution.Width - 8f, 390f),
            Palette.Slate.WithAlpha(0.92f), Shape.RoundedRectangle).RaycastTarget = false;

        controller.skillButtonsList = new Button[C_AbilityPanelController.ButtonCount];
        for (var i = 0; i < controller.skillButtonsList.Length; i++)
            controller.skillButtonsList[i] = SkillButton(panel, i, controller);

        controller.cancelButton = UiKit.Button(panel, "CancelButton", "Cancel", new Vector2(DesignResolution.Width / 2f, -430f),
            new Vector2(200f, 56f), Palette.Decline);

        controller.targetingHandlersParentGO = UiKit.Group(root, "TargetingHandlers", Vector2.Zero);
        var highlights = new Image[5];
        var shades = new Image[10];
        for (var lane = 0; lane < 5; lane++)
        {
            var receiver = LaneZone(controller.targetingHandlersParentGO, lane, controller, out highlights[lane]);
            shades[2 * lane] = receiver.shade!;
            shades[2 * lane + 1] = receiver.subShade!;
        }
        controller.targetingPanelsList = highlights;
        controller.targetingShadesList = shades;

        root.SetActive(true);
        return controller;
    }

    static Button SkillButton(GameObject panel, int index, C_AbilityPanelController controller)
    {
        var slot = index / 2;
        var isMain = index % 2 == 0;
        // The gold rim of a castable skill, behind its button.
        var rim = UiKit.Panel(panel, $"ReadyRim{index}", new Vector2(ColumnX(slot), isMain ? MainButtonY : SubButtonY), ButtonSize + new Vector2(10f),
            Palette.Gold, Shape.RoundedRectangle);
        rim.RaycastTarget = false;
        rim.Enabled = false;
        var button = UiKit.Button(panel, $"SkillButton{index}", "", new Vector2(ColumnX(slot), isMain ? MainButtonY : SubButtonY), ButtonSize,
            isMain ? Palette.Neutral : Palette.SlateLight);
        button.Interactable = false;
        var face = button.GetComponent<Image>()!;
        var label = button.GameObject.Find("Label")!.GetComponent<Text>()!;
        label.FontSize = 21f;
        label.GameObject.LocalPosition = new Vector3(0f, -14f, 0f);
        label.GameObject.Size = new Vector2(ButtonSize.X - 10f, ButtonSize.Y - 50f);
        var handler = button.GameObject.AddComponent<S_AbilityTargetingHandler>();
        handler.isMainAbility = isMain;
        handler.abilityNameText = label;
        handler.button = button;
        handler.panel = controller;

        // The charge: a gauge along the foot of the button and the count (or READY) above it.
        var track = UiKit.Panel(button.GameObject, "GaugeTrack", new Vector2(0f, ButtonSize.Y / 2f - 12f), new Vector2(ButtonSize.X - 16f, 10f),
            Palette.Night, Shape.RoundedRectangle);
        track.RaycastTarget = false;
        var gauge = UiKit.Panel(button.GameObject, "Gauge", new Vector2(0f, ButtonSize.Y / 2f - 12f), new Vector2(ButtonSize.X - 20f, 6f),
            Colour.FromHex(0x6FB8FF));
        gauge.RaycastTarget = false;
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0f;
        var state = UiKit.Label(button.GameObject, "ChargeState", "", new Vector2(0f, ButtonSize.Y / 2f - 32f), new Vector2(ButtonSize.X - 10f, 26f),
            20f, Palette.Parchment, bold: true);
        var display = button.GameObject.AddComponent<SkillChargeDisplay>();
        display.handler = handler;
        display.face = face;
        display.gauge = gauge;
        display.rim = rim;
        display.state = state;
        display.readyColour = isMain ? MainReadyColour : SubReadyColour;
        display.waitingColour = Palette.SlateLight;
        return button;
    }

    static S_AbilityTargetingReceiver LaneZone(GameObject parent, int lane, C_AbilityPanelController controller, out Image highlight)
    {
        // The zone's own picture is clear: it only takes the pointer. Highlight and shades above it don't.
        var zone = UiKit.Panel(parent, $"LaneZone{lane}", new Vector2(ColumnX(lane), LaneZoneY), LaneZoneSize, Colour.Clear);
        highlight = UiKit.Panel(zone.GameObject, "Highlight", Vector2.Zero, LaneZoneSize, Palette.Gold.WithAlpha(0.35f), Shape.RoundedRectangle);
        highlight.RaycastTarget = false;
        highlight.Enabled = false;
        var shade = UiKit.Panel(zone.GameObject, "Shade", Vector2.Zero, LaneZoneSize, Colour.White.WithAlpha(0f), Shape.RoundedRectangle);
        shade.RaycastTarget = false;
        var subShade = UiKit.Panel(zone.GameObject, "SubShade", new Vector2(0f, LaneZoneSize.Y * 0.3f), LaneZoneSize * new Vector2(0.8f, 0.3f),
            Palette.Decline.WithAlpha(0f), Shape.RoundedRectangle);
        subShade.RaycastTarget = false;

        var receiver = zone.GameObject.AddComponent<S_AbilityTargetingReceiver>();
        receiver.lane = lane;
        receiver.shade = shade;
        receiver.subShade = subShade;
        receiver.panel = controller;
        return receiver;
    }
}
