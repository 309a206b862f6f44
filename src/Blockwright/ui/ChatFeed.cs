using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// What was said in the shared world: the latest lines, each with its sender's name, shown for a
/// few seconds and then faded out; while the chat line is open they all stay up to be read. The
/// texts are plain and already cleaned by whoever adds them.
/// </summary>
public sealed class ChatFeed : Behaviour
{
    /// <summary>The line slots, oldest at index 0; the newest entry takes the last slot.</summary>
    public Text[] lines = Array.Empty<Text>();
    /// <summary>A dim plate behind each slot, so a line reads over a bright sky; it fades with its line.</summary>
    public Image[] backs = Array.Empty<Image>();
    public float show_seconds = 8f;
    public float fade_seconds = 2f;
    /// <summary>Set while the chat line is open.</summary>
    public bool reading;
    public Color said_color = new(0.95f, 0.96f, 0.98f);
    public Color note_color = new(1f, 0.85f, 0.35f);

    private readonly List<(string text, bool note, float age)> entries = new();

    public int Count => entries.Count;

    public void Add(string name, string text) => Push(name + ": " + text, false);

    /// <summary>A line of the game's own (someone joined or left), in the accent colour.</summary>
    public void Note(string text) => Push(text, true);

    public void Clear()
    {
        entries.Clear();
        Show();
    }

    private void Push(string text, bool note)
    {
        entries.Add((text, note, 0f));
        // Only as many as there are slots are ever shown: the rest would only be kept, never read.
        while (entries.Count > Math.Max(1, lines.Length)) entries.RemoveAt(0);
        Show();
    }

    public override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < entries.Count; i++) entries[i] = entries[i] with { age = entries[i].age + dt };
        Show();
    }

    /// <summary>How visible a line of that age is: whole while shown, then fading to nothing.</summary>
    public static float Alpha(float age, float show, float fade)
    {
        if (age <= show) return 1f;
        if (fade <= 0f) return 0f;
        return Math.Clamp(1f - (age - show) / fade, 0f, 1f);
    }

    private void Show()
    {
        int first = lines.Length - entries.Count;
        for (int slot = 0; slot < lines.Length; slot++)
        {
            var text = lines[slot];
            int e = slot - first;
            if (e < 0)
            {
                text.text = "";
                Back(slot, 0f);
                continue;
            }
            var (said, note, age) = entries[e];
            var c = note ? note_color : said_color;
            c.a = reading ? 1f : Alpha(age, show_seconds, fade_seconds);
            text.text = c.a > 0f ? said : "";
            text.color = c;
            Back(slot, c.a);
        }
    }

    private void Back(int slot, float alpha)
    {
        if (slot >= backs.Length) return;
        var back = backs[slot];
        if (back.gameObject.activeSelf != alpha > 0f) back.gameObject.SetActive(alpha > 0f);
        var c = back.color;
        c.a = 0.45f * alpha;
        back.color = c;
    }
}
