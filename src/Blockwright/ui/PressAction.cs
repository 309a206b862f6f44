using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// Calls its actions the moment a pointer goes down on the control, the same moment a toggle on
/// it flips, so the toggle's look and what the control does never disagree.
/// </summary>
public sealed class PressAction : Behaviour, IPointerDownHandler
{
    public UiEvent onPress = new();

    public void OnPointerDown(PointerEventData eventData) => onPress.Invoke();
}
