using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>Lights a box's frame while the pointer is over it, so a dragged entry shows where it would land.</summary>
public sealed class BoxHighlight : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Image? frame;
    public Sprite? normal;
    public Sprite? lit;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (frame != null && lit != null) frame.sprite = lit;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (frame != null && normal != null) frame.sprite = normal;
    }
}
