using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>
/// A distance setting that takes one of a few fixed values and is kept in the preference store
/// (the view distance, the horizon): reading it back, stepping to the next value, storing one.
/// </summary>
public static class ChoiceSetting
{
    /// <summary>The stored choice; the default for a missing or unknown value.</summary>
    public static int Stored(PreferenceStore prefs, string key, int[] choices, int fallback)
    {
        int v = prefs.GetInt(key, fallback);
        return Array.IndexOf(choices, v) >= 0 ? v : fallback;
    }

    /// <summary>The choice after <paramref name="current"/>, the first again after the last.</summary>
    public static int After(int[] choices, int current) => choices[(Array.IndexOf(choices, current) + 1) % choices.Length];

    /// <summary>Stores a choice and says true; a value that is not a choice is left unstored.</summary>
    public static bool Store(PreferenceStore prefs, string key, int[] choices, int value)
    {
        if (Array.IndexOf(choices, value) < 0) return false;
        prefs.SetInt(key, value);
        prefs.Save();
        return true;
    }
}
