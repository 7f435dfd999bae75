using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Battle;

/// <summary>One hero on the battlefield: its statistics, health, barrier, charge meter, status counters and target mark.</summary>
public sealed partial class S_Commander : Component
{
    // Made with the object, before play: a first use in the middle of a match makes nothing.
    public S_Commander()
    {
        statusLoop = new RoutineLoop(UniqueStatusAfterHit);
        defeatedLoop = new RoutineLoop(Defeated);
        chargeUpLoop = new TickRoutine(ChargeUpTick);
        castLoop = new RoutineLoop(UseSkill_aux);
        placementLoop = new RoutineLoop(FinishSkillPlacement_aux);
        castBannerGone = () => Pvp is not { } shown || shown.animCueFinished;
        healLoop = new RoutineLoop(HealedIndicator);
        shots = new Pool<S_CommanderProjectile>(Pool<S_CommanderProjectile>.SwitchedOff, MakeShot);
        sparkles = new Pool<GameObject>(Pool<GameObject>.SwitchedOff, MakeSparkle);
    }

    public const string ChargeSeparator = "/";

    public int commanderID;
    public string commanderName = "";
    public ColorType commanderColor;
    public SkillTypeTemp skillType = SkillTypeTemp.NONE;
    public SkillTypeTemp subSkillType = SkillTypeTemp.NONE;
    public string skillName = "";
    public string subSkillName = "";
    public int maxCharges;
    public int totalHealth;
    public int skillDamage;
    public int subSkillDamage;
    public int skillDuration;
    public int subSkillDuration;
    public int skillCost;
    public int subSkillCost;
    public int unitDamage;

    public bool playerControlled;
    public int relativeOrder;
    // Room for every lane: a commander whose neighbours fall covers theirs too.
    public List<int> lanesOccupied = new(7);
    public int charges;
    public int currentHealth;
    public int currentBarrierHealth;
    public bool isTargeted;
    public bool isDefeated;
    public bool canUseSkill;
    public bool isSelected;
    public bool isMain;
    public bool isSub;
    public bool newSkillCastType = true;
    public bool placementTypeSkill;
    public bool subPlacementTypeSkill;

    public bool silenced;
    public int silencedTurn;
    public bool toxic;
    public int toxicDamage;
    public int toxicTurn;
    public double buffDefenseModifier;
    public int buffDefenseTurn;
    public double debuffSkillAttackModifier;
    public double debuffUnitAttackModifier;
    public int debuffAttackTurn;
    public int buffAttackSoloTurn;
    public double buffSkillAttackSoloModifier;
    public double buffUnitAttackSoloModifier;
    public int buffAttackSquadTurn;
    public double buffSkillAttackSquadModifier;
    public double buffUnitAttackSquadModifier;
    public bool riposteMode;
    public int riposteTurn;

    public GameObject? silenceObject;
    public GameObject? disruptObject;
    public GameObject? toxinObject;
    public GameObject? debuffObject;
    public GameObject? buffDefenseObject;
    public GameObject? buffSoloObject;
    public GameObject? buffSquadObject;
    public GameObject? healingObject;
    public GameObject? barrierObject;
    public GameObject? riposteObject;
    public GameObject? sparklyObject;
    public GameObject? targetedObject;
    public Image? targetedIcon;
    public Image? commanderFrame;
    public Image? commanderBase;
    public GameObject[] listObjectToShake = [];
    public GameObject[] positionsToSpawnDmgNumber = [];
    public Image? commanderPotrait;
    public PixelImage[] heroSprite = [];
    public GameObject? commanderCross;
    public Text? healthAmount;
    public Image[] healthBar = [];
    public Text? skillPercentage;
    public Image[] skillBar = [];
    public Image? skillChargeUp;
    public PixelImage[] skillChargeUpSprite = [];
    public int skillChargeSpriteLoop;
    public GameObject? skillButton;
    public GameObject? subSkillButton;
    public Text? skillNameText;
    public Text? subSkillNameText;
    /// <summary>The opponent's pedestal, bars and marks, kept with its portrait; none for the own team.</summary>
    public GameObject? standObject;

    public Button? mainSkillTrigger;
    public Button? subSkillTrigger;
    public Collider? touchArea;

    public AudioClip? skillReady;
    public AudioClip? healSkillAudio;
    public AudioClip? riposteSkillAudio;
    public AudioClip? barrierSkillAudio;
    public AudioClip? trapSkillAudio;
    public AudioClip? smokeSkillAudio;
    public AudioClip? silenceSkillAudio;
    public AudioClip? disruptSkillAudio;
    public AudioClip? colorChangeSkillAudio;
    public AudioClip? discoAudio;

    public Colour representingColor = Colour.White;
    public RoutineHandle? skillIndicatorLoop;

    /// <summary>Raised when a placed skill has its cell: (skill, x, y, subMain).</summary>
    public event Action<SkillTypeTemp, int, int, bool>? SkillPlaced;

    static IBattleMatch? Pvp => IBattleMatch.Seat.Current;

    public void Init(bool playerControl, int getNumber, Colour getColor, int position, bool isShuffle, S_Commander? forceInitHero)
    {
        // 1. Side.
        playerControlled = playerControl;

        // 2. Health and identity, kept across a shuffle.
        if (!isShuffle)
        {
            currentHealth = totalHealth;
            damageTaken = 0;
            relativeOrder = getNumber;
        }
        ShowHealth();
        // The cast banner's text, made now: the first cast would make it in the middle of the match.
        CastBanner();

        // 3. Portrait and colour.
        if (commanderPotrait != null && commanderID >= 1 && commanderID <= heroSprite.Length) commanderPotrait.Sprite = heroSprite[commanderID - 1];
        representingColor = getColor;
        if (commanderFrame != null) commanderFrame.Colour = getColor;
        if (commanderBase != null) commanderBase.Colour = getColor;
        if (silenceObject?.GetComponent<Image>() is { } silenceImage) silenceImage.Colour = getColor.WithAlpha(silenceImage.Colour.A);

        // 4. Into place; the opponent's row deepens with the formation.
        float p = position;
        if (playerControlled) GameObject.MoveLocalY(-0.5f * p - 4.5f, 0.25f);
        else
        {
            GameObject.MoveLocalY(0.5f * p + 2.6f, 0.25f);
            commanderPotrait?.GameObject.MoveTo(new Vector3(0, -0.6125f * p + 1.25f, 1), 0.25f);
            commanderPotrait?.GameObject.ScaleTo(new Vector3(5 - 0.5f * p, 5 - 0.5f * p, 1), 0.25f);
            targetedObject?.MoveTo(new Vector3(-0.025f * p + 0.5f, -0.1f * p + 0.75f, 0), 0.25f);
            // The pedestal, bars and marks keep to the portrait, at its size.
            var k = (5 - 0.5f * p) / 5f;
            standObject?.MoveTo(new Vector3(0, -0.6125f * p + 1.25f, 0), 0.25f);
            standObject?.ScaleTo(new Vector3(k, k, 1), 0.25f);
        }
        if (isShuffle) GameObject.MoveLocalX(1.425f * getNumber - 2.85f, 0.25f);

        // 5. Skills placed on a tile.
        placementTypeSkill = skillType is SkillTypeTemp.TRAP or SkillTypeTemp.COLORCHANGE;
        subPlacementTypeSkill = subSkillType is SkillTypeTemp.TRAP or SkillTypeTemp.COLORCHANGE;

        // 6. Charge text.
        ShowCharges();

        // 7. The ability panel's slot shows this commander, or after a shuffle the one now standing there.
        if (playerControlled)
        {
            if (skillNameText != null) skillNameText.Value = SkillLabel(skillName, skillCost);
            if (subSkillNameText != null) subSkillNameText.Value = SkillLabel(subSkillName, subSkillCost);
            C_AbilityPanelController.instance?.Init(isShuffle && forceInitHero != null ? forceInitHero : this, getNumber);
        }
    }

    /// <summary>The health this commander has lost to hits and poison this match (what a hit past 0 would take is not counted).</summary>
    public int damageTaken;

    /// <summary>A skill button's label: the name and, in brackets, the charges it costs.</summary>
    public static string SkillLabel(string name, int cost) => name + " (" + cost + ")";

    public int ThisHealth
    {
        get => currentHealth;
        set
        {
            var old = currentHealth;

            // 1. The number and the shake, unless the hit is the last.
            if (value > 0)
            {
                SpawnDamageNumber(old - value);
                DoShakeAnimation(false);
            }

            // 2. Store; the bar follows the unclamped ratio.
            if (value < old) damageTaken += old - Math.Max(value, 0);
            currentHealth = value;
            var ratio = value > 0 && totalHealth > 0 ? (float)value / totalHealth : 0f;

            // 3. Clamp.
            if (currentHealth <= 0) currentHealth = 0;
            else if (currentHealth >= totalHealth) currentHealth = totalHealth;

            // 4. Show.
            ShowHealth();
            if (healthBar.Length > 0) healthBar[0].FillTo(ratio, 0.1f);

            // 5. A fallen commander gives up its lanes.
            if (currentHealth <= 0 && Pvp is { } pvp)
            {
                if (playerControlled) pvp.UpdateLanesOccupiedPlayer(); else pvp.UpdateLanesOccupiedEnemy();
                if (pvp.practiceMode) pvp.CheckEndPracticeMode();
            }

            // 6. Defeat, once.
            if (currentHealth <= 0 && !isDefeated)
            {
                DoShakeAnimation(true);
                StartRoutine(defeatedLoop.Next());
            }

            // 7. The player's losses may end the match.
            if (playerControlled) HealthCheck();
        }
    }

    public int BarrierHealth
    {
        get => currentBarrierHealth;
        set
        {
            var old = currentBarrierHealth;
            if (value <= 0)
            {
                value = 0;
                if (old > 0) BarrierIndicatorDestroy();
            }
            else if (old == 0 && value > old) BarrierIndicatorCreate();
            currentBarrierHealth = value;
        }
    }

    public static Colour DamageNumberColour(int n) => n switch
    {
        0 => Colour.Grey,
        < 0 => Colour.Green,
        < 100 => Colour.White,
        <= 200 => Colour.Yellow,
        _ => Colour.Red,
    };

    /// <summary>
    /// A damage number rises this far over its two seconds: it stays by its commander instead of crossing the board
    /// or piling up at the top of the screen.
    /// </summary>
    public const float DamageNumberRise = 0.45f;
    public const float DamageNumberSeconds = 2f;

    /// <summary>Design pixels at the top of the screen that numbers keep clear of: the opponent's pips and timer, and "Report bug".</summary>
    public const float DamageNumberTopClearance = 140f;

    /// <summary>The most places a commander stacks its numbers in (its spots in <see cref="positionsToSpawnDmgNumber"/>).</summary>
    public const int DamageNumberLevels = 4;

    /// <summary>How close, in world units, two numbers' lines may come: a line of their digits and a little.</summary>
    public const float DamageNumberGap = 0.36f;

    // Which number stands in each place, and until when. A new number takes the highest place that no number of
    // this commander still on screen comes near (a rising number leaves its place and may pass the one above);
    // with none clear the oldest numbers give way, so two numbers never lie on each other.
    readonly GameObject?[] numberInPlace = new GameObject?[DamageNumberLevels];
    readonly double[] placeTakenUntil = new double[DamageNumberLevels];

    public void SpawnDamageNumber(int _amount)
    {
        var spots = Math.Min(positionsToSpawnDmgNumber.Length, DamageNumberLevels);
        var place = -1;
        if (spots > 0)
            while ((place = ClearNumberPlace(spots)) < 0) GiveWayOldestNumber(spots);
        if (S_ObjectPooler.SharedInstance?.GetPooledObject() is not { } number) return;

        var at = place >= 0 ? NumberStart(place) : GameObject.Position;
        if (place >= 0)
        {
            numberInPlace[place] = number;
            placeTakenUntil[place] = World.Clock.Time + DamageNumberSeconds;
        }
        number.KillTweens();
        number.Position = at;
        number.SortingOrder = S_ObjectPooler.FrontSortingOrder;
        if (number.GetComponent<Text>() is { } text)
        {
            text.Value = _amount < 0 ? NumberTexts.Plus(-_amount) : NumberTexts.Of(_amount);
            text.ColourTo(DamageNumberColour(_amount), 0.1f);
        }
        number.SetActive(true);
        number.MoveLocalY(number.Position.Y + DamageNumberRise, DamageNumberSeconds).OnComplete(number.SwitchOff);
    }

    // Where a number in that place starts: near the top of the view lower, so it never rises into the top bar.
    Vector3 NumberStart(int place)
    {
        var at = positionsToSpawnDmgNumber[place].Position;
        if (World.MainCamera is { } view)
        {
            var top = view.GameObject.Position.Y + view.OrthographicSize - DamageNumberTopClearance / view.PixelsPerUnit
                - DamageNumberGap / 2f - DamageNumberRise;
            at.Y = MathF.Min(at.Y, top);
        }
        return at;
    }

    bool ShowsNumber(int place) => World.Clock.Time < placeTakenUntil[place] && numberInPlace[place] is { ActiveSelf: true };

    int ClearNumberPlace(int spots)
    {
        for (var k = 0; k < spots; k++)
        {
            var y = NumberStart(k).Y;
            var clear = true;
            for (var j = 0; j < spots && clear; j++)
                if (ShowsNumber(j) && MathF.Abs(numberInPlace[j]!.Position.Y - y) < DamageNumberGap) clear = false;
            if (clear) return k;
        }
        return -1;
    }

    void GiveWayOldestNumber(int spots)
    {
        var oldest = -1;
        for (var k = 0; k < spots; k++)
            if (ShowsNumber(k) && (oldest < 0 || placeTakenUntil[k] < placeTakenUntil[oldest])) oldest = k;
        if (oldest < 0) return;
        var older = numberInPlace[oldest]!;
        older.KillTweens();
        older.SwitchOff();
        placeTakenUntil[oldest] = 0;
    }

    public void DoShakeAnimation(bool stop)
    {
        foreach (var part in listObjectToShake)
        {
            part.KillTweens(complete: true);
            if (!stop) part.ShakePosition(0.1f, new Vector3(0.25f, 0.25f, 0), 100);
        }
    }

    public void HealthCheck() => Pvp?.CheckEndGame();

    readonly RoutineLoop defeatedLoop;

    IEnumerator Defeated()
    {
        while (true)
        {
            if (!isDefeated)
            {
                // 1. Out of the fight.
                canUseSkill = false;
                isTargeted = false;
                isDefeated = true;
                if (touchArea != null) touchArea.Enabled = false;

                // 2. Sink, dim, cross out, fade the bars.
                GameObject.MoveLocalY(GameObject.LocalPosition.Y + (playerControlled ? -0.25f : 0.25f), 0.25f);
                commanderPotrait?.FadeTo(0.65f, 0.5f);
                if (commanderCross != null)
                {
                    commanderCross.ScaleTo(1f, 0.5f).SetEase(Ease.OutBack);
                    commanderCross.FadeTo(0.7f, 0.5f);
                }
                foreach (var bar in healthBar) bar.FadeTo(0f, 0.5f);
                healthAmount?.FadeTo(0f, 0.5f);
                foreach (var bar in skillBar) bar.FadeTo(0f, 0.5f);
                skillPercentage?.FadeTo(0f, 0.5f);

                // 3. No more charge-ready glow.
                StopChargeIndicator();

                // 4. Its buttons go dead.
                if (playerControlled) CheckSkillButtons();

                // 5. Statuses come down with it.
                riposteObject?.SetActive(false);
                toxinObject?.SetActive(false);
                debuffObject?.SetActive(false);
                buffDefenseObject?.SetActive(false);
                buffSquadObject?.SetActive(false);
                buffSoloObject?.SetActive(false);
            }
            yield return RoutineLoop.RunEnd;
        }
    }

    public void IncreaseCharges(bool overrideChargeIncreased, int chargeIncreased)
    {
        if (isDefeated || charges >= maxCharges) return;
        charges += overrideChargeIncreased ? chargeIncreased : 1;
        if (charges > maxCharges) charges = maxCharges;
        if (!silenced) SkillReady();
        if (skillBar.Length > 0)
        {
            skillBar[0].FillTo(ChargeRatio, 0.1f);
            ShowCharges();
        }
    }

    public void SkillReady()
    {
        if (!playerControlled) return;
        if (charges < skillCost && charges < subSkillCost) return;
        AudioManager.instance?.PlaySoundOneShot(skillReady, AudioCategory.SFXGameplay);
        SetPressable(skillButton, charges >= skillCost);
        SetPressable(subSkillButton, charges >= subSkillCost);
        if (mainSkillTrigger != null) mainSkillTrigger.Interactable = charges >= skillCost && !silenced && !isDefeated;
        if (subSkillTrigger != null) subSkillTrigger.Interactable = charges >= subSkillCost && !silenced && !isDefeated;
        skillChargeUp?.GameObject.SetActive(true);
        if (!isDefeated && skillIndicatorLoop is not { IsRunning: true } && skillChargeUp is { GameObject.ActiveInHierarchy: true })
            skillIndicatorLoop = StartRoutine(ChargeUpLoop());
        canUseSkill = true;
    }

    // Made once per commander: it charges up again after every cast, and is stopped at each.
    readonly TickRoutine chargeUpLoop;
    bool chargeUpStarted;

    // After 0.1 s, unless there is nothing to show, the next picture every 0.05 s until stopped.
    TickRoutine ChargeUpLoop()
    {
        chargeUpStarted = false;
        return chargeUpLoop.Restart(0.1f);
    }

    bool ChargeUpTick()
    {
        if (!chargeUpStarted)
        {
            if (isDefeated || skillChargeUpSprite.Length == 0) return false;
            chargeUpStarted = true;
            chargeUpLoop!.Interval = 0.05f;
        }
        if (skillChargeUp != null) skillChargeUp.Sprite = skillChargeUpSprite[skillChargeSpriteLoop];
        skillChargeSpriteLoop = (skillChargeSpriteLoop + 1) % skillChargeUpSprite.Length;
        return true;
    }

    public bool ReturnSkillAvailability()
    {
        if (silenced || isDefeated) return false;
        return newSkillCastType ? charges >= skillCost || charges >= subSkillCost : charges >= maxCharges;
    }

    public void CheckSkillCondition()
    {
        C_Grid.instance?.CloseAllPlacement();
        isMain = false;
        isSub = false;
        if (skillBar.Length > 0) skillBar[0].FillTo(ChargeRatio, 0.1f);
        ShowCharges();
        if (charges < 0) charges = 0;
        CheckSkillButtons();
        if (charges < skillCost && charges < subSkillCost)
        {
            SkillHighlightEnd();
            HideSkillButtons();
        }
    }

    public void CheckSkillButtons()
    {
        if (charges < skillCost || isDefeated)
        {
            SetPressable(skillButton, false);
            if (mainSkillTrigger != null) mainSkillTrigger.Interactable = false;
        }
        if (charges < subSkillCost || isDefeated)
        {
            SetPressable(subSkillButton, false);
            if (subSkillTrigger != null) subSkillTrigger.Interactable = false;
        }
    }

    public void SkillHighlightEnd()
    {
        StopChargeIndicator();
        if (!newSkillCastType) charges = 0;
        var scale = GameObject.LocalScale;
        GameObject.ScaleTo(scale * 0.9f, 0.05f).SetLoops(2, LoopType.Yoyo);
        if (skillBar.Length > 0) skillBar[0].FillTo(0f, 0.25f).SetEase(Ease.OutExpo);
        ShowCharges();
        skillChargeUp?.GameObject.SetActive(false);
        canUseSkill = false;
        Pvp?.SkipPostPhase(false);
    }

    public void PopUpSkillButton()
    {
        if (isSelected)
        {
            HideSkillButtons();
            return;
        }
        if (Pvp is { } pvp)
        {
            foreach (var other in pvp.ReturnPlayerCommander(false))
            {
                if (other == this || !other.isSelected) continue;
                other.HideSkillButtons();
                break;
            }
        }
        isSelected = true;
        skillButton?.SetActive(true);
        subSkillButton?.SetActive(true);
    }

    public void HideSkillButtons()
    {
        skillButton?.SetActive(false);
        subSkillButton?.SetActive(false);
        isSelected = false;
        isSub = false;
        isMain = false;
        C_Grid.instance?.CloseAllPlacement();
    }

    public void SetTarget(bool marked)
    {
        targetedObject?.KillTweens(complete: true);
        targetedIcon?.GameObject.KillTweens(complete: true);
        if (marked)
        {
            targetedIcon?.ColourTo(Colour.White, 0.25f);
            targetedObject?.ScaleTo(0.1f, 0.25f);
        }
        else
        {
            targetedIcon?.ColourTo(Colour.White.WithAlpha(0f), 0.15f);
            targetedObject?.ScaleTo(0.2f, 0.01f).SetDelay(0.15f);
        }
        if (playerControlled) return;
        if (marked)
        {
            isTargeted = true;
            World.Realtime.RaiseEvent(EventCode.TargetChosen, new CommanderSlot(Pvp?.ReturnMarkedLocation() ?? -1).ToPayload());
        }
        else
        {
            World.Realtime.RaiseEvent(EventCode.TargetRemoved, new CommanderSlot(Pvp?.ReturnMarkedLocation() ?? -1).ToPayload());
            isTargeted = false;
        }
    }

    /// <summary>The marked opponent, else a random undefeated one; -1 when every opponent has fallen.</summary>
    public int ReturnRandomTarget(bool skipTarget)
    {
        if (Pvp is not { } pvp) return -1;
        if (!skipTarget && pvp.TargetCheck()) return pvp.ReturnTargetedEnemy();
        var opponents = pvp.ReturnEnemyList(false);
        var standing = 0;
        foreach (var c in opponents)
            if (!c.isDefeated) standing++;
        if (standing == 0) return -1;
        while (true)
        {
            var slot = World.Random.Range(0, opponents.Length);
            if (!opponents[slot].isDefeated) return slot;
        }
    }

    float ChargeRatio => maxCharges > 0 ? (float)charges / maxCharges : 0f;

    void ShowHealth()
    {
        if (healthAmount != null) healthAmount.Value = NumberTexts.Of(currentHealth);
    }

    internal void ShowCharges()
    {
        if (skillPercentage != null) skillPercentage.Value = NumberTexts.Charges(charges, maxCharges);
    }

    void StopChargeIndicator()
    {
        StopRoutine(skillIndicatorLoop);
        skillIndicatorLoop = null;
        skillChargeUp?.GameObject.SetActive(false);
    }

    static void SetPressable(GameObject? button, bool pressable)
    {
        if (button?.GetComponent<Button>() is { } b) b.Interactable = pressable;
    }
}
