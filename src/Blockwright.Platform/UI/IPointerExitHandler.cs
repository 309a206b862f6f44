// Pointer events: the event system calls this on the element under the pointer, or on its nearest
// ancestor that implements it.
namespace Blockwright.Platform.UI;

/// <summary>The pointer is no longer over the element or any of its descendants.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
