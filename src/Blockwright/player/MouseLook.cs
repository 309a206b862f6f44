using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Player;

/// <summary>
/// The desktop's way of looking around: a left click on the world (the look area, not a control)
/// captures the mouse, and from then on its movement turns the view through the controller.
/// Escape, any panel or advert taking the screen, or the window losing focus lets the mouse go again; the
/// next click in the world takes it back. Touch keeps its own drag on the look area.
/// </summary>
public sealed class MouseLook : Behaviour
{
    /// <summary>Preference key: thousandths of a degree of turn per pixel.</summary>
    public const string SensitivityKey = "mouse_sensitivity";
    public const float DefaultSensitivity = 0.15f;
    /// <summary>The settings slider's range, in thousandths of a degree per pixel.</summary>
    public const int MinThousandths = 25, MaxThousandths = 500;
    /// <summary>Preference key: 1 turns moving the mouse forward into looking down.</summary>
    public const string InvertKey = "invert_mouse_y";

    /// <summary>
    /// Set by the host from its command line once the game flow is installed (installing puts it
    /// back to none); beats the stored setting for this run only.
    /// </summary>
    public static float? sensitivity_override;

    public static void ResetOverride() => sensitivity_override = null;

    /// <summary>The world on screen: clicks on it capture; while it is hidden (a panel up) nothing is captured.</summary>
    public SceneObject? look_area;
    public FPController? controller;

    public override void Start()
    {
        controller ??= Engine.Scene.FindObjectOfType<FPController>();
        if (controller == null) return;
        controller.mouse_sensitivity = Sensitivity(Prefs, sensitivity_override);
        controller.invert_mouse_y = Inverted(Prefs);
    }

    public static bool Inverted(PreferenceStore prefs) => prefs.GetInt(InvertKey) == 1;

    /// <summary>Turns by thousandths of a degree per pixel from now on, and keeps it (saved by the caller).</summary>
    public void SetSensitivity(int thousandths)
    {
        thousandths = Math.Clamp(thousandths, MinThousandths, MaxThousandths);
        Prefs.SetInt(SensitivityKey, thousandths);
        controller ??= Engine.Scene.FindObjectOfType<FPController>();
        if (controller != null) controller.mouse_sensitivity = thousandths / 1000f;
    }

    /// <summary>Inverts the mouse's up and down or puts it back, and keeps the choice (saved at once).</summary>
    public void SetInverted(bool inverted)
    {
        if (inverted) Prefs.SetInt(InvertKey, 1);
        else Prefs.DeleteKey(InvertKey);
        Prefs.Save();
        controller ??= Engine.Scene.FindObjectOfType<FPController>();
        if (controller != null) controller.invert_mouse_y = inverted;
    }

    /// <summary>The degrees per pixel to use: the override, else the stored setting when the slider could have set it, else the default.</summary>
    public static float Sensitivity(PreferenceStore prefs, float? overrideValue)
    {
        if (overrideValue is > 0f) return overrideValue.Value;
        if (!prefs.HasKey(SensitivityKey)) return DefaultSensitivity;
        int stored = prefs.GetInt(SensitivityKey);
        return stored is >= MinThousandths and <= MaxThousandths ? stored / 1000f : DefaultSensitivity;
    }

    public override void Update()
    {
        var input = Input;
        // A full-screen advert wants its own click, so it frees the mouse and is never clicked through.
        bool worldShown = look_area != null && look_area.activeInHierarchy && !Engine.Ads.BlocksInput;
        if (input.cursorLocked)
        {
            if (input.GetKeyDown(Key.Escape) || !worldShown) input.cursorLocked = false;
            return;
        }
        if (worldShown && input.hasFocus && input.GetKeyDown(Key.MouseLeft) && MouseOverLookArea()) input.cursorLocked = true;
    }

    /// <summary>Only a click that lands on the world itself captures; one on a switch presses the switch.</summary>
    private bool MouseOverLookArea()
    {
        foreach (var p in Input.Pointers)
            if (p.id == Input.MouseId) return Engine.Ui.Raycast(p.position).gameObject == look_area;
        return false;
    }
}
