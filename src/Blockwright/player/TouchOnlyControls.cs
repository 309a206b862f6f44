using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Player;

/// <summary>
/// The on-screen steering (pad, jump, up and down, the pad-side switch) shows only after a touch,
/// so a mouse-and-keyboard player sees the world free of it; the "touch_controls" preference set
/// to 1 shows it always.
/// </summary>
public sealed class TouchOnlyControls : Behaviour
{
    public const string AlwaysKey = "touch_controls";
    public List<CanvasGroup> groups = new();

    public override void Start()
    {
        bool always = Prefs.HasKey(AlwaysKey) && Prefs.GetInt(AlwaysKey) == 1;
        foreach (var g in groups) g.touchOnly = !always;
    }
}
