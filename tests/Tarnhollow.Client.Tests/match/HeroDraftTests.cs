using Tarnhollow.Client.Match;

namespace Tarnhollow.Client.Tests.Match;

/// <summary>The selection screen's rules as a plain state machine: two seats' drafts, no scene, the test playing the server.</summary>
public class HeroDraftTests
{
    const string PickOne = "Select one hero", PickTwo = "Select two heroes", Waiting = PVPManager.WaitingInstruction;

    // Each seat's draft and the instruction its screen shows; the test plays the server between them.
    sealed class Seat
    {
        public readonly HeroDraft Draft = new();
        public string Instruction = "";
        public readonly List<int> Sent = [];

        // What a placement does to the draft, in the screen's order: the instruction counts down, the slot, the pick.
        public int Place(int heroId, int forceSlot = -1)
        {
            Assert.True(Draft.Interact, $"a hero placed under \"{Instruction}\" while placing is not allowed");
            if (Draft.Placing(Instruction) is { } next) Instruction = next;
            var slot = Draft.SlotFor(forceSlot);
            Draft.PlaceOwn(slot, heroId);
            Sent.Add(slot);
            Draft.SelectedHeroPosition = -1;
            return slot;
        }
    }

    // The server's order of turns: the seat (A or B) and how many heroes it picks.
    [Theory]
    [InlineData("A1 B2 A2 B2 A2 B1")]
    [InlineData("B1 A2 B2 A2 B2 A1")]
    // The client follows whatever counts the server gives, one pick or two at a time.
    [InlineData("A1 B1 A1 B1 A1 B1 A1 B1 A1 B1")]
    [InlineData("A2 B2 A2 B2 A1 B1")]
    public void Two_seats_follow_the_servers_pick_order_until_all_ten_slots_are_filled_and_then_choose_formations(string order)
    {
        var seats = new Dictionary<char, Seat> { ['A'] = new(), ['B'] = new() };
        var nextHero = 1;
        var turns = order.Split(' ');
        for (var t = 0; t < turns.Length; t++)
        {
            var (picker, waiter) = (seats[turns[t][0]], seats[turns[t][0] == 'A' ? 'B' : 'A']);
            var count = turns[t][1] - '0';
            // 101 to the picker, 102 to the other.
            picker.Instruction = count == 1 ? PickOne : PickTwo;
            picker.Draft.Allow();
            waiter.Instruction = Waiting;
            waiter.Draft.Wait();
            Assert.False(waiter.Draft.AcceptsDrop(0, receiving: true, draftMode: true), "the waiting seat takes a drop");

            for (var pick = 1; pick <= count; pick++)
            {
                var hero = nextHero++;
                var slot = picker.Place(hero);
                // 104 to the other seat.
                waiter.Draft.PlaceOpponent(slot, hero);
                Assert.Equal(pick < count, picker.Draft.Interact);
                if (pick < count) Assert.Equal(PickOne, picker.Instruction);
            }

            var last = t == turns.Length - 1;
            Assert.Equal(last, picker.Draft.AllPicked());
            // The pick that fills the tenth slot shows the formation choice on both screens, once.
            Assert.Equal(last, picker.Draft.BeginFormation(draftMode: true));
            Assert.Equal(last, waiter.Draft.BeginFormation(draftMode: true));
        }

        foreach (var (name, seat) in seats)
        {
            Assert.Equal([0, 1, 2, 3, 4], seat.Sent.Order());
            Assert.DoesNotContain(0, seat.Draft.ArrangementID);
            Assert.DoesNotContain(0, seat.Draft.OpponentPicks);
            Assert.Equal(Enumerable.Range(1, 10), seat.Draft.ArrangementID.Concat(seat.Draft.OpponentPicks).Order());
            Assert.False(seat.Draft.BeginFormation(draftMode: true), $"{name} showed the formation choice twice");
            Assert.False(seat.Draft.Interact);
            // The formation buttons do nothing until the server's 101 after the transition; then one choice.
            Assert.False(seat.Draft.ChooseFormation());
            seat.Draft.Allow();
            Assert.True(seat.Draft.ChooseFormation());
            Assert.False(seat.Draft.ChooseFormation());
            Assert.False(seat.Draft.BothFormationsKnown);
            seat.Draft.OpponentFormationInit = true;
            Assert.True(seat.Draft.BothFormationsKnown);
        }
    }

    [Fact]
    public void In_roster_mode_the_full_slots_never_turn_to_the_formation_choice()
    {
        var draft = new HeroDraft();
        for (var i = 0; i < HeroDraft.TeamSize; i++)
        {
            draft.PlaceOwn(i, i + 1);
            draft.PlaceOpponent(i, i + 6);
        }
        Assert.True(draft.AllPicked());
        Assert.False(draft.BeginFormation(draftMode: false));
        Assert.True(draft.BeginFormation(draftMode: true));
    }

    // The slot a placement goes to: the forced one, else the preselected one, else the first free one, else 0.
    [Theory]
    [InlineData("-----", -1, -1, 0)]
    [InlineData("xx-x-", -1, -1, 2)]
    [InlineData("xxxxx", -1, -1, 0)]
    [InlineData("-----", 3, -1, 3)]
    [InlineData("-----", -1, 4, 4)]
    [InlineData("-----", 1, 4, 1)]
    [InlineData("x----", 0, -1, 0)]
    public void A_placement_goes_to_the_forced_slot_else_the_preselected_one_else_the_first_free_one(string filled, int forced, int preselected, int slot)
    {
        var draft = new HeroDraft { SelectedHeroPosition = preselected };
        for (var i = 0; i < filled.Length; i++)
            if (filled[i] == 'x') draft.PlaceOwn(i, 9);
        Assert.Equal(slot, draft.SlotFor(forced));
    }

    // Instructions as the server words them, and what a placement and the timer's end make of them.
    [Theory]
    [InlineData("Select two heroes", PickOne, true, 2)]
    [InlineData(PickOne, null, false, 1)]
    [InlineData("Pick one", null, false, 1)]
    [InlineData(PVPManager.RosterInstruction, null, true, 0)]
    [InlineData("", null, true, 0)]
    public void The_instruction_counts_the_picks_down_and_says_how_many_the_pick_timer_draws(string instruction, string? after, bool stillPicking, int drawn)
    {
        var draft = new HeroDraft();
        draft.Allow();
        Assert.Equal(after, draft.Placing(instruction));
        Assert.Equal(stillPicking, draft.Interact);
        Assert.False(HeroDraft.IsWaiting(instruction));
        Assert.Equal(drawn, HeroDraft.PicksWhenTimeUp(waiting: false, instruction));
        Assert.Equal(0, HeroDraft.PicksWhenTimeUp(waiting: true, instruction));
        Assert.True(HeroDraft.IsWaiting(Waiting));
    }

    // A drop on an own slot: allowed placing, a receiving slot, and in the draft an empty one.
    [Theory]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, true, false, true, true)]
    [InlineData(true, true, true, false, true)]
    [InlineData(true, true, true, true, false)]
    [InlineData(false, true, false, false, false)]
    [InlineData(true, false, false, false, false)]
    [InlineData(true, false, true, false, false)]
    public void A_drop_is_taken_only_while_placing_on_a_receiving_slot_and_in_the_draft_on_an_empty_one(bool interact, bool receiving, bool draftMode, bool filled, bool taken)
    {
        var draft = new HeroDraft { Interact = interact };
        if (filled) draft.PlaceOwn(2, 5);
        Assert.Equal(taken, draft.AcceptsDrop(2, receiving, draftMode));
    }

    // The roster's free moves: only in roster mode, from a filled slot, within the five.
    [Theory]
    [InlineData(false, 1, 3, true, true)]
    [InlineData(true, 1, 3, false, false)]
    [InlineData(false, 0, 3, false, false)]
    [InlineData(false, 1, 1, false, true)]
    [InlineData(false, 1, 5, false, true)]
    [InlineData(false, -1, 1, false, false)]
    public void In_roster_mode_a_placed_hero_can_be_moved_or_taken_out(bool draftMode, int from, int to, bool moves, bool removes)
    {
        var draft = new HeroDraft();
        draft.PlaceOwn(1, 7);
        draft.PlaceOwn(3, 8);
        Assert.Equal(moves, draft.CanMove(from, to, draftMode));
        Assert.Equal(removes, draft.CanRemove(from, draftMode));
        if (!removes) return;
        draft.Remove(from);
        Assert.Equal((false, 0), (draft.UserInitialized[from], draft.ArrangementID[from]));
        Assert.Equal(8, draft.ArrangementID[3]);
    }
}
