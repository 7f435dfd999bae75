using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>
/// The ability panel of the skill phase: two buttons per own commander (button 2·s the main skill and 2·s + 1 the
/// sub skill of slot s) and the five lane drop zones over the opposing team that a targeted cast is dragged onto.
/// </summary>
public sealed class C_AbilityPanelController : Component
{
    public const int ButtonCount = 10;
    public const float SlideSeconds = 0.25f;
    public const float TargetFadeSeconds = 0.2f;
    public const string CancelledWarning = "Abilty cast cancelled!";

    public static C_AbilityPanelController? instance => Singleton<C_AbilityPanelController>.instance;

    public Button[] skillButtonsList = [];
    public Image[] targetingPanelsList = [];
    public Image[] targetingShadesList = [];
    public Button? cancelButton;
    public GameObject? targetingHandlersParentGO;
    public int highlightedLane = -1;
    public S_Commander? currentCastingHero;
    public bool isShown;

    /// <summary>The end screen; while it shows the panel stays where it is.</summary>
    public GameObject? endScreen;
    public float shownHeight = -45f;
    public float hiddenHeight = -2990f;

    Tween? slide;

    /// <summary>Kinds that are aimed at one opposing commander, and so are dragged onto a lane.</summary>
    public static bool NeedsTarget(SkillTypeTemp kind) =>
        kind is SkillTypeTemp.SINGLE or SkillTypeTemp.SINGLE_VAMPIRE or SkillTypeTemp.SINGLE_TOXIC or SkillTypeTemp.SILENCE;

    protected override void Awake()
    {
        if (!Singleton<C_AbilityPanelController>.Claim(this, keepAcrossScenes: false)) return;
        if (cancelButton != null) cancelButton.Interactable = false;
        targetingHandlersParentGO?.SetActive(false);
    }

    // A skill placed on a tile needs the board the shown panel covers: the panel steps aside while a placement is
    // open and comes back when it closes.
    bool steppedAside;

    protected override void Update()
    {
        if (World.Keys.WasPressed(Key.P)) ToggleShowAbilityPanel(!isShown);
        var placing = isShown && C_Grid.instance is { isInSkillPlacement: true };
        if (placing == steppedAside) return;
        steppedAside = placing;
        slide?.Kill();
        slide = GameObject.MoveLocalY(placing ? hiddenHeight : shownHeight, SlideSeconds);
    }

    public void Init(S_Commander thisCommander, int skillSlot, bool mainIsTargeting, bool subIsTargeting, string mainSkillName, string subSkillName)
    {
        if (skillSlot < 0 || 2 * skillSlot + 1 >= skillButtonsList.Length)
        {
            World.Log.Warning($"No ability buttons for slot {skillSlot}");
            return;
        }
        thisCommander.mainSkillTrigger = Assign(skillButtonsList[2 * skillSlot], thisCommander, true, mainIsTargeting, mainSkillName);
        thisCommander.subSkillTrigger = Assign(skillButtonsList[2 * skillSlot + 1], thisCommander, false, subIsTargeting, subSkillName);
    }

    /// <summary>Gives every own commander its two buttons, by slot; for a team built before the panel, or after a shuffle.</summary>
    public void InitTeam(S_Commander[] team)
    {
        for (var slot = 0; slot < team.Length; slot++)
        {
            var c = team[slot];
            Init(c, slot);
        }
    }

    /// <summary>Slot <paramref name="skillSlot"/>'s two buttons cast <paramref name="hero"/>'s skills, labelled with their costs.</summary>
    public void Init(S_Commander hero, int skillSlot) =>
        Init(hero, skillSlot, NeedsTarget(hero.skillType), NeedsTarget(hero.subSkillType), S_Commander.SkillLabel(hero.skillName, hero.skillCost),
            S_Commander.SkillLabel(hero.subSkillName, hero.subSkillCost));

    static Button Assign(Button button, S_Commander hero, bool isMain, bool targeting, string label)
    {
        if (button.GetComponent<S_AbilityTargetingHandler>() is { } handler)
        {
            handler.hero = hero;
            handler.isMainAbility = isMain;
            handler.isTargeting = targeting;
            if (handler.abilityNameText != null) handler.abilityNameText.Value = label;
        }
        return button;
    }

    public void ToggleShowAbilityPanel(bool show)
    {
        if (endScreen is { ActiveInHierarchy: true } || BattleFlags.MatchOver) return;
        isShown = show;
        steppedAside = false;
        slide?.Kill();
        slide = GameObject.MoveLocalY(show ? shownHeight : hiddenHeight, SlideSeconds);
    }

    public void FireAbility(S_Commander thisCommander, bool isMain)
    {
        if (highlightedLane == -1)
        {
            World.Log.Warning(CancelledWarning);
            return;
        }
        if (isMain) thisCommander.RequestMainSkill(highlightedLane);
        else thisCommander.RequestSubSkill(highlightedLane);
    }

    public void ShowTargetingPanelsList()
    {
        foreach (var panel in targetingPanelsList) panel.Enabled = true;
    }

    /// <summary>A pressable skill button went down: an untargeted skill fires, a targeted one opens the lanes.</summary>
    public void BeginCast(S_Commander hero, bool isMain, bool targeting)
    {
        currentCastingHero = hero;
        if (!targeting)
        {
            FireAbility(hero, isMain);
            return;
        }
        if (cancelButton != null) cancelButton.Interactable = true;
        targetingHandlersParentGO?.SetActive(true);
    }

    /// <summary>The targeted skill's button was released: cast at the lane last entered and close the lanes.</summary>
    public void EndTargetedCast(S_Commander hero, bool isMain)
    {
        FadeOut(targetingPanelsList);
        FadeOut(targetingShadesList);
        FireAbility(hero, isMain);
        if (cancelButton != null) cancelButton.Interactable = false;
        targetingHandlersParentGO?.SetActive(false);
        currentCastingHero = null;
    }

    /// <summary>Closes the lanes of a targeted cast without casting (the keyboard's Escape).</summary>
    public void CancelTargetedCast()
    {
        FadeOut(targetingPanelsList);
        FadeOut(targetingShadesList);
        if (cancelButton != null) cancelButton.Interactable = false;
        targetingHandlersParentGO?.SetActive(false);
        currentCastingHero = null;
    }

    static void FadeOut(Image[] pictures)
    {
        foreach (var picture in pictures)
        {
            if (picture.Colour.A <= 0f) continue;
            picture.GameObject.KillTweens();
            picture.FadeTo(0f, TargetFadeSeconds);
        }
    }
}
