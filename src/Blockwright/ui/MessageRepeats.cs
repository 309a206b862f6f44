using System.Globalization;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// Equal on-screen messages shown within a moment of each other become one message with a count,
/// "no more objects allowed ×999,800": a save of a million objects past the limit would otherwise
/// stack a million fading labels on the screen and take them all away in one frame. A repeat starts
/// the message's fade again, so the count stays readable while the repeats go on. Sits on the canvas
/// the messages are shown on.
/// </summary>
public sealed class MessageRepeats : Behaviour
{
    /// <summary>How long after its last showing an equal message still counts as a repeat, in seconds.</summary>
    public const float Moment = 1f;

    private sealed class Shown
    {
        public SceneObject label = null!;
        public Text? text;
        public int count;
        public double at;
    }

    [NotCloned] private readonly Dictionary<string, Shown> shown = new(StringComparer.Ordinal);

    /// <summary>The canvas's record of what it shows, made when first needed.</summary>
    public static MessageRepeats On(SceneObject canvas) => canvas.GetComponent<MessageRepeats>() ?? canvas.AddComponent<MessageRepeats>();

    /// <summary>True when str repeats a message still shown and shown within the moment: that one counts it, and no new label is needed.</summary>
    public bool Repeat(string str)
    {
        if (!shown.TryGetValue(str, out var s)) return false;
        if (s.label.IsDestroyed || Time.time - s.at > Moment)
        {
            shown.Remove(str);
            return false;
        }
        s.count++;
        s.at = Time.time;
        if (s.text != null) s.text.text = Counted(str, s.count);
        var fade = s.label.GetComponent<FadeTextAlpha>();
        if (fade != null) fade.timer = 0f;
        return true;
    }

    /// <summary>A new label shows str: later equal messages within the moment count on it.</summary>
    public void Showing(string str, SceneObject label)
    {
        if (shown.Count > 64) Forget();
        shown[str] = new Shown { label = label, text = label.GetComponent<Text>(), count = 1, at = Time.time };
    }

    /// <summary>The text of a message shown count times: "text ×1,234" from the second on.</summary>
    public static string Counted(string message, int count) =>
        count <= 1 ? message : message + " ×" + count.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Lets go of the labels that are gone, so many different messages do not pile up here.</summary>
    private void Forget()
    {
        List<string>? gone = null;
        foreach (var (key, s) in shown)
            if (s.label.IsDestroyed || Time.time - s.at > Moment) (gone ??= new List<string>()).Add(key);
        if (gone != null)
            foreach (var key in gone) shown.Remove(key);
    }
}
