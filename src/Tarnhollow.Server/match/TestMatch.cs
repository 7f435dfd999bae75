using Microsoft.Extensions.Logging;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Server.Match;

/// <summary>
/// The "TestMatch" plugin: the authority over one room's match. One method per input, each answering with the
/// events to send or a refusal that leaves the match as it was. Each event is decoded once, as it comes in, into
/// its protocol record (one that does not decode is refused there), and each event sent is built from one. Its clock
/// and its seed are given to it, so a match can be driven on a virtual clock and replayed from the seed in the
/// room's log.
/// </summary>
public sealed class TestMatch
{
    public const string PluginName = "TestMatch";

    readonly string room;
    readonly TimeProvider clock;
    readonly ILogger logger;
    readonly Random random;
    readonly bool[] present = new bool[Side.Count];
    readonly bool[] gone = new bool[Side.Count];
    readonly string[] names = ["", ""];
    readonly TeamRecord?[] teams = new TeamRecord?[Side.Count];
    readonly int[]?[] formations = new int[]?[Side.Count];
    readonly bool[] owed = new bool[Side.Count];
    readonly int[][] picks = [new int[MatchRules.TeamSize], new int[MatchRules.TeamSize]];
    readonly bool[] formationOffered = new bool[Side.Count];
    readonly bool[] opened = new bool[Side.Count];
    readonly RefillLedger ledger = new();
    readonly bool[] settled = new bool[Side.Count];
    readonly DigestLedger digests = new();
    readonly List<Outgoing> sends = [];

    /// <summary>
    /// Has meaning only once modeChosen is true. The first accepted opening event sets the mode,
    /// and the other side must then open the same way.
    /// </summary>
    bool draft;
    bool modeChosen;
    /// <summary>
    /// MaxValue keeps Tick idle until the second member joins, so a lone member can wait without
    /// limit.
    /// </summary>
    DateTimeOffset deadline = DateTimeOffset.MaxValue;

    // The draft: whose pick it is, and how many heroes are left to that pick.
    int picker;
    /// <summary>
    /// Index into PluginRules.PickOrder; each entry is the number of heroes one side picks before
    /// the other takes over.
    /// </summary>
    int pickStep;
    int picksLeft;

    // The turn.
    int mover;
    int starter;
    /// <summary>
    /// Counts the turns of both sides together: 0 before the match, 1 for the starter's first turn.
    /// </summary>
    int turnNumber;
    /// <summary>
    /// Swaps granted by OnSwapRequest, against swapsDone, the ones the mover has confirmed. As one
    /// swap must be confirmed before the next is granted, this equals swapsDone or is one more, and
    /// swapUnconfirmed is true in the second case.
    /// </summary>
    int swapsGranted;
    int swapsDone;
    bool swapUnconfirmed;
    /// <summary>
    /// True at the start of a turn, so no seconds are relayed before a swap; each granted swap
    /// clears it and allows one relay.
    /// </summary>
    bool secondsRelayed;
    DateTimeOffset turnStart;

    public TestMatch(string room, int seed, TimeProvider clock, ILogger logger)
    {
        this.room = room;
        this.clock = clock;
        this.logger = logger;
        Seed = seed;
        // The picker, the starter, the opening board and the refill colours all draw from this one
        // generator. Adding, removing or reordering a draw changes what a logged seed replays from
        // that point on.
        random = new Random(seed);
    }

    public int Seed { get; }
    public MatchPhase Phase { get; private set; } = MatchPhase.Opening;
    public int Mover => mover;
    public bool Ended => Phase == MatchPhase.Ended;
    /// <summary>The match has begun for both (the opponent's name is out): the room leaves the lobby's list.</summary>
    public bool Started { get; private set; }
    public DateTimeOffset EndedAt { get; private set; } = DateTimeOffset.MaxValue;
    /// <summary>The side the match was decided for (by the result, or by the other side leaving it); −1 until then.</summary>
    public int Winner { get; private set; } = -1;
    public TeamRecord? Team(int side) => teams[side];
    /// <summary>Moments (hand-overs and the result) whose two digests have been compared, and those of them that differed.</summary>
    public int DigestsCompared { get; private set; }
    public int Divergences { get; private set; }
    /// <summary>The first moment whose digests differed, or null.</summary>
    public (int Turn, int Moment)? FirstDivergence { get; private set; }
    /// <summary>Agreed hand-overs at which the health counted from the reports was not what the clients agreed on.</summary>
    public int CountCorrections { get; private set; }

    // Both teams' counted health, seat 0's slots first.
    int[] Health() => [.. teams[0]!.Health, .. teams[1]!.Health];

    DateTimeOffset Now => clock.GetUtcNow();

    /// <summary>
    /// Sends nothing by itself; the second join starts the opening deadline through Owe.
    /// </summary>
    public Decision Join(int side, string name)
    {
        present[side] = true;
        names[side] = name;
        if (present[Side.Other(side)]) Owe(true);
        return Decision.None;
    }

    /// <summary>A member left or dropped: the other is told, and the match is over.</summary>
    public Decision Leave(int side)
    {
        if (gone[side] || !present[side]) return Decision.Refused("not a member");
        gone[side] = true;
        if (Ended || !present[Side.Other(side)] || gone[Side.Other(side)]) return Finish();
        logger.LogInformation("room {Room}: side {Side} left; the other side wins by default", room, side);
        // Leaving a match under way loses it; leaving before the board was dealt decides nothing.
        if (InMatch) Winner = Side.Other(side);
        sends.Clear();
        To(Side.Other(side), EventCode.Result, new MatchResult(MatchResult.OpponentLeft).ToPayload());
        return End();
    }

    public Decision OnEvent(int side, byte code, object[]? data)
    {
        var member = present[side] && !gone[side];
        // The result's digests come after it.
        if (Ended && !(member && code == EventCode.TurnDigest)) return Decision.Refused("the match is over");
        // The first member's opening event may come before the second member does: it waits in the match.
        if (!member) return Decision.Refused("not a member");
        sends.Clear();
        var refusal = code switch
        {
            EventCode.OwnTeam => Refusal(OwnTeam.Decode(data), out var own) ?? OnOwnTeam(side, own),
            EventCode.Formation => Refusal(TeamFormation.Decode(data), out var formation) ?? OnFormation(side, formation),
            EventCode.DraftOpening => Refusal(DraftOpening.Decode(data), out var opening) ?? OnDraftOpening(side, opening),
            EventCode.DraftScreenReady => Refusal(NoPayload.Decode(data), out _) ?? OnDraftScreenReady(side),
            EventCode.DraftPick => Refusal(HeroPick.Decode(data), out var pick) ?? OnDraftPick(side, pick),
            EventCode.DraftTeam => Refusal(TeamLists.Decode(data), out var lists) ?? OnDraftTeam(side, lists),
            EventCode.DraftCleared => Refusal(NoPayload.Decode(data), out _) ?? OnDraftCleared(side),
            EventCode.ColourReport => Refusal(ColourReport.Decode(data), out var report) ?? OnColourReport(side, report),
            EventCode.SwapRequest => Refusal(TileSwap.Decode(data), out var swap) ?? OnSwapRequest(side, swap),
            EventCode.SecondsLeft => Refusal(SecondsLeft.Decode(data), out var seconds) ?? OnSecondsLeft(side, seconds),
            EventCode.SwapDone => Refusal(NoPayload.Decode(data), out _) ?? OnSwapDone(side),
            EventCode.TimerOver => Refusal(TimerOver.Decode(data), out var expiry) ?? OnTimerOver(side, expiry),
            EventCode.BoardSettled => Refusal(NoPayload.Decode(data), out _) ?? OnBoardSettled(side),
            EventCode.SkillAnswer => Refusal(SkillAnswer.Decode(data), out var answer) ?? OnSkillAnswer(side, answer),
            EventCode.EnemyShuffled => Refusal(EnemyShuffle.Decode(data), out var shuffle) ?? OnShuffle(side, shuffle),
            EventCode.TargetChosen => Refusal(CommanderSlot.Decode(data), out var marked) ?? OnTargetMark(side, marked, EventCode.TargetMarked),
            EventCode.TargetRemoved => Refusal(CommanderSlot.Decode(data), out var cleared) ?? OnTargetMark(side, cleared, EventCode.TargetCleared),
            EventCode.Damage => Refusal(DamageReport.Decode(data), out var hit) ?? OnDamage(side, hit),
            EventCode.Cast => Refusal(SkillCast.Decode(data), out var cast) ?? OnSkillCast(side, cast),
            EventCode.PlacedCast => Refusal(PlacedCast.Decode(data), out var placed) ?? OnTileSkillCast(side, placed),
            EventCode.HealAll => Refusal(HealAll.Decode(data), out var healAll) ?? OnHealAll(side, healAll),
            EventCode.Heal => Refusal(Heal.Decode(data), out var heal) ?? OnHealOne(side, heal),
            EventCode.TeamDown => Refusal(TeamDown.Decode(data), out var down) ?? OnTeamDown(side, down),
            EventCode.TurnDigest => Refusal(TurnDigest.Decode(data), out var digest) ?? OnTurnDigest(side, digest),
            _ => "unknown code",
        };
        if (refusal != null)
        {
            sends.Clear();
            return Decision.Refused(refusal);
        }
        return Ended ? End() : Decision.Send([.. sends]);
    }

    // The decoder's reason when the payload is not its code's, and the record when it is.
    static string? Refusal<T>(Decoded<T> decoded, out T value) where T : struct
    {
        value = decoded.Value;
        return decoded.Refusal;
    }

    /// <summary>Keeps the match moving when a client falls silent: called by the room's timer.</summary>
    public Decision Tick()
    {
        if (Ended || Now < deadline) return Decision.None;
        sends.Clear();
        switch (Phase)
        {
            case MatchPhase.Moves:
            case MatchPhase.Resolving:
                logger.LogInformation("room {Room}: side {Side}'s turn ran out on the server's watch", room, mover);
                HandOver();
                break;
            case MatchPhase.SkillCheck:
            case MatchPhase.SkillPhase:
                EndSkillPhase();
                break;
            default:
                // Before the match the silent side is the one that owes an event; its opponent wins by default.
                logger.LogInformation("room {Room}: the opening stalled in {Phase}", room, Phase);
                for (var s = 0; s < Side.Count; s++)
                    if (!owed[s] && present[s] && !gone[s]) To(s, EventCode.Result, new MatchResult(MatchResult.OpponentLeft).ToPayload());
                Phase = MatchPhase.Ended;
                break;
        }
        return Ended ? End() : Decision.Send([.. sends]);
    }

    // ---- Quick play opening: 14 → 54; 45 → 55; then 61 and 50.

    string? OnOwnTeam(int side, OwnTeam own)
    {
        if (Phase != MatchPhase.Opening || (modeChosen && draft) || teams[side] != null) return "out of phase";
        if (TeamRecord.From(own.Team) is not { } team) return "heroes or health out of range";
        modeChosen = true;
        teams[side] = team;
        names[side] = own.PlayerName;
        owed[side] = false;
        if (teams[Side.Other(side)] == null) return null;
        Started = true;
        Owe(true);
        SendNames(EventCode.OpponentName);
        return null;
    }

    void SendNames(byte code)
    {
        for (var s = 0; s < Side.Count; s++) To(s, code, new OpponentName(names[Side.Other(s)]).ToPayload());
    }

    string? OnFormation(int side, TeamFormation formation)
    {
        var quick = Phase == MatchPhase.Opening && Started && !draft;
        var drafted = Phase == MatchPhase.DraftFormation && teams[side] != null;
        if ((!quick && !drafted) || formations[side] != null) return "out of phase";
        if (!formation.HeroIds.AsSpan().SequenceEqual(teams[side]!.HeroIds)) return "not the team it named";
        formations[side] = formation.HeroIds;
        owed[side] = false;
        To(Side.Other(side), draft ? EventCode.OpponentFormation : EventCode.EnemyTeam, formation.ToPayload());
        if (formations[Side.Other(side)] == null) return null;
        if (draft)
        {
            Phase = MatchPhase.DraftClearing;
            Owe(true);
        }
        else StartMatch();
        return null;
    }

    // ---- Draft opening: 40 → 100; 42 → 101 or 102; 43 → 104; 106; 44 and 45 → 105; 46 → 61 and 50.

    string? OnDraftOpening(int side, DraftOpening opening)
    {
        if (Phase != MatchPhase.Opening || (modeChosen && !draft) || opened[side]) return "out of phase";
        modeChosen = true;
        draft = true;
        names[side] = opening.PlayerName;
        opened[side] = true;
        owed[side] = false;
        if (!opened[Side.Other(side)]) return null;
        Started = true;
        Phase = MatchPhase.DraftScreens;
        Owe(true);
        SendNames(EventCode.DraftOpponent);
        return null;
    }

    string? OnDraftScreenReady(int side)
    {
        if (Phase == MatchPhase.DraftFormation)
        {
            if (formationOffered[side]) return "out of phase";
            formationOffered[side] = true;
            To(side, EventCode.DraftPickTurn, new Instruction(PluginRules.PickFormation).ToPayload());
            return null;
        }
        if (Phase != MatchPhase.DraftScreens || !owed[side]) return "out of phase";
        owed[side] = false;
        if (owed[Side.Other(side)]) return null;
        Phase = MatchPhase.DraftPicking;
        picker = random.Next(Side.Count);
        pickStep = 0;
        OfferPick();
        return null;
    }

    void OfferPick()
    {
        picksLeft = PluginRules.PickOrder[pickStep];
        Owe(false);
        owed[picker] = true;
        deadline = Now + PluginRules.PickWatchdog;
        To(picker, EventCode.DraftPickTurn, new Instruction(picksLeft == 1 ? PluginRules.PickOne : PluginRules.PickTwo).ToPayload());
        To(Side.Other(picker), EventCode.DraftWait);
        HighlightNextPick();
    }

    void HighlightNextPick()
    {
        var slot = Array.IndexOf(picks[picker], 0);
        if (slot >= 0) To(Side.Other(picker), EventCode.OpponentHighlight, new CommanderSlot(slot).ToPayload());
    }

    string? OnDraftPick(int side, HeroPick pick)
    {
        if (Phase != MatchPhase.DraftPicking || side != picker) return "out of phase";
        if (pick.HeroId < 1 || pick.HeroId > PluginRules.HeroCount) return "no such hero";
        if (picks[side][pick.Slot] != 0) return "slot already filled";
        picks[side][pick.Slot] = pick.HeroId;
        To(Side.Other(side), EventCode.OpponentPick, pick.ToPayload());
        if (--picksLeft > 0)
        {
            HighlightNextPick();
            return null;
        }
        if (++pickStep < PluginRules.PickOrder.Length)
        {
            picker = Side.Other(picker);
            OfferPick();
            return null;
        }
        Phase = MatchPhase.DraftFormation;
        Owe(true);
        return null;
    }

    string? OnDraftTeam(int side, TeamLists lists)
    {
        if (Phase != MatchPhase.DraftFormation || teams[side] != null) return "out of phase";
        if (TeamRecord.From(lists) is not { } team) return "heroes or health out of range";
        if (!team.HeroIds.AsSpan().SequenceEqual(picks[side])) return "not the heroes it picked";
        teams[side] = team;
        return null;
    }

    string? OnDraftCleared(int side)
    {
        if (Phase != MatchPhase.DraftClearing || !owed[side]) return "out of phase";
        owed[side] = false;
        if (!owed[Side.Other(side)]) StartMatch();
        return null;
    }

    void StartMatch()
    {
        starter = random.Next(Side.Count);
        var feed = OpeningBoard.Deal(random);
        logger.LogInformation("room {Room}: match starts, side {Side} first, seed {Seed}", room, starter, Seed);
        for (var s = 0; s < Side.Count; s++) To(s, EventCode.CoinToss, new TurnOwner(s == starter ? TurnOwner.Local : TurnOwner.Opponent).ToPayload());
        ToBoth(EventCode.BoardFeed, new BoardFeed(feed.Initial, feed.Upcoming).ToPayload());
        Owe(false);
        BeginTurn(starter);
    }

    /// <summary>
    /// Resets all per-turn state and replaces whatever deadline was running. Both StartMatch and
    /// HandOver come through here, so a new per-turn field belongs in this reset.
    /// </summary>
    void BeginTurn(int side)
    {
        mover = side;
        turnNumber++;
        swapsGranted = 0;
        swapsDone = 0;
        swapUnconfirmed = false;
        secondsRelayed = true;
        turnStart = Now;
        deadline = turnStart + PluginRules.TurnWatchdog;
        Phase = MatchPhase.Moves;
    }

    /// <summary>
    /// Counts granted swaps, not confirmed ones, so a move is spent as soon as the swap is relayed.
    /// Outside Moves it is 0, even after a turn that was cut short.
    /// </summary>
    public int MovesLeft => Phase == MatchPhase.Moves ? MovesThisTurn - swapsGranted : 0;

    /// <summary>
    /// The special count applies to the starter's first turn only; the other side's first turn is
    /// number 2 and gets the usual moves.
    /// </summary>
    int MovesThisTurn => turnNumber == 1 ? MatchRules.FirstTurnMoves : MatchRules.MovesPerTurn;

    bool InMatch => Phase is MatchPhase.Moves or MatchPhase.Resolving or MatchPhase.SkillCheck or MatchPhase.SkillPhase;

    // ---- The board.

    string? OnColourReport(int side, ColourReport report)
    {
        if (!InMatch) return "out of phase";
        var n = report.Columns.Length;
        if (n < 1 || n > MatchRules.Cells) return "tiles cleared out of range";
        if (!ledger.Record(side, report.Counts, report.Columns))
            logger.LogWarning("room {Room}: the boards disagree at clearing step {Step}; replay with seed {Seed}", room, ledger.Steps, Seed);
        if (side != mover) return null;
        var colours = new int[n];
        for (var i = 0; i < n; i++) colours[i] = random.Next(MatchRules.TileColours);
        ToBoth(EventCode.RefillColours, new RefillColours(colours, report.Columns).ToPayload());
        return null;
    }

    string? OnSwapRequest(int side, TileSwap swap)
    {
        if (Phase != MatchPhase.Moves || side != mover) return "not the mover's turn";
        if (Math.Abs(swap.From.X - swap.To.X) + Math.Abs(swap.From.Y - swap.To.Y) != 1) return "not neighbours";
        if (swapsGranted >= MovesThisTurn) return "no moves left";
        if (swapUnconfirmed) return "the last swap is not done yet";
        swapsGranted++;
        swapUnconfirmed = true;
        secondsRelayed = false;
        ToBoth(EventCode.PerformSwap, swap.ToPayload());
        return null;
    }

    string? OnSecondsLeft(int side, SecondsLeft seconds)
    {
        if (Phase != MatchPhase.Moves || side != mover || secondsRelayed) return "out of phase";
        secondsRelayed = true;
        ToBoth(EventCode.RemotePress, RemotePress.Seconds(seconds.Seconds).ToPayload());
        return null;
    }

    string? OnSwapDone(int side)
    {
        if (Phase != MatchPhase.Moves || side != mover || !swapUnconfirmed) return "out of phase";
        swapUnconfirmed = false;
        if (++swapsDone < MovesThisTurn) return null;
        Phase = MatchPhase.Resolving;
        settled[0] = settled[1] = false;
        deadline = Now + PluginRules.ResolveWatchdog;
        ToBoth(EventCode.MovesUsedUp);
        return null;
    }

    string? OnTimerOver(int side, TimerOver expiry)
    {
        if (expiry.Reason == TimerOver.SkillPhaseOver)
        {
            if (Phase != MatchPhase.SkillPhase || side != mover) return "out of phase";
            EndSkillPhase();
            return null;
        }
        if (Phase != MatchPhase.Moves) return "out of phase";
        if (Now - turnStart < PluginRules.EarliestTimeout) return "the turn timer cannot have run out yet";
        logger.LogInformation("room {Room}: side {Side}'s turn timed out", room, mover);
        HandOver();
        return null;
    }

    // ---- The skill phase: 20 → 57; 19 → 58; its end → 58 [2]; then 59.

    // Both boards must have settled, their units landed, before anyone casts: a cast replayed on a board whose last
    // units are still flying would meet other health than the caster's.
    string? OnBoardSettled(int side)
    {
        if (Phase != MatchPhase.Resolving || settled[side]) return "out of phase";
        settled[side] = true;
        if (!settled[Side.Other(side)]) return null;
        Phase = MatchPhase.SkillCheck;
        deadline = Now + PluginRules.SkillAnswerWatchdog;
        ToBoth(EventCode.SkillCheckAsked);
        return null;
    }

    string? OnSkillAnswer(int side, SkillAnswer answer)
    {
        if (side != mover) return "only the mover's skills count";
        if (Phase == MatchPhase.SkillCheck && answer.Answer == SkillAnswer.HasSkill)
        {
            Phase = MatchPhase.SkillPhase;
            deadline = Now + PluginRules.SkillPhaseLength;
            To(mover, EventCode.SkillPhaseCondition, new SkillPhase(SkillPhase.Own).ToPayload());
            To(Side.Other(mover), EventCode.SkillPhaseCondition, new SkillPhase(SkillPhase.Opponent).ToPayload());
            return null;
        }
        if (Phase == MatchPhase.SkillCheck || (Phase == MatchPhase.SkillPhase && answer.Answer == SkillAnswer.Skip))
        {
            EndSkillPhase();
            return null;
        }
        return "out of phase";
    }

    void EndSkillPhase()
    {
        ToBoth(EventCode.SkillPhaseCondition, new SkillPhase(SkillPhase.Over).ToPayload());
        HandOver();
    }

    void HandOver()
    {
        var next = Side.Other(mover);
        To(next, EventCode.TurnHandedOver, new TurnOwner(TurnOwner.Local).ToPayload());
        To(mover, EventCode.TurnHandedOver, new TurnOwner(TurnOwner.Opponent).ToPayload());
        BeginTurn(next);
    }

    // ---- Relays, mirrored: the sender's enemy slot is the receiver's own.

    string? OnShuffle(int side, EnemyShuffle shuffle)
    {
        if (Phase != MatchPhase.SkillPhase || side != mover) return "out of phase";
        foreach (var health in shuffle.CurrentHealth)
            if (health > PluginRules.MaxHealth) return "health out of range";
        // The count follows the commanders to their new slots; an order that does not place each once leaves it.
        teams[Side.Other(side)]!.Reorder(shuffle.RelativeOrder);
        To(Side.Other(side), EventCode.OwnTeamShuffled, new OwnTeamShuffle(shuffle.RelativeOrder, shuffle.CurrentHealth).ToPayload());
        return null;
    }

    string? OnTargetMark(int side, CommanderSlot mark, byte relay)
    {
        if (!InMatch) return "out of phase";
        To(Side.Other(side), relay, mark.ToPayload());
        return null;
    }

    string? OnSkillCast(int side, SkillCast cast)
    {
        if (Phase != MatchPhase.SkillPhase || side != mover) return "out of phase";
        To(Side.Other(side), EventCode.CastReplayed, cast.ToPayload());
        return null;
    }

    string? OnTileSkillCast(int side, PlacedCast cast)
    {
        if (Phase != MatchPhase.SkillPhase || side != mover) return "out of phase";
        To(Side.Other(side), EventCode.PlacedCastReplayed, cast.ToPayload());
        return null;
    }

    // ---- Health and the result.

    string? OnDamage(int side, DamageReport hit)
    {
        if (!InMatch) return "out of phase";
        var (slot, damage, team) = hit;
        if (damage < 0 || damage > PluginRules.MaxAmount) return "out of range";
        int struck;
        if (team == DamageReport.Unstated)
        {
            // A report that names no team is read as before: the mover's alone, its poison ticking on its own team
            // before its first swap and its hits after.
            if (side != mover) return "out of phase";
            struck = Phase == MatchPhase.Moves && swapsGranted == 0 ? side : Side.Other(side);
        }
        // Either side reports what it struck: the mover its hits and the ripostes they draw on its own team, the
        // other side its traps' hits.
        else struck = team == DamageReport.OwnTeam ? side : Side.Other(side);
        digests.Reported(side, struck, slot, damage, 0);
        if (!teams[struck]!.Damage(slot, damage)) return null;
        logger.LogInformation("room {Room}: side {Side}'s commander in slot {Slot} is defeated", room, struck, slot);
        var defeated = new CommanderSlot(slot).ToPayload();
        To(struck, EventCode.OwnDefeated, defeated);
        To(Side.Other(struck), EventCode.EnemyDefeated, defeated);
        return null;
    }

    string? OnHealAll(int side, HealAll heal)
    {
        if (Phase != MatchPhase.SkillPhase || side != mover) return "out of phase";
        if (heal.Amount < 0 || heal.Amount > PluginRules.MaxAmount) return "out of range";
        for (var slot = 0; slot < MatchRules.TeamSize; slot++)
        {
            teams[side]!.Heal(slot, heal.Amount);
            digests.Reported(side, side, slot, 0, heal.Amount);
        }
        return null;
    }

    string? OnHealOne(int side, Heal heal)
    {
        if (Phase != MatchPhase.SkillPhase || side != mover) return "out of phase";
        if (heal.Amount < 0 || heal.Amount > PluginRules.MaxAmount) return "out of range";
        teams[side]!.Heal(heal.Slot, heal.Amount);
        digests.Reported(side, side, heal.Slot, 0, heal.Amount);
        return null;
    }

    string? OnTeamDown(int side, TeamDown down)
    {
        if (!InMatch) return "out of phase";
        var which = down.Side;
        // A concession is taken at its word, as leaving would be; a claimed win only when the plugin's count shows
        // the opposing team down: the agreed health of the last hand-over and the hits and heals reported since.
        if (which == TeamDown.EnemyTeam && !teams[Side.Other(side)]!.AllDefeated) return "the opposing team still stands by the server's count";
        Decide(which == TeamDown.EnemyTeam ? side : Side.Other(side));
        return null;
    }

    void Decide(int winner)
    {
        logger.LogInformation("room {Room}: side {Side} wins", room, winner);
        Winner = winner;
        To(winner, EventCode.Result, new MatchResult(MatchResult.Won).ToPayload());
        To(Side.Other(winner), EventCode.Result, new MatchResult(MatchResult.Lost).ToPayload());
        Phase = MatchPhase.Ended;
    }

    // ---- The turn digests: each pair of one moment is compared; a hand-over's agreed health is the count's.

    string? OnTurnDigest(int side, TurnDigest digest)
    {
        if (turnNumber == 0) return "out of phase";
        if (digest.Turn > turnNumber) return "a turn not yet begun";
        if (digests.Take(side, digest, out var theirs) is { } refusal) return refusal;
        if (theirs is { } other) Compare(side == 0 ? digest : other, side == 0 ? other : digest);
        return null;
    }

    void Compare(TurnDigest seat0, TurnDigest seat1)
    {
        DigestsCompared++;
        MatchMetrics.Compared();
        if (seat0.SameState(seat1))
        {
            if (seat0.Moment == TurnDigest.HandOver && InMatch) Agree(seat0);
            // The result's state holds every hit, the last ones too, which may have come after the result.
            else if (seat0.Moment == TurnDigest.AtResult)
                for (var seat = 0; seat < Side.Count; seat++) teams[seat]!.Agree(seat0.HealthOf(seat));
            return;
        }
        Divergences++;
        FirstDivergence ??= (seat0.Turn, seat0.Moment);
        MatchMetrics.Diverged();
        logger.LogWarning("room {Room}: the clients' states differ at turn {Turn} ({Moment}), seed {Seed}: side 0 {Digest0}; side 1 {Digest1}",
            room, seat0.Turn, seat0.Moment == TurnDigest.AtResult ? "the result" : "the hand-over", Seed, seat0, seat1);
        ToBoth(EventCode.DigestsDisagree, new DigestMismatch(seat0.Turn, seat0.Moment).ToPayload());
    }

    // Both clients stand at this health; what was reported since their digests comes on top. A team down there has
    // lost, whatever claim was refused before.
    void Agree(TurnDigest agreed)
    {
        var counted = Health();
        for (var seat = 0; seat < Side.Count; seat++) teams[seat]!.Agree(agreed.HealthOf(seat));
        foreach (var change in digests.Since(agreed.Turn))
        {
            if (change.Damage > 0) teams[change.Team]!.Damage(change.Slot, change.Damage);
            if (change.Heal > 0) teams[change.Team]!.Heal(change.Slot, change.Heal);
        }
        if (!counted.AsSpan().SequenceEqual(Health()))
        {
            CountCorrections++;
            logger.LogInformation("room {Room}: at turn {Turn} the reports had counted health [{Counted}], the clients agree on [{Agreed}]",
                room, agreed.Turn, string.Join(",", counted), string.Join(",", Health()));
        }
        var down0 = teams[0]!.AllDefeated;
        var down1 = teams[1]!.AllDefeated;
        if (down0 == down1) return;
        logger.LogInformation("room {Room}: the agreed state of turn {Turn} shows side {Side}'s team down", room, agreed.Turn, down0 ? 0 : 1);
        Decide(down0 ? 1 : 0);
    }

    // ---- Helpers.

    Decision End()
    {
        Phase = MatchPhase.Ended;
        // Keeps the first ending time when End runs again, as when the remaining member leaves a
        // finished match.
        if (EndedAt == DateTimeOffset.MaxValue) EndedAt = Now;
        return Decision.Send([.. sends]);
    }

    Decision Finish()
    {
        sends.Clear();
        return End();
    }

    /// <summary>
    /// Sets both flags alike and restarts the opening deadline, even when called with false. A
    /// caller that needs a different limit, or only one side owing, has to write that afterwards.
    /// </summary>
    void Owe(bool both)
    {
        owed[0] = both;
        owed[1] = both;
        deadline = Now + PluginRules.OpeningWatchdog;
    }

    // Payloads come from the protocol's records (ToPayload); events that carry none send none.
    void To(int side, byte code, object[]? payload = null) => sends.Add(new Outgoing(side, code, payload));

    void ToBoth(byte code, object[]? payload = null)
    {
        To(0, code, payload);
        To(1, code, payload);
    }
}
