using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>
/// Shows on a skill button how far its skill is charged: a gauge filling towards the cost and the count, and once
/// the skill can be cast a bright face, a gold rim and "READY", so a castable button cannot be mistaken. A fallen
/// hero's button says "DOWN" over an empty gauge: its charges can no longer be spent.
/// </summary>
public sealed class SkillChargeDisplay : Component
{
    public const string ReadyText = "READY";
    public const string DownText = "DOWN";
    static readonly Colour DownFace = Colour.FromHex(0x4A3A3A);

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
    bool shownDown;

    protected override void LateUpdate()
    {
        if (handler is not { hero: { } hero } h) return;
        var cost = h.isMainAbility ? hero.skillCost : hero.subSkillCost;
        var down = hero.ThisHealth <= 0;
        var ready = h.Pressable && !down;
        if (hero.charges == shownCharges && cost == shownCost && ready == shownReady && down == shownDown) return;
        shownCharges = hero.charges;
        shownCost = cost;
        shownReady = ready;
        shownDown = down;

        if (gauge != null) gauge.FillAmount = down ? 0f : cost <= 0 ? 1f : Math.Clamp(hero.charges / (float)cost, 0f, 1f);
        if (rim != null) rim.Enabled = ready;
        if (face != null) face.Colour = down ? DownFace : ready ? readyColour : waitingColour;
        if (state == null) return;
        state.Value = down ? DownText : ready ? ReadyText : NumberTexts.Charges(Math.Min(hero.charges, cost), cost);
        state.Colour = down ? Colour.FromHex(0xE07A6A) : ready ? Colour.FromHex(0xFFE08A) : Colour.FromHex(0x9FB3C8);
    }
}
