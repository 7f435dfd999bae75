/*
 * Passes presses on a skill button to the ability panel, which tracks the cast: the press begins
 * it and the release of a targeting button ends it, and neither does anything without a hero and a
 * panel.
 */
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>One skill button of the ability panel: pressed to cast, or pressed, dragged onto a lane and released.</summary>
public sealed class S_AbilityTargetingHandler : Component, IPointerDownHandler, IPointerUpHandler
{
    public S_Commander? hero;
    public bool isMainAbility = true;
    public Text? abilityNameText;
    public bool isTargeting;
    public Button? button;
    public C_AbilityPanelController? panel;

    C_AbilityPanelController? Panel => panel ?? C_AbilityPanelController.instance;

    protected override void Awake() => button ??= GameObject.GetComponent<Button>();

    /// <summary>
    /// With no button found this is true; only a button that is not interactable blocks.
    /// </summary>
    public bool Pressable => button is not { Interactable: false };

    public void OnPointerDown(PointerEvent e)
    {
        if (!Pressable || hero == null || Panel is not { } p) return;
        p.BeginCast(hero, isMainAbility, isTargeting);
    }

    public void OnPointerUp(PointerEvent e)
    {
        // The release counts only while the panel is still casting for this hero.
        if (!isTargeting || hero == null || Panel is not { } p || p.currentCastingHero != hero) return;
        p.EndTargetedCast(hero, isMainAbility);
    }
}
