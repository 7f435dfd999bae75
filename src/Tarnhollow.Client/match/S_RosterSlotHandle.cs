using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>
/// Drags a placed hero out of its roster slot: let go over another slot and the two change places (the slot's drop
/// does that), anywhere else and the slot is emptied. Roster mode only: a draft slot is filled once.
/// </summary>
public sealed class S_RosterSlotHandle : Component, IDragHandler, IEndDragHandler
{
    public S_DragDropReceiver? slot;
    public Image? portrait;
    public GameObject? ghostGO;

    public void OnDrag(PointerEvent e)
    {
        if (PVPManager.instance is not { draftInteract: true, draftMode: false } pvp || slot == null || !pvp.userInitialized[slot.position]) return;
        if (pvp.ghostCanvas is not { } canvas) return;
        pvp.movingSlot = slot.position;
        ghostGO ??= MakeGhost(canvas);
        ghostGO.LocalPosition = new Vector3(e.Position, 0);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (ghostGO != null) World.Destroy(ghostGO);
        ghostGO = null;
        if (PVPManager.instance is not { } pvp || slot == null || pvp.movingSlot != slot.position) return;
        // Over a slot its drop follows and moves the hero; anywhere else the hero is taken out.
        for (var o = e.Hovered; o != null; o = o.Parent)
            if (o.GetComponent<S_DragDropReceiver>() != null) return;
        pvp.movingSlot = -1;
        pvp.RemoveUserHero(slot.position);
    }

    GameObject MakeGhost(GameObject canvas)
    {
        var ghost = World.Create("SlotGhost", canvas);
        ghost.Size = portrait?.GameObject.Size ?? new Vector2(100f);
        var picture = ghost.AddComponent<Image>();
        picture.Sprite = portrait?.Sprite;
        picture.Colour = Colour.White.WithAlpha(0.8f);
        picture.RaycastTarget = false;
        return ghost;
    }
}
