// Pointer events: the event system calls this on the element under the pointer, or on its nearest
// ancestor that implements it.
namespace Blockwright.Platform.UI;

/// <summary>The pointer came over the element or one of its descendants.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
