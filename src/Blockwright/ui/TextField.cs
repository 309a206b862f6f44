using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// A one-line text field that takes what is typed while its panel shows and it has the focus:
/// characters as the keyboard layout makes them, Backspace takes the last one back. Empty, it
/// shows its hint. A field of a form (see <see cref="FieldGroup"/>) gets the focus by a click and
/// may take the keyboard from the game while it has it, so typing into it over a running world
/// neither walks nor builds; a password field shows stars for what is typed.
/// </summary>
public sealed class TextField : Behaviour, IPointerDownHandler
{
    public Text? label;
    public string hint = "";
    public int max_length = 40;
    public string value = "";
    public Color text_color = new(0.95f, 0.96f, 0.98f);
    public Color hint_color = new(0.95f, 0.96f, 0.98f, 0.5f);
    /// <summary>Only a field with the focus takes typing; a lone field keeps it for good.</summary>
    public bool focused = true;
    /// <summary>Shows a star for each character typed.</summary>
    public bool masked;
    /// <summary>Takes only the digits 0 to 9 (a port number).</summary>
    public bool digits_only;
    /// <summary>Keys typed into the field read as up for the rest of the game while it has the focus.</summary>
    public bool claims_keyboard;
    /// <summary>Characters shown at most, the last ones typed after "..." (0: all); for a line longer than its box.</summary>
    public int visible_length;
    /// <summary>The field's frame, lit while the field of a form has the focus.</summary>
    public Image? frame;
    public Color frame_color = new(0.6f, 0.65f, 0.75f);
    public Color frame_focused = new(1f, 0.9f, 0.55f);
    /// <summary>The form it belongs to, told when a click gives the field the focus.</summary>
    public FieldGroup? group;

    public override void Update()
    {
        if (!focused)
        {
            Show();
            return;
        }
        if (claims_keyboard) Input.ClaimKeyboard();
        string typed = Input.typedText;
        for (int i = 0; i < typed.Length && value.Length < max_length; i++)
            if (!digits_only || char.IsAsciiDigit(typed[i])) value += typed[i];
        if (Input.GetKeyDownForText(Key.Backspace) && value.Length > 0) value = value[..^1];
        Show();
    }

    public void Clear()
    {
        value = "";
        Show();
    }

    /// <summary>Puts a value in as if typed, cut to the field's length.</summary>
    public void Set(string text)
    {
        value = text.Length > max_length ? text[..max_length] : text;
        Show();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (group != null) group.Focus(this);
        else focused = true;
    }

    private void Show()
    {
        if (label == null) return;
        bool empty = value.Length == 0;
        string shown = masked ? new string('*', value.Length) : value;
        if (visible_length > 0 && shown.Length > visible_length) shown = "..." + shown[^visible_length..];
        // A bar after the text marks where typing goes; in a form only the field with the focus has it,
        // before its hint while it is empty.
        bool bar = focused && (group != null || !empty);
        label.text = empty ? (bar ? "|" + hint : hint) : bar ? shown + "|" : shown;
        label.color = empty ? hint_color : text_color;
        if (frame != null) frame.color = focused && group != null ? frame_focused : frame_color;
    }
}
