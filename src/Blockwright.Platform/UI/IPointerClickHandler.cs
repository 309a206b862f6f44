// Pointer events: the event system calls this on the element under the pointer, or on its nearest
// ancestor that implements it.
namespace Blockwright.Platform.UI;

/// <summary>The pointer went down and was released over the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
