/*
 * Implements nine pointer handler interfaces with methods that append a short word to one shared
 * list, so a test can assert the order across different kinds of event. Press and drag also keep a
 * value from their event.
 */
using System.Numerics;

namespace Tarnhollow.Engine.Tests;

/// <summary>Takes every pointer event and writes down its name, with the drag deltas and world positions seen.</summary>
sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> Events { get; } = [];
    public List<Vector2> DragDeltas { get; } = [];
    /// <summary>
    /// Set by a press alone: it stays the zero vector until the first one, and later drags or the
    /// release leave it as it was.
    /// </summary>
    public Vector3 LastWorldPosition { get; private set; }

    public void OnPointerDown(PointerEvent e) { Events.Add("down"); LastWorldPosition = e.WorldPosition; }
    public void OnPointerUp(PointerEvent e) => Events.Add("up");
    public void OnPointerClick(PointerEvent e) => Events.Add("click");
    public void OnPointerEnter(PointerEvent e) => Events.Add("enter");
    public void OnPointerExit(PointerEvent e) => Events.Add("exit");
    public void OnBeginDrag(PointerEvent e) => Events.Add("begin");
    public void OnDrag(PointerEvent e) { Events.Add("drag"); DragDeltas.Add(e.Delta); }
    public void OnEndDrag(PointerEvent e) => Events.Add("end");
    public void OnDrop(PointerEvent e) => Events.Add("drop");
}
