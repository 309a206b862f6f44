using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Player;

namespace Blockwright.Services;

/// <summary>
/// The shadows switch of the sun, kept under "shadows". The button's scene state stands for
/// shadows on, so a start without shadows flips it once to match. Its face shows the state the
/// way the sound and music switches do: lit while shadows are on.
/// </summary>
public sealed class Options : Behaviour
{
    public Light? light;
    public SceneObject? button_lights;
    public Sprite? shadows_on;
    public Sprite? shadows_off;

    public override void Start()
    {
        bool stored = Prefs.HasKey("shadows");
        int value = Prefs.GetInt("shadows");
        if (stored && value == 1)
        {
            if (light != null) light.shadows = LightShadows.Hard;
        }
        // Anything but 0 or 1 is not ours to read: the scene's setting stands.
        else if (!stored || value == 0)
        {
            if (light != null) light.shadows = LightShadows.None;
            button_lights?.GetComponent<SteeringButtonToggleText>()?.Swap();
        }
        ShowState();
    }

    private void ShowState()
    {
        var image = button_lights?.GetComponent<Image>();
        if (image == null || light == null) return;
        var sprite = light.shadows != LightShadows.None ? shadows_on : shadows_off;
        if (sprite != null) image.sprite = sprite;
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
        ShowState();
    }
}
