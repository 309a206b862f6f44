using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>
/// How far the coarse far land reaches beyond the streamed disc: 0 (none), 512, 1,024 or 2,048
/// blocks, kept in the preference store. It moves the fog and the far plane out to the horizon
/// (through <see cref="ViewDistance"/>, which owns the camera's fog); the renderer reads
/// <see cref="horizon_blocks"/> and draws the far land to there.
/// </summary>
public sealed class HorizonDistance : Behaviour
{
    public const string PrefKey = "horizon";
    public const int Default = 1024;
    public static readonly int[] Choices = { 0, 512, 1024, 2048 };

    /// <summary>Text that names the current choice (the settings control's caption); optional.</summary>
    public Platform.UI.Text? label;
    /// <summary>The horizon in blocks in effect, one of <see cref="Choices"/>.</summary>
    public int horizon_blocks = Default;

    /// <summary>The stored choice; the default for a missing or unknown value.</summary>
    public static int Stored(PreferenceStore prefs)
    {
        int v = prefs.GetInt(PrefKey, Default);
        return Array.IndexOf(Choices, v) >= 0 ? v : Default;
    }

    public override void Awake() => horizon_blocks = Stored(Prefs);

    public override void Start() => Apply(Stored(Prefs));

    /// <summary>The next choice (after 2,048 comes none again), stored and applied.</summary>
    public void Next()
    {
        int i = Array.IndexOf(Choices, horizon_blocks);
        Choose(Choices[(i + 1) % Choices.Length]);
    }

    /// <summary>Stores and applies a choice; a distance that is not a choice is ignored.</summary>
    public void Choose(int blocks)
    {
        if (Array.IndexOf(Choices, blocks) < 0) return;
        Prefs.SetInt(PrefKey, blocks);
        Prefs.Save();
        Apply(blocks);
    }

    private void Apply(int blocks)
    {
        horizon_blocks = blocks;
        GetComponent<ViewDistance>()?.Refog();
        if (label != null) label.text = Caption(blocks);
    }

    public static string Caption(int blocks) =>
        blocks > 0 ? "horizon " + blocks.ToString(System.Globalization.CultureInfo.InvariantCulture) : "horizon off";
}
