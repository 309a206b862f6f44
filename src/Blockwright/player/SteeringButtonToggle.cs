using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Player;

/// <summary>A toggle button: each pointer going down on it flips it; its sprite shows the state.</summary>
public sealed class SteeringButtonToggle : Behaviour, IPointerDownHandler
{
    public bool is_pressed;
    public Sprite? image_pressed;
    public Sprite? image_released;
    public Image? image;

    public override void Start()
    {
        image = GetComponent<Image>();
        Refresh();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        is_pressed = !is_pressed;
        Refresh();
    }

    private void Refresh()
    {
        if (image != null) image.sprite = is_pressed ? image_pressed : image_released;
    }
}
