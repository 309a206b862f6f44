using Blockwright.Platform;

namespace Blockwright.Player;

/// <summary>
/// How wide the view is: the camera's vertical angle, 50 to 110 degrees, kept in the preference
/// store (70 when none is kept, or when the kept one is out of range).
/// </summary>
public sealed class FieldOfView : Behaviour
{
    public const string PrefKey = "field_of_view";
    public const int Default = 70, Min = 50, Max = 110;

    public Camera? view_camera;
    /// <summary>The angle in effect, in degrees.</summary>
    public int degrees = Default;

    public static int Stored(PreferenceStore prefs)
    {
        int v = prefs.GetInt(PrefKey, Default);
        return v is >= Min and <= Max ? v : Default;
    }

    public override void Start() => Apply(Stored(Prefs));

    /// <summary>Applies an angle (held to the range) and keeps it; the caller saves the store.</summary>
    public void Choose(int value)
    {
        value = Math.Clamp(value, Min, Max);
        Prefs.SetInt(PrefKey, value);
        Apply(value);
    }

    private void Apply(int value)
    {
        degrees = value;
        view_camera ??= Engine.Scene.MainCamera;
        if (view_camera != null) view_camera.fieldOfView = value;
    }
}
