/*
 * Flips a pressed state on a pointer press or a Swap call, then writes the caption for that state
 * into a child Text.
 */
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Player;

/// <summary>A toggle button with two captions, one per state.</summary>
public sealed class SteeringButtonToggleText : Behaviour, IPointerDownHandler
{
    public bool is_pressed;
    public string text_pressed = "";
    public string text_released = "";
    public Text? text;

    public override void Start()
    {
        text = GetComponentInChildren<Text>();
        Refresh();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        is_pressed = !is_pressed;
        Refresh();
    }

    /// <summary>Flips the toggle and its caption.</summary>
    public void Swap()
    {
        is_pressed = !is_pressed;
        // MyInput.Start can call Swap before Start has run here, so the text is looked up now if
        // still null; Start later redraws from the flipped state.
        text ??= GetComponentInChildren<Text>();
        Refresh();
    }

    private void Refresh()
    {
        if (text != null) text.text = is_pressed ? text_pressed : text_released;
    }
}
