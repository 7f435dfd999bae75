using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Keyboard;

/// <summary>
/// The ability panel by keyboard: Tab (or an arrow) moves among the skills that can be cast and the skip button,
/// Enter or Space presses one. A skill with a target opens the lanes as a press does; Tab then moves among the
/// lanes (entering each as the pointer would), Enter casts at the one chosen, Escape closes them without a cast.
/// </summary>
public sealed class SkillKeys
{
    readonly World world;
    readonly FocusFrame frame;
    readonly List<GameObject> targets = new(C_AbilityPanelController.ButtonCount + 1);

    /// <summary>The button whose targeted skill is being aimed, or null.</summary>
    public S_AbilityTargetingHandler? aiming;

    /// <summary>The lane zone chosen while aiming.</summary>
    public S_AbilityTargetingReceiver? lane;

    public SkillKeys(World world, FocusFrame frame)
    {
        this.world = world;
        this.frame = frame;
    }

    public bool Aiming => aiming != null;

    public bool Answer(KeyboardInput keys, PVPManager pvp, C_AbilityPanelController panel)
    {
        // The lanes closed without the keyboard (the phase ran out, the pointer cast).
        if (aiming != null && panel.currentCastingHero != aiming.hero) Forget();
        if (aiming != null) return Aim(keys, panel);

        var tab = keys.WasPressed(Key.Tab);
        var arrow = KeyTargets.ArrowPressed(keys);
        var confirm = KeyTargets.Confirmed(keys);
        if (!tab && arrow == Key.None && !confirm) return false;
        Collect(pvp, panel);
        if (frame.target != null && !targets.Contains(frame.target)) frame.target = null;
        if (tab || arrow != Key.None)
        {
            keys.Consume(Key.Tab);
            keys.Consume(arrow);
            var back = arrow is Key.Left or Key.Up;
            frame.target = KeyTargets.Next(targets, frame.target, back ? -1 : 1);
            return true;
        }
        KeyTargets.ConsumeConfirm(keys);
        if (frame.target is not { } focused) frame.target = KeyTargets.Next(targets, null);
        else Press(focused, panel, pvp);
        return true;
    }

    // The skill buttons that can be cast now, left to right by slot, then the skip button.
    void Collect(PVPManager pvp, C_AbilityPanelController panel)
    {
        targets.Clear();
        foreach (var button in panel.skillButtonsList)
            if (button is { Interactable: true } && button.GetComponent<S_AbilityTargetingHandler>() is { hero: not null }
                && KeyTargets.Reachable(world, button.GameObject))
                targets.Add(button.GameObject);
        if (pvp.skipButton is { Interactable: true } skip && KeyTargets.Reachable(world, skip.GameObject)) targets.Add(skip.GameObject);
    }

    void Press(GameObject focused, C_AbilityPanelController panel, PVPManager pvp)
    {
        if (focused.GetComponent<S_AbilityTargetingHandler>() is { } handler)
        {
            handler.OnPointerDown(KeyTargets.KeyEvent);
            if (handler.isTargeting && panel.currentCastingHero == handler.hero && handler.hero != null) BeginAim(handler, panel, pvp);
            return;
        }
        MenuKeys.Press(focused);
    }

    void BeginAim(S_AbilityTargetingHandler handler, C_AbilityPanelController panel, PVPManager pvp)
    {
        aiming = handler;
        var zones = Zones(panel);
        if (zones.Count == 0) return;
        // The lane last aimed at while its hero stands, else the first standing one.
        var start = zones.Find(z => z.lane == panel.highlightedLane && Standing(pvp, z.lane)) ?? zones.Find(z => Standing(pvp, z.lane)) ?? zones[0];
        Enter(start);
    }

    bool Aim(KeyboardInput keys, C_AbilityPanelController panel)
    {
        var arrow = KeyTargets.ArrowPressed(keys);
        if (keys.WasPressed(Key.Tab) || arrow != Key.None)
        {
            keys.Consume(Key.Tab);
            keys.Consume(arrow);
            var zones = Zones(panel);
            if (zones.Count == 0) return true;
            var at = lane == null ? -1 : zones.IndexOf(lane);
            var step = arrow is Key.Left or Key.Up ? -1 : 1;
            Enter(zones[((at + step) % zones.Count + zones.Count) % zones.Count]);
            return true;
        }
        if (!KeyTargets.Confirmed(keys)) return false;
        KeyTargets.ConsumeConfirm(keys);
        var casting = aiming!;
        lane?.OnPointerExit(KeyTargets.KeyEvent);
        casting.OnPointerUp(KeyTargets.KeyEvent);
        Forget();
        return true;
    }

    /// <summary>Escape while aiming: the lanes close and nothing is cast.</summary>
    public bool Cancel(C_AbilityPanelController panel)
    {
        if (aiming == null) return false;
        lane?.OnPointerExit(KeyTargets.KeyEvent);
        panel.CancelTargetedCast();
        Forget();
        return true;
    }

    void Enter(S_AbilityTargetingReceiver zone)
    {
        if (lane != null && lane != zone) lane.OnPointerExit(KeyTargets.KeyEvent);
        lane = zone;
        frame.target = zone.GameObject;
        zone.OnPointerEnter(KeyTargets.KeyEvent);
    }

    void Forget()
    {
        aiming = null;
        lane = null;
        frame.target = null;
    }

    readonly List<S_AbilityTargetingReceiver> zones = new(PVPManager.TeamSize);

    List<S_AbilityTargetingReceiver> Zones(C_AbilityPanelController panel)
    {
        zones.Clear();
        if (panel.targetingHandlersParentGO is not { ActiveInHierarchy: true } parent) return zones;
        foreach (var child in parent.Children)
            if (child.ActiveSelf && child.GetComponent<S_AbilityTargetingReceiver>() is { } zone) zones.Add(zone);
        return zones;
    }

    static bool Standing(PVPManager pvp, int lane) => lane >= 0 && lane < pvp.enemyTeamCommanders.Length && pvp.enemyTeamCommanders[lane].currentHealth > 0;
}
