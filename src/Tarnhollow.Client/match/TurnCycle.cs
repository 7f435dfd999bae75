namespace Tarnhollow.Client.Match;

/// <summary>
/// The turn cycle without a screen: whose turn it is, the hand-overs, the moves of a turn and the end of each skill
/// phase. <see cref="PVPManager"/> owns one, runs its routines on the virtual clock and shows what it decides.
/// </summary>
public sealed class TurnCycle
{
    /// <summary>The side whose turn it is: true, the local player.</summary>
    public bool WhosePlayerTurn;

    /// <summary>The local player's turn has begun and its moves are not yet resolving.</summary>
    public bool JustReceivedTurn;

    /// <summary>Turns begun this match, the first included.</summary>
    public int TurnCount;

    /// <summary>Hand-overs begun this match (each as its 59 is heard), and the last whose new turn's statuses have ticked.</summary>
    public int HandOversBegun, HandOversTicked;

    /// <summary>In turbo mode the coin toss's result (1: the local player); 0 otherwise.</summary>
    public int StartingPlayer;

    /// <summary>In practice the starter's first turn, of two moves, is over.</summary>
    public bool FirstRoundOver;

    /// <summary>The end of the current skill phase has been reported (online) or handled (practice).</summary>
    public bool PhaseEndSent;

    /// <summary>The match is decided: nothing of the cycle starts any more.</summary>
    public bool Stopped;

    /// <summary>The coin toss: 1, the local player moves first; 0, the opponent does. The first turn is turn 1.</summary>
    public void CoinToss(int status, bool turbo)
    {
        TurnCount = 1;
        WhosePlayerTurn = JustReceivedTurn = status == 1;
        if (turbo) StartingPlayer = status;
    }

    /// <summary>A hand-over begins; its number, counted from 1.</summary>
    public int BeginHandOver() => ++HandOversBegun;

    /// <summary>
    /// The turn goes to <paramref name="whichPlayer"/> (1: the local player, 0: the opponent); true when it begins a
    /// new round, which only turbo mode counts: the starter's turn comes round again.
    /// </summary>
    public bool HandOver(int whichPlayer, bool turbo)
    {
        var newRound = turbo && StartingPlayer == whichPlayer;
        if (whichPlayer is 0 or 1)
        {
            TurnCount++;
            WhosePlayerTurn = JustReceivedTurn = whichPlayer == 1;
        }
        return newRound;
    }

    /// <summary>The new turn's statuses have ticked for this hand-over.</summary>
    public void Ticked(int handOver) => HandOversTicked = handOver;

    /// <summary>A result heard after <paramref name="handOvers"/> hand-overs may show once the board is at rest and those hand-overs have ticked.</summary>
    public bool SettledSince(int handOvers, bool boardAtRest) => boardAtRest && HandOversTicked >= handOvers;

    /// <summary>The moves are used up outside swap-turn mode: the local player may move.</summary>
    public void GiveOwnTurn() => WhosePlayerTurn = JustReceivedTurn = true;

    /// <summary>
    /// A move spends the first lit pip, <paramref name="pip"/> (0 to 2; the first turn starts on pip 1): true when
    /// that used the turn's moves up and, in practice, the board resolves now. In practice the starter's first turn
    /// ends on pip 1, every other turn on pip 2; online the server says when the moves are used up.
    /// </summary>
    public bool SpendMove(int pip, bool practice)
    {
        switch (pip)
        {
            case 1:
                if (!practice || StartingPlayer != (WhosePlayerTurn ? 1 : 0) || FirstRoundOver) return false;
                FirstRoundOver = true;
                return true;
            case 2:
                return practice;
            default:
                return false;
        }
    }

    /// <summary>A skill phase opens: its end is still to come.</summary>
    public void OpenSkillPhase() => PhaseEndSent = false;

    /// <summary>
    /// The skill phase ends (2), by the server, the skip or the practice cycle; <paramref name="forcePass"/> names the
    /// side the turn goes to in practice (-1: the other side). Its end goes out once.
    /// </summary>
    public PhaseEnd EndSkillPhase(int forcePass, bool practice)
    {
        PhaseEnd end;
        if (!practice) end = PhaseEndSent ? PhaseEnd.None : PhaseEnd.Report;
        else if (!PhaseEndSent && forcePass != -1) end = PhaseEnd.HandTo(forcePass);
        else end = PhaseEnd.HandTo(OtherSide);
        PhaseEndSent = true;
        return end;
    }

    /// <summary>The skill-phase timer has run out: the end goes out unless it already has.</summary>
    public PhaseEnd ExpireSkillPhase(bool practice)
    {
        var end = PhaseEndSent ? PhaseEnd.None : practice ? PhaseEnd.HandTo(OtherSide) : PhaseEnd.Report;
        PhaseEndSent = true;
        return end;
    }

    /// <summary>
    /// After the board has settled, may the side cast: the skill-phase condition practice opens for it (0: the
    /// opponent's phase, 1: the own, 2: none), and the side the turn then goes to (-1: the other side).
    /// </summary>
    public static (int Condition, int ForcePass) PracticeSkillCheck(bool self, bool canCast) =>
        canCast ? (self ? Protocol.Events.SkillPhase.Own : Protocol.Events.SkillPhase.Opponent, -1)
                : (Protocol.Events.SkillPhase.Over, self ? 0 : 1);

    // The side that is not moving, as the server names it: 1, the local player; 0, the opponent.
    int OtherSide => WhosePlayerTurn ? 0 : 1;
}

/// <summary>What the end of a skill phase does: nothing, report it to the server, or hand the turn to a side (practice).</summary>
public readonly record struct PhaseEnd(bool Reports, int HandsTo)
{
    public static readonly PhaseEnd None = new(false, -1);
    public static readonly PhaseEnd Report = new(true, -1);
    public static PhaseEnd HandTo(int player) => new(false, player);
}
