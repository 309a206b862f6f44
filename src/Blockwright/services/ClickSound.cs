using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Services;

/// <summary>A tick when a pointer goes down on a control, so a press is heard as well as seen.</summary>
public sealed class ClickSound : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => SoundManager.Play("click");
}
