// Pointer events: the event system calls this on the element under the pointer, or on its nearest
// ancestor that implements it.
namespace Blockwright.Platform.UI;

/// <summary>The dragging pointer moved; eventData.delta is the movement since the previous event.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
