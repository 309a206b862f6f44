// Pointer events: the event system calls this on the element under the pointer, or on its nearest
// ancestor that implements it.
namespace Blockwright.Platform.UI;

/// <summary>The dragging pointer was released.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
