using Blockwright.Platform;
using Blockwright.Player;

namespace Blockwright.Services;

/// <summary>
/// The shadows switch of the sun, kept under "shadows". The button's scene state stands for
/// shadows on, so a start without shadows flips it once to match.
/// </summary>
public sealed class Options : Behaviour
{
    public Light? light;
    public SceneObject? button_lights;

    public override void Start()
    {
        bool stored = Prefs.HasKey("shadows");
        int value = Prefs.GetInt("shadows");
        if (stored && value == 1)
        {
            if (light != null) light.shadows = LightShadows.Hard;
            return;
        }
        // Anything but 0 or 1 is not ours to read: the scene's setting stands.
        if (stored && value != 0) return;
        if (light != null) light.shadows = LightShadows.None;
        button_lights?.GetComponent<SteeringButtonToggleText>()?.Swap();
    }

    /// <summary>Soft shadows count as on: the switch turns them off.</summary>
    public void ToggleShadows()
    {
        if (light == null) return;
        if (light.shadows != LightShadows.None)
        {
            light.shadows = LightShadows.None;
            Prefs.SetInt("shadows", 0);
        }
        else
        {
            light.shadows = LightShadows.Hard;
            Prefs.SetInt("shadows", 1);
        }
    }
}
