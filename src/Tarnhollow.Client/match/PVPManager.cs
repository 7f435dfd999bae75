using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>
/// The match controller: whose turn it is, the move pips, the timers and the board overlay. Here are the flags and
/// calls the board relies on; the turn cycle fills in the rest.
/// </summary>
public sealed partial class PVPManager : Component
{
    // Made with the object, before play: a first use in the middle of a match makes nothing.
    public PVPManager()
    {
        applyDiscoBlend = ApplyDiscoBlend;
        cloudCycle = new TickRoutine(CloudPeriod);
        feedbackLoop = new RoutineLoop(VisualFeedback);
        feedbackLoop.Reserve(2);
        backdropGone = BackdropGone;
        turnTimer = new TickRoutine(TurnTimerTick);
        skillPhaseTimer = new TickRoutine(SkillTimerTick);
        skillBannerOut = () => skillPhaseTM?.GameObject.MoveLocalX(-SkillBannerStartX, SkillBannerSlide).SetDelay(SkillBannerHold);
        turnIndicatorLoop = new RoutineLoop(NewTurnIndicatorSteps);
        turnReceivedLoop = new RoutineLoop(TurnReceivedSteps);
    }

    public static PVPManager? instance => Singleton<PVPManager>.instance;

    /// <summary>The turn cycle's state and decisions; this component runs its routines and shows it.</summary>
    public readonly TurnCycle turns = new();

    /// <summary>The turn and skill-phase timers' state; this component runs them on the virtual clock and shows them.</summary>
    public readonly MatchTimers timers = new();

    public bool whosePlayerTurn { get => turns.WhosePlayerTurn; set => turns.WhosePlayerTurn = value; }
    public bool practiceMode;
    public bool justReceivedTurn { get => turns.JustReceivedTurn; set => turns.JustReceivedTurn = value; }
    public bool returnFillStatus;
    public bool returnClickedStatus;
    public int currentTimer { get => timers.Seconds; set => timers.Seconds = value; }

    /// <summary>The move pips of each side; a pip is lit while its first child has a scale above 0.</summary>
    public GameObject[] playerTurnObject = [];
    public GameObject[] opponentTurnObject = [];

    /// <summary>Covers the board while the local player may not touch it.</summary>
    public GameObject? tileInteractionOverlay;

    protected override void Awake()
    {
        if (!Singleton<PVPManager>.Claim(this, keepAcrossScenes: false)) return;
        TakeSeats();
        World.Realtime.AddReceiver(this);
        World.Realtime.Admit = AdmitMatchEvent;
        WatchConnection();
        wasPaused = World.Device.IsPaused;
        rng ??= new SeededRandom(World.Random.Range(int.MinValue, int.MaxValue));
    }

    protected override void OnDestroy()
    {
        // Leaving a paused practice match leaves no frozen clock behind.
        if (practiceMode && wasPaused) World.Clock.TimeScale = 1f;
        World.Realtime.RemoveReceiver(this);
        if (World.Realtime.Admit?.Target == this) World.Realtime.Admit = null;
        UnwatchConnection();
        StopSearching();
    }

    public static bool IsPipLit(GameObject[] pips, int index) =>
        index >= 0 && index < pips.Length && pips[index].Children.Count > 0 && pips[index].Children[0].LocalScale.X > 0f;

    // The teams and the queries the battle side asks of them.

    public Battle.S_Commander[] playerTeamCommanders = [];
    public Battle.S_Commander[] enemyTeamCommanders = [];

    /// <summary>Seconds left on the turn timer when the player's move was made.</summary>
    public int lastRecordedTimerInstance;

    public int targetedEnemy;

    public Battle.S_Commander[] ReturnPlayerCommander(bool checkRemaining) => checkRemaining ? Remaining(playerTeamCommanders) : playerTeamCommanders;

    public Battle.S_Commander[] ReturnEnemyList(bool checkRemaining) => checkRemaining ? Remaining(enemyTeamCommanders) : enemyTeamCommanders;

    static Battle.S_Commander[] Remaining(Battle.S_Commander[] team)
    {
        var standing = 0;
        foreach (var c in team)
            if (!c.isDefeated) standing++;
        var remaining = new Battle.S_Commander[standing];
        standing = 0;
        foreach (var c in team)
            if (!c.isDefeated) remaining[standing++] = c;
        return remaining;
    }

    public int ReturnCollidedCommander(Battle.S_Commander specifiedCommander) => Array.IndexOf(enemyTeamCommanders, specifiedCommander);

    public int ReturnCommanderCasting(Battle.S_Commander specifiedCommander) => Array.IndexOf(playerTeamCommanders, specifiedCommander);

    /// <summary>The damage an attack unit of this colour carries, from the side whose turn it is.</summary>
    public int ReturnCommanderColorMatch(Board.ColorType thisColor)
    {
        var team = whosePlayerTurn ? playerTeamCommanders : enemyTeamCommanders;
        var sum = 0.0;
        foreach (var c in team)
        {
            if (c.commanderColor != thisColor) continue;
            sum += (1 - c.debuffUnitAttackModifier + c.buffUnitAttackSoloModifier + c.buffUnitAttackSquadModifier) * c.unitDamage;
        }
        return (int)Math.Round(sum);
    }

    public bool TargetCheck()
    {
        for (var i = 0; i < enemyTeamCommanders.Length; i++)
        {
            var c = enemyTeamCommanders[i];
            if (c.isDefeated || !c.isTargeted) continue;
            targetedEnemy = i;
            return true;
        }
        return false;
    }

    public int ReturnTargetedEnemy() => targetedEnemy;

    public int ReturnMarkedLocation()
    {
        for (var i = enemyTeamCommanders.Length - 1; i >= 0; i--)
            if (enemyTeamCommanders[i].isTargeted) return i;
        return -1;
    }

    public void UpdateLanesOccupiedPlayer() => InitPlayerCommandersLanesOccupied((int)playerFormation, playerTeamCommanders);

    public void UpdateLanesOccupiedEnemy() => InitPlayerCommandersLanesOccupied((int)enemyFormation, enemyTeamCommanders);
}
