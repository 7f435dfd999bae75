using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>
/// The first-match coach: a short hint at each moment a new player meets for the first time (choosing a formation,
/// the first own turn, the first skill phase, the first opponent turn), each shown once and never catching the
/// pointer. It is on until the player has finished a match; the preference <see cref="CoachKey"/> set to 1 turns it
/// back on.
/// </summary>
public sealed class MatchCoach : Component
{
    public const string CoachKey = "First Match Coach";

    public const string FormationsHint =
        "V-Fin: the wing heroes guard two lanes each. A-Fin: the middle hero guards the three centre lanes.";
    // The own turn's hint puts words to its banner's line ("2 moves left", later "3 turns left"): each is one swap.
    const string EachASwap = ": one swap each; lines clear when your turn ends";
    public const string FirstTurnSwapsHint = PVPManager.FirstTurnMovesLeft + EachASwap;
    public const string TurnSwapsHint = PVPManager.TurnMovesLeft + EachASwap;
    public const string SkillPhaseHint = "Drag a charged skill onto an enemy lane";
    public const string OpponentTurnHint = "The opponent's turn: its lines send units at your heroes' lanes";

    /// <summary>The longest a hint stays up, in seconds of game time.</summary>
    public const float HintSeconds = 10f;

    public enum Hint { Formations, Swaps, SkillPhase, OpponentTurn }

    static readonly Hint[] Order = [Hint.Formations, Hint.Swaps, Hint.SkillPhase, Hint.OpponentTurn];

    /// <summary>The hint's line and its backing band; the coach moves the band to the hint's place.</summary>
    public GameObject? band;
    public Text? line;

    /// <summary>The hint showing, if any.</summary>
    public Hint? current;

    readonly bool[] shown = new bool[Order.Length];
    // The own-turn banner line the swaps hint last explained: the hint comes again when the banner's words change.
    string? explainedBanner;
    double hideAt;
    bool coaching;

    public static bool IsOn(Preferences preferences) => !preferences.HasKey(CoachKey) || preferences.GetInt(CoachKey) == 1;

    protected override void Start()
    {
        coaching = IsOn(World.Preferences);
        band?.SetActive(false);
    }

    protected override void Update()
    {
        if (!coaching || PVPManager.instance is not { } pvp) return;
        if (pvp.IsEndScreenShowing)
        {
            Finish();
            return;
        }
        if (current is { } showing && (!Applies(showing, pvp) || World.Clock.Time >= hideAt)) HideHint();
        if (current != null) return;
        foreach (var hint in Order)
        {
            if (!Due(hint, pvp) || !Applies(hint, pvp)) continue;
            ShowHint(hint, pvp);
            break;
        }
    }

    bool Due(Hint hint, PVPManager pvp) =>
        hint == Hint.Swaps ? pvp.ownTurnBanner != null && !ReferenceEquals(pvp.ownTurnBanner, explainedBanner) : !shown[(int)hint];

    // Whether the hint's moment is now.
    static bool Applies(Hint hint, PVPManager pvp) => hint switch
    {
        Hint.Formations => pvp is { draftMode: false, draftInteract: true, selectedHeroObject: null, NUMBER_OF_HEROES: > 0 }
            && pvp.draftCanvas is { ActiveSelf: true },
        Hint.Swaps => pvp is { whosePlayerTurn: true, returnFillStatus: false, enablePostPhaseSkill: false, matchStarted: true, animCueFinished: true }
            && pvp.coinTossCanvas is not { ActiveSelf: true } && PVPManager.AnyPipLit(pvp.playerTurnObject),
        Hint.SkillPhase => pvp is { enablePostPhaseSkill: true } && C_AbilityPanelController.instance is { isShown: true },
        Hint.OpponentTurn => pvp is { whosePlayerTurn: false, matchStarted: true } && pvp.coinTossCanvas is not { ActiveSelf: true }
            && PVPManager.AnyPipLit(pvp.opponentTurnObject),
        _ => false,
    };

    // Where the hint stands: on the roster under the formation buttons; in the battle between the opponents and the
    // board, clear of the own team, the panel's buttons and the lanes a skill is dragged to.
    static float HintY(Hint hint) => hint == Hint.Formations ? 555f : 412f;

    void ShowHint(Hint hint, PVPManager pvp)
    {
        shown[(int)hint] = true;
        if (hint == Hint.Swaps) explainedBanner = pvp.ownTurnBanner;
        current = hint;
        hideAt = World.Clock.Time + HintSeconds;
        if (line != null) line.Value = Text(hint, explainedBanner);
        if (band == null) return;
        band.LocalPosition = new Vector3(DesignResolution.Width / 2f, HintY(hint), 0f);
        band.SetActive(true);
        band.Colour = band.Colour with { A = 0f };
        band.FadeTo(1f, 0.25f);
    }

    static string Text(Hint hint, string? banner) => hint switch
    {
        Hint.Formations => FormationsHint,
        Hint.Swaps => banner == PVPManager.FirstTurnMovesLeft ? FirstTurnSwapsHint : TurnSwapsHint,
        Hint.SkillPhase => SkillPhaseHint,
        _ => OpponentTurnHint,
    };

    void HideHint()
    {
        current = null;
        band?.SetActive(false);
    }

    // A finished match ends the coaching, for this and every later match.
    void Finish()
    {
        HideHint();
        coaching = false;
        World.Preferences.SetInt(CoachKey, 0);
        World.Preferences.Save();
    }
}
