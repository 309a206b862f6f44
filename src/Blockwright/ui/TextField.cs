using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// A one-line text field that takes what is typed while its panel shows: characters as the
/// keyboard layout makes them, Backspace takes the last one back. Empty, it shows its hint.
/// </summary>
public sealed class TextField : Behaviour
{
    public Text? label;
    public string hint = "";
    public int max_length = 40;
    public string value = "";
    public Color text_color = new(0.95f, 0.96f, 0.98f);
    public Color hint_color = new(0.95f, 0.96f, 0.98f, 0.5f);

    public override void Update()
    {
        string typed = Input.typedText;
        for (int i = 0; i < typed.Length && value.Length < max_length; i++) value += typed[i];
        if (Input.GetKeyDown(Key.Backspace) && value.Length > 0) value = value[..^1];
        Show();
    }

    public void Clear()
    {
        value = "";
        Show();
    }

    private void Show()
    {
        if (label == null) return;
        bool empty = value.Length == 0;
        // A bar after the text marks where typing goes.
        label.text = empty ? hint : value + "|";
        label.color = empty ? hint_color : text_color;
    }
}
