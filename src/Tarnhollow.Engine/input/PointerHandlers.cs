namespace Tarnhollow.Engine;

/// <summary>The pointer goes down on the object (or on a child that doesn't take it itself).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>The pointer that went down on the object is released, wherever it is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>The pointer is released over the object it went down on.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }

/// <summary>The first movement of a held pointer that went down on the object.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }

/// <summary>Once each frame while the pointer that went down on the object is held and moving.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>A drag ends over the object.</summary>
public interface IDropHandler { void OnDrop(PointerEvent e); }

/// <summary>Mouse wheel over the object; positive scrolls the content up.</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e, float amount); }
