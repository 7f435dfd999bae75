namespace Tarnhollow.Client.Match;

/// <summary>
/// The selection screen's rules without a screen: the five own and five opponent slots, who may place a hero now,
/// how the server's pick instructions ("one", "two") count the picks down, the pick timer's draw when time is up,
/// the formation choice, and the roster's free moves. <see cref="PVPManager"/> owns one and shows it.
/// </summary>
public sealed class HeroDraft
{
    public const int TeamSize = Protocol.MatchRules.TeamSize;

    /// <summary>The instruction after the first of two picks.</summary>
    public const string OneMorePick = "Select one hero";

    /// <summary>The hero ID placed in each own slot, 0 while it is empty.</summary>
    public readonly int[] ArrangementID = new int[TeamSize];

    /// <summary>Which own and which opponent slots are filled.</summary>
    public readonly bool[] UserInitialized = new bool[TeamSize], OpponentInitialized = new bool[TeamSize];

    /// <summary>The hero ID in each opponent slot, 0 while it is empty.</summary>
    public readonly int[] OpponentPicks = new int[TeamSize];

    /// <summary>The player may place heroes or choose a formation now.</summary>
    public bool Interact;

    /// <summary>A preselected own slot, or -1.</summary>
    public int SelectedHeroPosition = -1;

    /// <summary>The own and the opponent's formation are known.</summary>
    public bool UserFormationInit, OpponentFormationInit;

    /// <summary>The draft has gone over to the formation choice; it does so once.</summary>
    public bool FormationShown { get; private set; }

    /// <summary>The server's 101: the player may pick (or, in roster mode, place freely).</summary>
    public void Allow() => Interact = true;

    /// <summary>The server's 102: the opponent picks; the player waits.</summary>
    public void Wait() => Interact = false;

    /// <summary>
    /// A hero is being placed under <paramref name="instruction"/>: after the first of two picks the instruction
    /// becomes <see cref="OneMorePick"/> (returned; null when it stays), and after the one pick the player's turn
    /// to pick is over.
    /// </summary>
    public string? Placing(string instruction)
    {
        if (instruction.Contains("two", StringComparison.Ordinal)) return OneMorePick;
        if (instruction.Contains("one", StringComparison.Ordinal)) Interact = false;
        return null;
    }

    /// <summary>The slot a placement goes to: the forced one, else the preselected one, else the first free one (0 when all are filled).</summary>
    public int SlotFor(int forceInsertSlot) =>
        forceInsertSlot != -1 ? forceInsertSlot : SelectedHeroPosition != -1 ? SelectedHeroPosition : FirstFreeSlot();

    int FirstFreeSlot()
    {
        for (var i = 0; i < TeamSize; i++)
            if (!UserInitialized[i]) return i;
        return 0;
    }

    public static bool IsSlot(int slot) => slot >= 0 && slot < TeamSize;

    /// <summary>An own slot takes the hero: a roster slot may be filled again, replacing its hero.</summary>
    public void PlaceOwn(int slot, int heroId)
    {
        UserInitialized[slot] = true;
        ArrangementID[slot] = heroId;
    }

    /// <summary>The server's 104: the opponent's pick fills its slot.</summary>
    public void PlaceOpponent(int slot, int heroId)
    {
        OpponentInitialized[slot] = true;
        OpponentPicks[slot] = heroId;
    }

    /// <summary>All five own and all five opponent slots are filled.</summary>
    public bool AllPicked()
    {
        for (var i = 0; i < TeamSize; i++)
            if (!UserInitialized[i] || !OpponentInitialized[i]) return false;
        return true;
    }

    /// <summary>
    /// In draft mode, once all ten slots are filled, the draft goes over to the formation choice: true once, and
    /// from then on no hero is placed.
    /// </summary>
    public bool BeginFormation(bool draftMode)
    {
        if (!draftMode || FormationShown || !AllPicked()) return false;
        FormationShown = true;
        Interact = false;
        return true;
    }

    /// <summary>
    /// The player chooses a formation: only while allowed (the server's 101 after the formation transition) and
    /// once; then no choice or placement follows.
    /// </summary>
    public bool ChooseFormation()
    {
        if (!Interact || UserFormationInit) return false;
        UserFormationInit = true;
        Interact = false;
        return true;
    }

    /// <summary>Both formations are known: the screen clears and the match can start.</summary>
    public bool BothFormationsKnown => UserFormationInit && OpponentFormationInit;

    /// <summary>A pick timer started under <paramref name="instruction"/> runs while the player waits; it places nothing.</summary>
    public static bool IsWaiting(string instruction) => instruction.Contains("Waiting", StringComparison.Ordinal);

    /// <summary>When the pick time is up, the heroes drawn for the player: none while waiting, else one or two as the instruction says.</summary>
    public static int PicksWhenTimeUp(bool waiting, string instruction) =>
        waiting ? 0
        : instruction.Contains("one", StringComparison.Ordinal) ? 1
        : instruction.Contains("two", StringComparison.Ordinal) ? 2
        : 0;

    /// <summary>The pointer drops a hero on an own slot: only while placing is allowed, on a receiving slot, and in the draft on an empty one.</summary>
    public bool AcceptsDrop(int slot, bool receiving, bool draftMode) => Interact && receiving && !(draftMode && UserInitialized[slot]);

    /// <summary>In roster mode a placed hero can be taken out of its slot.</summary>
    public bool CanRemove(int slot, bool draftMode) => !draftMode && IsSlot(slot) && UserInitialized[slot];

    /// <summary>Takes the hero out of an own slot.</summary>
    public void Remove(int slot)
    {
        UserInitialized[slot] = false;
        ArrangementID[slot] = 0;
    }

    /// <summary>In roster mode a placed hero can move to another slot, swapping with the hero there.</summary>
    public bool CanMove(int from, int to, bool draftMode) => !draftMode && from != to && IsSlot(from) && IsSlot(to) && UserInitialized[from];
}
