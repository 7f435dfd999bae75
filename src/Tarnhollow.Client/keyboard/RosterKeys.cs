using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Keyboard;

/// <summary>
/// The roster and draft screen by keyboard. Tab or an arrow moves among the hero cards, the own slots and the
/// screen's buttons; Enter or Space on a card picks it (as pressing and dragging it does), then on a slot places
/// it there (as dropping it does). In the roster a placed hero is picked from its slot the same way and placed on
/// another (the two change places), and Delete or Backspace empties a slot. Escape lets a pick go.
/// </summary>
public sealed class RosterKeys
{
    readonly World world;
    readonly FocusFrame frame;
    readonly FocusFrame pickFrame;
    readonly List<GameObject> targets = new(32);
    readonly List<S_EquippableObject> cards = new(16);

    /// <summary>The card picked to be placed, or null.</summary>
    public S_EquippableObject? pickedCard;

    /// <summary>The own slot whose hero is picked to move, or -1.</summary>
    public int pickedSlot = -1;

    public RosterKeys(World world, FocusFrame frame, FocusFrame pickFrame)
    {
        this.world = world;
        this.frame = frame;
        this.pickFrame = pickFrame;
    }

    public bool Picking => pickedCard != null || pickedSlot >= 0;

    public bool Answer(KeyboardInput keys, PVPManager pvp)
    {
        var tab = keys.WasPressed(Key.Tab);
        var arrow = KeyTargets.ArrowPressed(keys);
        var confirm = KeyTargets.Confirmed(keys);
        var empty = keys.WasPressed(Key.Delete) || keys.WasPressed(Key.Backspace);
        if (!tab && arrow == Key.None && !confirm && !empty) return false;
        Collect(pvp);
        if (frame.target != null && !targets.Contains(frame.target)) frame.target = null;
        if (tab || arrow != Key.None)
        {
            keys.Consume(Key.Tab);
            keys.Consume(arrow);
            frame.target = tab ? KeyTargets.Next(targets, frame.target) : KeyTargets.Toward(targets, frame.target, arrow);
            return true;
        }
        if (frame.target is not { } focused)
        {
            frame.target = KeyTargets.Next(targets, null);
            KeyTargets.ConsumeConfirm(keys);
            return true;
        }
        if (empty)
        {
            keys.Consume(Key.Delete);
            keys.Consume(Key.Backspace);
            if (focused.GetComponent<S_DragDropReceiver>() is { } emptied)
            {
                Cancel(pvp);
                pvp.RemoveUserHero(emptied.position);
            }
            return true;
        }
        KeyTargets.ConsumeConfirm(keys);
        if (focused.GetComponent<S_EquippableObject>() is { } card) PickCard(card, pvp);
        else if (focused.GetComponent<S_DragDropReceiver>() is { } slot) OnSlot(slot, pvp);
        else MenuKeys.Press(focused);
        return true;
    }

    // A press on the card (the draft shows the hero), then the drag's choice of it.
    void PickCard(S_EquippableObject card, PVPManager pvp)
    {
        Cancel(pvp);
        card.OnPointerDown(KeyTargets.KeyEvent);
        if (!pvp.draftInteract) return;
        pvp.selectedHeroObject = card;
        pickedCard = card;
        pickFrame.target = card.GameObject;
        // Straight on to the first free slot.
        for (var i = 0; i < pvp.playerSlots.Length && i < PVPManager.TeamSize; i++)
            if (!pvp.userInitialized[i] && KeyTargets.Reachable(world, pvp.playerSlots[i]))
            {
                frame.target = pvp.playerSlots[i];
                return;
            }
    }

    void OnSlot(S_DragDropReceiver slot, PVPManager pvp)
    {
        if (pickedCard is { } card)
        {
            // The drag ends (its sound), then the drop lands on the slot.
            card.GetComponent<S_DragDropHandler>()?.OnEndDrag(KeyTargets.KeyEvent);
            pvp.DropOnSlot(slot);
            Forget();
            frame.target = NextFreeCard(pvp, card) ?? slot.GameObject;
            return;
        }
        if (pickedSlot >= 0)
        {
            pvp.movingSlot = pickedSlot;
            pvp.DropOnSlot(slot);
            Forget();
            return;
        }
        // A placed roster hero is picked from its slot, as dragging it out does.
        if (pvp is { draftMode: false, draftInteract: true } && pvp.userInitialized[slot.position])
        {
            pickedSlot = slot.position;
            pickFrame.target = slot.GameObject;
        }
    }

    GameObject? NextFreeCard(PVPManager pvp, S_EquippableObject after)
    {
        Cards(pvp);
        var start = cards.IndexOf(after);
        for (var i = 1; i <= cards.Count; i++)
        {
            var c = cards[(start + i) % cards.Count];
            if (Array.IndexOf(pvp.arrangementID, c.commanderObject.commanderID) < 0 && KeyTargets.Reachable(world, c.GameObject)) return c.GameObject;
        }
        return null;
    }

    /// <summary>Lets a pick go; true when there was one.</summary>
    public bool Cancel(PVPManager pvp)
    {
        if (!Picking) return false;
        if (pickedCard != null && pvp.selectedHeroObject == pickedCard) pvp.selectedHeroObject = null;
        Forget();
        return true;
    }

    void Forget()
    {
        pickedCard = null;
        pickedSlot = -1;
        pickFrame.target = null;
    }

    void Cards(PVPManager pvp)
    {
        cards.Clear();
        if (pvp.teamDraftContent is not { } content) return;
        foreach (var child in content.Children)
            if (child.GetComponent<S_EquippableObject>() is { } card) cards.Add(card);
    }

    // The cards, the own slots and the buttons a press would reach, in reading order.
    void Collect(PVPManager pvp)
    {
        KeyTargets.Controls(world, targets);
        Cards(pvp);
        foreach (var card in cards)
            if (KeyTargets.Reachable(world, card.GameObject)) targets.Add(card.GameObject);
        for (var i = 0; i < pvp.playerSlots.Length; i++)
            if (KeyTargets.Reachable(world, pvp.playerSlots[i])) targets.Add(pvp.playerSlots[i]);
        targets.Sort(KeyTargets.ReadingOrder);
    }
}
