using Microsoft.Extensions.Logging;
using Tarnhollow.Protocol;
using static Tarnhollow.Protocol.Events.EventCode;
using Answer = Tarnhollow.Protocol.Events.SkillAnswer;
using Condition = Tarnhollow.Protocol.Events.SkillPhase;
using Outcome = Tarnhollow.Protocol.Events.MatchResult;
using Expiry = Tarnhollow.Protocol.Events.TimerOver;
using Down = Tarnhollow.Protocol.Events.TeamDown;
using TeamLists = Tarnhollow.Protocol.Events.TeamLists;
using Digest = Tarnhollow.Protocol.Events.TurnDigest;
using Mismatch = Tarnhollow.Protocol.Events.DigestMismatch;
using Hit = Tarnhollow.Protocol.Events.DamageReport;

namespace Tarnhollow.Server.Match;

/// <summary>
/// The "TestMatch" plugin: the authority over one room's match. One method per input, each answering with the
/// events to send or a refusal that leaves the match as it was. Its clock and its seed are given to it, so a
/// match can be driven on a virtual clock and replayed from the seed in the room's log.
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

    bool draft;
    bool modeChosen;
    DateTimeOffset deadline = DateTimeOffset.MaxValue;

    // The draft: whose pick it is, and how many heroes are left to that pick.
    int picker;
    int pickStep;
    int picksLeft;

    // The turn.
    int mover;
    int starter;
    int turnNumber;
    int swapsGranted;
    int swapsDone;
    bool swapUnconfirmed;
    bool secondsRelayed;
    DateTimeOffset turnStart;

    public TestMatch(string room, int seed, TimeProvider clock, ILogger logger)
    {
        this.room = room;
        this.clock = clock;
        this.logger = logger;
        Seed = seed;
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
        To(Side.Other(side), Result, Outcome.OpponentLeft);
        return End();
    }

    public Decision OnEvent(int side, byte code, object[]? data)
    {
        // The result's digests come after it.
        if (code == TurnDigest && present[side] && !gone[side]) return OnTurnDigest(side, data);
        if (Ended) return Decision.Refused("the match is over");
        // The first member's opening event may come before the second member does: it waits in the match.
        if (gone[side] || !present[side]) return Decision.Refused("not a member");
        sends.Clear();
        var refusal = code switch
        {
            OwnTeam => OnOwnTeam(side, data),
            Formation => OnFormation(side, data),
            DraftOpening => OnDraftOpening(side, data),
            DraftScreenReady => OnDraftScreenReady(side, data),
            DraftPick => OnDraftPick(side, data),
            DraftTeam => OnDraftTeam(side, data),
            DraftCleared => OnDraftCleared(side, data),
            ColourReport => OnColourReport(side, data),
            SwapRequest => OnSwapRequest(side, data),
            SecondsLeft => OnSecondsLeft(side, data),
            SwapDone => OnSwapDone(side, data),
            TimerOver => OnTimerOver(side, data),
            BoardSettled => OnBoardSettled(side, data),
            SkillAnswer => OnSkillAnswer(side, data),
            EnemyShuffled => OnShuffle(side, data),
            TargetChosen => OnTargetMark(side, data, TargetMarked),
            TargetRemoved => OnTargetMark(side, data, TargetCleared),
            Damage => OnDamage(side, data),
            Cast => OnSkillCast(side, data),
            PlacedCast => OnTileSkillCast(side, data),
            HealAll => OnHealAll(side, data),
            Heal => OnHealOne(side, data),
            TeamDown => OnTeamDown(side, data),
            _ => "unknown code",
        };
        if (refusal != null)
        {
            sends.Clear();
            return Decision.Refused(refusal);
        }
        return Ended ? End() : Decision.Send([.. sends]);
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
                    if (!owed[s] && present[s] && !gone[s]) To(s, Result, Outcome.OpponentLeft);
                Phase = MatchPhase.Ended;
                break;
        }
        return Ended ? End() : Decision.Send([.. sends]);
    }

    // ---- Quick play opening: 14 → 54; 45 → 55; then 61 and 50.

    string? OnOwnTeam(int side, object[]? data)
    {
        if (Phase != MatchPhase.Opening || (modeChosen && draft) || teams[side] != null) return "out of phase";
        var decoded = Protocol.Events.OwnTeam.Decode(data);
        if (decoded.IsRefused) return decoded.Refusal;
        if (TeamRecord.From(decoded.Value.Team) is not { } team) return "heroes or health out of range";
        modeChosen = true;
        teams[side] = team;
        names[side] = decoded.Value.PlayerName;
        owed[side] = false;
        if (teams[Side.Other(side)] == null) return null;
        Started = true;
        Owe(true);
        for (var s = 0; s < Side.Count; s++) To(s, OpponentName, names[Side.Other(s)]);
        return null;
    }

    string? OnFormation(int side, object[]? data)
    {
        var quick = Phase == MatchPhase.Opening && Started && !draft;
        var drafted = Phase == MatchPhase.DraftFormation && teams[side] != null;
        if ((!quick && !drafted) || formations[side] != null) return "out of phase";
        if (!Payload.Count(data, 2) || !Payload.Int(data, 0, 1, 2, out var formation)) return "wrong shape";
        var ids = Payload.Ints(data, 1, MatchRules.TeamSize, 1, PluginRules.HeroCount);
        if (ids == null || !ids.AsSpan().SequenceEqual(teams[side]!.HeroIds)) return "not the team it named";
        formations[side] = ids;
        owed[side] = false;
        To(Side.Other(side), draft ? OpponentFormation : EnemyTeam, formation, ids);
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

    string? OnDraftOpening(int side, object[]? data)
    {
        if (Phase != MatchPhase.Opening || (modeChosen && !draft) || opened[side]) return "out of phase";
        if (!Payload.Count(data, 2) || Payload.Text(data, 0) is not { } name || !Payload.Int(data, 1, 1, 1, out _))
            return "wrong shape";
        modeChosen = true;
        draft = true;
        names[side] = Clip(name);
        opened[side] = true;
        owed[side] = false;
        if (!opened[Side.Other(side)]) return null;
        Started = true;
        Phase = MatchPhase.DraftScreens;
        Owe(true);
        for (var s = 0; s < Side.Count; s++) To(s, DraftOpponent, names[Side.Other(s)]);
        return null;
    }

    string? OnDraftScreenReady(int side, object[]? data)
    {
        if (data != null && data.Length != 0) return "wrong shape";
        if (Phase == MatchPhase.DraftFormation)
        {
            if (formationOffered[side]) return "out of phase";
            formationOffered[side] = true;
            To(side, DraftPickTurn, PluginRules.PickFormation);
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
        To(picker, DraftPickTurn, picksLeft == 1 ? PluginRules.PickOne : PluginRules.PickTwo);
        To(Side.Other(picker), DraftWait);
        HighlightNextPick();
    }

    void HighlightNextPick()
    {
        var slot = Array.IndexOf(picks[picker], 0);
        if (slot >= 0) To(Side.Other(picker), OpponentHighlight, slot);
    }

    string? OnDraftPick(int side, object[]? data)
    {
        if (Phase != MatchPhase.DraftPicking || side != picker) return "out of phase";
        if (!Payload.Count(data, 2) || !Payload.Int(data, 0, 0, MatchRules.TeamSize - 1, out var slot) ||
            !Payload.Int(data, 1, 1, PluginRules.HeroCount, out var hero)) return "wrong shape";
        if (picks[side][slot] != 0) return "slot already filled";
        picks[side][slot] = hero;
        To(Side.Other(side), OpponentPick, slot, hero);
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

    string? OnDraftTeam(int side, object[]? data)
    {
        if (Phase != MatchPhase.DraftFormation || teams[side] != null) return "out of phase";
        var decoded = TeamLists.Decode(data);
        if (decoded.IsRefused) return decoded.Refusal;
        if (TeamRecord.From(decoded.Value) is not { } team) return "heroes or health out of range";
        if (!team.HeroIds.AsSpan().SequenceEqual(picks[side])) return "not the heroes it picked";
        teams[side] = team;
        return null;
    }

    string? OnDraftCleared(int side, object[]? data)
    {
        if (Phase != MatchPhase.DraftClearing || !owed[side]) return "out of phase";
        if (data != null && data.Length != 0) return "wrong shape";
        owed[side] = false;
        if (!owed[Side.Other(side)]) StartMatch();
        return null;
    }

    void StartMatch()
    {
        starter = random.Next(Side.Count);
        var feed = OpeningBoard.Deal(random);
        logger.LogInformation("room {Room}: match starts, side {Side} first, seed {Seed}", room, starter, Seed);
        for (var s = 0; s < Side.Count; s++) To(s, CoinToss, s == starter ? 1 : 0);
        for (var s = 0; s < Side.Count; s++) To(s, BoardFeed, feed.Initial, feed.Upcoming);
        Owe(false);
        BeginTurn(starter);
    }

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

    public int MovesLeft => Phase == MatchPhase.Moves ? MovesThisTurn - swapsGranted : 0;

    int MovesThisTurn => turnNumber == 1 ? MatchRules.FirstTurnMoves : MatchRules.MovesPerTurn;

    bool InMatch => Phase is MatchPhase.Moves or MatchPhase.Resolving or MatchPhase.SkillCheck or MatchPhase.SkillPhase;

    // ---- The board.

    string? OnColourReport(int side, object[]? data)
    {
        if (!InMatch) return "out of phase";
        var counts = Payload.Ints(data, 0, MatchRules.TileColours, 0, MatchRules.Columns * MatchRules.Rows);
        if (!Payload.Count(data, 3) || counts == null ||
            !Payload.Int(data, 1, 1, MatchRules.Columns * MatchRules.Rows, out var n)) return "wrong shape";
        var columns = Payload.Ints(data, 2, n, 0, MatchRules.Columns - 1);
        if (columns == null) return "wrong shape";
        if (!ledger.Record(side, counts, columns))
            logger.LogWarning("room {Room}: the boards disagree at clearing step {Step}; replay with seed {Seed}", room, ledger.Steps, Seed);
        if (side != mover) return null;
        var colours = new int[n];
        for (var i = 0; i < n; i++) colours[i] = random.Next(MatchRules.TileColours);
        ToBoth(RefillColours, colours, columns);
        return null;
    }

    string? OnSwapRequest(int side, object[]? data)
    {
        if (Phase != MatchPhase.Moves || side != mover) return "not the mover's turn";
        if (!Payload.Count(data, 4) ||
            !Payload.Int(data, 0, 0, MatchRules.Columns - 1, out var x1) || !Payload.Int(data, 1, 0, MatchRules.Rows - 1, out var y1) ||
            !Payload.Int(data, 2, 0, MatchRules.Columns - 1, out var x2) || !Payload.Int(data, 3, 0, MatchRules.Rows - 1, out var y2))
            return "not on the board";
        if (Math.Abs(x1 - x2) + Math.Abs(y1 - y2) != 1) return "not neighbours";
        if (swapsGranted >= MovesThisTurn) return "no moves left";
        if (swapUnconfirmed) return "the last swap is not done yet";
        swapsGranted++;
        swapUnconfirmed = true;
        secondsRelayed = false;
        ToBoth(PerformSwap, x1, y1, x2, y2);
        return null;
    }

    string? OnSecondsLeft(int side, object[]? data)
    {
        if (Phase != MatchPhase.Moves || side != mover || secondsRelayed) return "out of phase";
        if (!Payload.Count(data, 1) || !Payload.Int(data, 0, 0, MatchRules.TurnSeconds, out var seconds)) return "wrong shape";
        secondsRelayed = true;
        ToBoth(RemotePress, seconds);
        return null;
    }

    string? OnSwapDone(int side, object[]? data)
    {
        if (Phase != MatchPhase.Moves || side != mover || !swapUnconfirmed) return "out of phase";
        if (data != null && data.Length != 0) return "wrong shape";
        swapUnconfirmed = false;
        if (++swapsDone < MovesThisTurn) return null;
        Phase = MatchPhase.Resolving;
        settled[0] = settled[1] = false;
        deadline = Now + PluginRules.ResolveWatchdog;
        ToBoth(MovesUsedUp);
        return null;
    }

    string? OnTimerOver(int side, object[]? data)
    {
        if (!Payload.Count(data, 1) || !Payload.Int(data, 0, Expiry.TurnTimedOut, Expiry.SkillPhaseOver, out var reason)) return "wrong shape";
        if (reason == Expiry.SkillPhaseOver)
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
    string? OnBoardSettled(int side, object[]? data)
    {
        if (Phase != MatchPhase.Resolving || settled[side]) return "out of phase";
        if (data != null && data.Length != 0) return "wrong shape";
        settled[side] = true;
        if (!settled[Side.Other(side)]) return null;
        Phase = MatchPhase.SkillCheck;
        deadline = Now + PluginRules.SkillAnswerWatchdog;
        ToBoth(SkillCheckAsked);
        return null;
    }

    string? OnSkillAnswer(int side, object[]? data)
    {
        if (!Payload.Count(data, 1) || !Payload.Int(data, 0, Answer.NoSkill, Answer.Skip, out var answer)) return "wrong shape";
        if (side != mover) return "only the mover's skills count";
        if (Phase == MatchPhase.SkillCheck && answer == Answer.HasSkill)
        {
            Phase = MatchPhase.SkillPhase;
            deadline = Now + PluginRules.SkillPhaseLength;
            To(mover, SkillPhaseCondition, Condition.Own);
            To(Side.Other(mover), SkillPhaseCondition, Condition.Opponent);
            return null;
        }
        if (Phase == MatchPhase.SkillCheck || (Phase == MatchPhase.SkillPhase && answer == Answer.Skip))
        {
            EndSkillPhase();
            return null;
        }
        return "out of phase";
    }

    void EndSkillPhase()
    {
        ToBoth(SkillPhaseCondition, Condition.Over);
        HandOver();
    }

    void HandOver()
    {
        var next = Side.Other(mover);
        To(next, TurnHandedOver, 1);
        To(mover, TurnHandedOver, 0);
        BeginTurn(next);
    }

    // ---- Relays, mirrored: the sender's enemy slot is the receiver's own.

    string? OnShuffle(int side, object[]? data)
    {
        if (Phase != MatchPhase.SkillPhase || side != mover) return "out of phase";
        if (!Payload.Count(data, 7)) return "wrong shape";
        var orders = Payload.Ints(data, 0, MatchRules.TeamSize, 0, MatchRules.TeamSize - 1);
        var current = Payload.Ints(data, 6, MatchRules.TeamSize, int.MinValue, PluginRules.MaxHealth);
        for (var i = 1; i < 6; i++)
            if (Payload.Ints(data, i, MatchRules.TeamSize, int.MinValue, int.MaxValue) == null) return "wrong shape";
        if (orders == null || current == null) return "wrong shape";
        // The count follows the commanders to their new slots; an order that does not place each once leaves it.
        teams[Side.Other(side)]!.Reorder(orders);
        To(Side.Other(side), OwnTeamShuffled, orders, current);
        return null;
    }

    string? OnTargetMark(int side, object[]? data, byte relay)
    {
        if (!InMatch) return "out of phase";
        if (!Payload.Count(data, 1) || !Payload.Int(data, 0, 0, MatchRules.TeamSize - 1, out var slot)) return "out of range";
        To(Side.Other(side), relay, slot);
        return null;
    }

    string? OnSkillCast(int side, object[]? data)
    {
        if (Phase != MatchPhase.SkillPhase || side != mover) return "out of phase";
        if (!Payload.Count(data, 4) || !Payload.Int(data, 0, 0, MatchRules.SkillKinds - 1, out var kind) ||
            !Payload.Int(data, 1, 0, MatchRules.TeamSize - 1, out var caster) ||
            !Payload.Int(data, 2, -1, MatchRules.TeamSize - 1, out var target) || !Payload.Int(data, 3, 0, 2, out var variant))
            return "wrong shape";
        To(Side.Other(side), CastReplayed, kind, caster, target, variant);
        return null;
    }

    string? OnTileSkillCast(int side, object[]? data)
    {
        if (Phase != MatchPhase.SkillPhase || side != mover) return "out of phase";
        if (!Payload.Count(data, 5) || !Payload.Int(data, 0, 0, MatchRules.TeamSize - 1, out var caster) ||
            !Payload.Int(data, 1, 0, MatchRules.SkillKinds - 1, out var kind) ||
            !Payload.Int(data, 2, 0, MatchRules.Columns - 1, out var x) || !Payload.Int(data, 3, 0, MatchRules.Rows - 1, out var y) ||
            !Payload.Int(data, 4, 0, 2, out var variant))
            return "wrong shape";
        To(Side.Other(side), PlacedCastReplayed, caster, kind, x, y, variant);
        return null;
    }

    // ---- Health and the result.

    string? OnDamage(int side, object[]? data)
    {
        if (!InMatch) return "out of phase";
        var decoded = Hit.Decode(data);
        if (decoded.IsRefused) return decoded.Refusal;
        var (slot, damage, team) = decoded.Value;
        if (damage < 0 || damage > PluginRules.MaxAmount) return "out of range";
        int struck;
        if (team == Hit.Unstated)
        {
            // A report that names no team is read as before: the mover's alone, its poison ticking on its own team
            // before its first swap and its hits after.
            if (side != mover) return "out of phase";
            struck = Phase == MatchPhase.Moves && swapsGranted == 0 ? side : Side.Other(side);
        }
        // Either side reports what it struck: the mover its hits and the ripostes they draw on its own team, the
        // other side its traps' hits.
        else struck = team == Hit.OwnTeam ? side : Side.Other(side);
        digests.Reported(side, struck, slot, damage, 0);
        if (!teams[struck]!.Damage(slot, damage)) return null;
        logger.LogInformation("room {Room}: side {Side}'s commander in slot {Slot} is defeated", room, struck, slot);
        To(struck, OwnDefeated, slot);
        To(Side.Other(struck), EnemyDefeated, slot);
        return null;
    }

    string? OnHealAll(int side, object[]? data)
    {
        if (Phase != MatchPhase.SkillPhase || side != mover) return "out of phase";
        if (!Payload.Count(data, 1) || !Payload.Int(data, 0, 0, PluginRules.MaxAmount, out var amount)) return "out of range";
        for (var slot = 0; slot < MatchRules.TeamSize; slot++)
        {
            teams[side]!.Heal(slot, amount);
            digests.Reported(side, side, slot, 0, amount);
        }
        return null;
    }

    string? OnHealOne(int side, object[]? data)
    {
        if (Phase != MatchPhase.SkillPhase || side != mover) return "out of phase";
        if (!Payload.Count(data, 2) || !Payload.Int(data, 0, 0, PluginRules.MaxAmount, out var amount) ||
            !Payload.Int(data, 1, 0, MatchRules.TeamSize - 1, out var slot)) return "out of range";
        teams[side]!.Heal(slot, amount);
        digests.Reported(side, side, slot, 0, amount);
        return null;
    }

    string? OnTeamDown(int side, object[]? data)
    {
        if (!InMatch) return "out of phase";
        if (!Payload.Count(data, 1) || !Payload.Int(data, 0, Down.EnemyTeam, Down.OwnTeam, out var which)) return "wrong shape";
        // A concession is taken at its word, as leaving would be; a claimed win only when the plugin's count shows
        // the opposing team down: the agreed health of the last hand-over and the hits and heals reported since.
        if (which == Down.EnemyTeam && !teams[Side.Other(side)]!.AllDefeated) return "the opposing team still stands by the server's count";
        Decide(which == Down.EnemyTeam ? side : Side.Other(side));
        return null;
    }

    void Decide(int winner)
    {
        logger.LogInformation("room {Room}: side {Side} wins", room, winner);
        Winner = winner;
        To(winner, Result, Outcome.Won);
        To(Side.Other(winner), Result, Outcome.Lost);
        Phase = MatchPhase.Ended;
    }

    // ---- The turn digests: each pair of one moment is compared; a hand-over's agreed health is the count's.

    Decision OnTurnDigest(int side, object[]? data)
    {
        var decoded = Digest.Decode(data);
        if (decoded.IsRefused) return Decision.Refused(decoded.Refusal!);
        var digest = decoded.Value;
        if (turnNumber == 0) return Decision.Refused("out of phase");
        if (digest.Turn > turnNumber) return Decision.Refused("a turn not yet begun");
        if (digests.Take(side, digest, out var theirs) is { } refusal) return Decision.Refused(refusal);
        sends.Clear();
        if (theirs is { } other) Compare(side == 0 ? digest : other, side == 0 ? other : digest);
        return Ended ? End() : Decision.Send([.. sends]);
    }

    void Compare(Digest seat0, Digest seat1)
    {
        DigestsCompared++;
        MatchMetrics.Compared();
        if (seat0.SameState(seat1))
        {
            if (seat0.Moment == Digest.HandOver && InMatch) Agree(seat0);
            // The result's state holds every hit, the last ones too, which may have come after the result.
            else if (seat0.Moment == Digest.AtResult)
                for (var seat = 0; seat < Side.Count; seat++) teams[seat]!.Agree(seat0.HealthOf(seat));
            return;
        }
        Divergences++;
        FirstDivergence ??= (seat0.Turn, seat0.Moment);
        MatchMetrics.Diverged();
        logger.LogWarning("room {Room}: the clients' states differ at turn {Turn} ({Moment}), seed {Seed}: side 0 {Digest0}; side 1 {Digest1}",
            room, seat0.Turn, seat0.Moment == Digest.AtResult ? "the result" : "the hand-over", Seed, seat0, seat1);
        ToBoth(DigestsDisagree, new Mismatch(seat0.Turn, seat0.Moment).ToPayload());
    }

    // Both clients stand at this health; what was reported since their digests comes on top. A team down there has
    // lost, whatever claim was refused before.
    void Agree(Digest agreed)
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
        if (EndedAt == DateTimeOffset.MaxValue) EndedAt = Now;
        return Decision.Send([.. sends]);
    }

    Decision Finish()
    {
        sends.Clear();
        return End();
    }

    void Owe(bool both)
    {
        owed[0] = both;
        owed[1] = both;
        deadline = Now + PluginRules.OpeningWatchdog;
    }

    static string Clip(string name) => name.Length <= 32 ? name : name[..32];

    void To(int side, byte code, params object[] data) => sends.Add(new Outgoing(side, code, data.Length == 0 ? null : data));

    void ToBoth(byte code, params object[] data)
    {
        To(0, code, data);
        To(1, code, data);
    }
}
