using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>
/// Shows on a skill button how far its skill is charged: a gauge filling towards the cost and the count, and once
/// the skill can be cast a bright face, a gold rim and "READY", so a castable button cannot be mistaken.
/// </summary>
public sealed class SkillChargeDisplay : Component
{
    public const string ReadyText = "READY";

    public S_AbilityTargetingHandler? handler;
    public Image? face;
    public Image? gauge;
    public Image? rim;
    public Text? state;
    public Colour readyColour = Colour.White;
    public Colour waitingColour = Colour.Grey;

    int shownCharges = -1;
    int shownCost = -1;
    bool shownReady;

    protected override void LateUpdate()
    {
        if (handler is not { hero: { } hero } h) return;
        var cost = h.isMainAbility ? hero.skillCost : hero.subSkillCost;
        var ready = h.Pressable;
        if (hero.charges == shownCharges && cost == shownCost && ready == shownReady) return;
        shownCharges = hero.charges;
        shownCost = cost;
        shownReady = ready;

        if (gauge != null) gauge.FillAmount = cost <= 0 ? 1f : Math.Clamp(hero.charges / (float)cost, 0f, 1f);
        if (rim != null) rim.Enabled = ready;
        if (face != null) face.Colour = ready ? readyColour : waitingColour;
        if (state == null) return;
        state.Value = ready ? ReadyText : NumberTexts.Charges(Math.Min(hero.charges, cost), cost);
        state.Colour = ready ? Colour.FromHex(0xFFE08A) : Colour.FromHex(0x9FB3C8);
    }
}
