namespace Tarnhollow.Client.Match;

/// <summary>
/// The turn timer and the skill-phase timer without a screen: at most one runs, and starting either ends the other.
/// Each <see cref="Tick"/> comes when the wait it last asked for is over and says what the screen shows now.
/// </summary>
public sealed class MatchTimers
{
    /// <summary>The wait between the turn timer's show and its count, and after each counted second.</summary>
    public const float CountPause = 0.1f;

    /// <summary>A counted second; with the pause before it, a turn's second lasts 1.1 s.</summary>
    public const float Second = 1f;

    enum Phase { TurnOpening, TurnCounting, TurnSecond, SkillOpening, SkillCounting }

    Phase phase;
    int length;

    /// <summary>Seconds left on the running (or last) timer.</summary>
    public int Seconds;

    /// <summary>The side the running timer counts for: true, the own.</summary>
    public bool Side { get; private set; }

    /// <summary>Seconds counted so far on the running timer.</summary>
    public int Ticks { get; private set; }

    /// <summary>The running timer is the skill phase's.</summary>
    public bool IsSkillPhase => phase >= Phase.SkillOpening;

    /// <summary>The skill-phase timer's phase is open for casting.</summary>
    public bool SkillPhaseOpen => phase == Phase.SkillCounting;

    /// <summary>A turn timer of <paramref name="seconds"/> for a side: it shows after its start-up delay.</summary>
    public void StartTurn(bool side, int seconds)
    {
        Seconds = length = seconds;
        Side = side;
        phase = Phase.TurnOpening;
    }

    /// <summary>A skill-phase timer of <paramref name="seconds"/> for a side: it opens once its banner has gone.</summary>
    public void StartSkillPhase(bool side, int seconds)
    {
        Seconds = length = seconds;
        Side = side;
        phase = Phase.SkillOpening;
    }

    /// <summary>
    /// The running timer's next step. The turn timer shows, then counts a second per 1.1 s, standing still while
    /// <paramref name="boardResolving"/>; the skill-phase timer opens the phase and counts a second per second.
    /// </summary>
    public TimerStep Tick(bool boardResolving)
    {
        switch (phase)
        {
            case Phase.TurnOpening:
                Ticks = 0;
                if (Ticks >= length) return new TimerStep(Opens: true, Counts: false, Expires: true, 0f);
                phase = Phase.TurnCounting;
                return new TimerStep(Opens: true, Counts: false, Expires: false, CountPause);
            case Phase.TurnCounting:
                if (boardResolving) return new TimerStep(Opens: false, Counts: false, Expires: false, CountPause);
                phase = Phase.TurnSecond;
                return new TimerStep(Opens: false, Counts: true, Expires: false, Second);
            case Phase.TurnSecond:
                Seconds--;
                Ticks++;
                if (Ticks >= length) return new TimerStep(Opens: false, Counts: false, Expires: true, 0f);
                phase = Phase.TurnCounting;
                return new TimerStep(Opens: false, Counts: false, Expires: false, CountPause);
            case Phase.SkillOpening:
                phase = Phase.SkillCounting;
                Ticks = 0;
                return SkillCount(opens: true);
            default:
                Seconds--;
                Ticks++;
                return SkillCount(opens: false);
        }
    }

    TimerStep SkillCount(bool opens) => Ticks < length
        ? new TimerStep(opens, Counts: true, Expires: false, Second)
        : new TimerStep(opens, Counts: false, Expires: true, 0f);
}

/// <summary>
/// One step of a timer: it <paramref name="Opens"/> (the turn timer shows, the skill phase opens for casting), it
/// <paramref name="Counts"/> (the bar and the seconds go down by one over the next second), it
/// <paramref name="Expires"/>, and otherwise it ticks again after <paramref name="Wait"/> seconds.
/// </summary>
public readonly record struct TimerStep(bool Opens, bool Counts, bool Expires, float Wait);
