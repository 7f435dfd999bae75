using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>An own roster slot that takes a dropped hero card.</summary>
public sealed class S_DragDropReceiver : Component, IDropHandler
{
    public int position;
    public bool isReceiving = true;

    public void OnDrop(PointerEvent e) => PVPManager.instance?.DropOnSlot(this);
}
