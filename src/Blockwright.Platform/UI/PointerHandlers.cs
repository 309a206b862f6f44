namespace Blockwright.Platform.UI;

// The pointer events a component can receive by implementing these interfaces. The event system
// finds them on the element under the pointer or on its nearest ancestor that implements them.

/// <summary>A pointer went down over the element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer that went down on the element was released, wherever it is now.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>The pointer went down and was released over the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>A pointer that went down on the element started moving.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>The dragging pointer moved; eventData.delta is the movement since the previous event.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>The dragging pointer was released.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>A drag ended over the element.</summary>
public interface IDropHandler { void OnDrop(PointerEventData eventData); }

/// <summary>The pointer came over the element or one of its descendants.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer is no longer over the element or any of its descendants.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
