// Pointer events: the event system calls this on the element under the pointer, or on its nearest
// ancestor that implements it.
namespace Blockwright.Platform.UI;

/// <summary>A pointer went down over the element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
