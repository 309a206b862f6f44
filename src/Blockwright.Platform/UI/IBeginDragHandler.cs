// Pointer events: the event system calls this on the element under the pointer, or on its nearest
// ancestor that implements it.
namespace Blockwright.Platform.UI;

/// <summary>A pointer that went down on the element started moving.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
