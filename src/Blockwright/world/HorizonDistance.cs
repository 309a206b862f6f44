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
    public static int Stored(PreferenceStore prefs) => ChoiceSetting.Stored(prefs, PrefKey, Choices, Default);

    public override void Awake() => horizon_blocks = Stored(Prefs);

    public override void Start() => Apply(Stored(Prefs));

    /// <summary>The next choice (after 2,048 comes none again), stored and applied.</summary>
    public void Next() => Choose(ChoiceSetting.After(Choices, horizon_blocks));

    /// <summary>Stores and applies a choice; a distance that is not a choice is ignored.</summary>
    public void Choose(int blocks)
    {
        if (ChoiceSetting.Store(Prefs, PrefKey, Choices, blocks)) Apply(blocks);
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
