using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Player;

/// <summary>A hold button: pressed from the pointer going down on it until that pointer lifts.</summary>
public sealed class SteeringButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool is_pressed;
    public Sprite? image_pressed;
    public Sprite? image_released;
    public Image? image;

    public override void Start() => image = GetComponent<Image>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (image != null) image.sprite = image_pressed;
        is_pressed = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (image != null) image.sprite = image_released;
        is_pressed = false;
    }
}
