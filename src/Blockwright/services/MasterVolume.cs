using Blockwright.Platform;

namespace Blockwright.Services;

/// <summary>
/// The loudness of everything the game plays, in percent, kept in the preference store (100 when
/// none is kept); the sound and music switches still silence their part on their own.
/// </summary>
public sealed class MasterVolume : Behaviour
{
    public const string PrefKey = "master_volume";
    public const int Default = 100;

    /// <summary>The volume in effect, 0 to 100.</summary>
    public int percent = Default;

    public static int Stored(PreferenceStore prefs)
    {
        int v = prefs.GetInt(PrefKey, Default);
        return v is >= 0 and <= 100 ? v : Default;
    }

    public override void Start() => Apply(Stored(Prefs));

    /// <summary>Applies a volume (held to 0..100) and keeps it; the caller saves the store.</summary>
    public void Choose(int value)
    {
        value = Math.Clamp(value, 0, 100);
        Prefs.SetInt(PrefKey, value);
        Apply(value);
    }

    private void Apply(int value)
    {
        percent = value;
        Engine.Audio.masterVolume = value / 100f;
    }
}
