using System.Globalization;
using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Player;
using Blockwright.Services;
using Blockwright.UI;
using Blockwright.World;

namespace Blockwright.Scenes;

/// <summary>
/// The settings panel "pnl_settings": a page of settings (the sound, music and shadows switches,
/// sliders for the mouse, the field of view and the volume, the mouse's up and down, the view
/// distance) and a page of the keys, read from the README's key table. Every layout value of the
/// panel lives here. Its box fits the smallest canvas the game meets (1108 × 720 units).
/// </summary>
public static class SettingsPanel
{
    public const string Name = "pnl_settings";
    public const int KeyRowsPerPage = 11;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BoxSize = new(900, 640);
    private const float RowPitch = 56, KeyPitch = 30;

    public sealed record Built(SceneObject Panel, SceneObject Sound, SceneObject Music, SceneObject Shadows);

    public static Built Build(Engine engine, UiFactory f, SceneObject canvas, ManageUI ui, FieldOfView fov, MasterVolume volume)
    {
        var panel = f.Fill(canvas, Name);
        var box = f.Box(panel, "settings_box", BoxSize);
        f.Label(box, "settings_title", "Settings", 44, TextAnchor.MiddleCenter, Centre, new Vector2(0, 270), new Vector2(600, 56), UiFactory.Accent);

        var general = f.Fill(box, "settings_general");
        var keys = f.Fill(box, "settings_keys");
        Text? generalTab = null, keysTab = null;
        void ShowPage(bool showKeys)
        {
            general.SetActive(!showKeys);
            keys.SetActive(showKeys);
            // The tab of the page shown is lit.
            if (generalTab != null) generalTab.color = showKeys ? UiFactory.Ink : UiFactory.Accent;
            if (keysTab != null) keysTab.color = showKeys ? UiFactory.Accent : UiFactory.Ink;
        }
        generalTab = f.TextButton(box, "btn_settings_general", "General", Centre, new Vector2(-120, 212), new Vector2(220, 44), () => ShowPage(false))
            .GetComponentInChildren<Text>();
        keysTab = f.TextButton(box, "btn_settings_keys", "Keys", Centre, new Vector2(120, 212), new Vector2(220, 44), () => ShowPage(true))
            .GetComponentInChildren<Text>();

        var (sound, music, shadows) = Switches(f, general);
        Sliders(engine, f, general, fov, volume);
        Choices(engine, f, general);
        KeysPages(f, keys);
        ShowPage(false);

        f.TextButton(box, "btn_settings_back", "Back", Centre, new Vector2(0, -284), new Vector2(240, 50), ui.SetPrevPanel);
        return new Built(panel, sound, music, shadows);
    }

    private static (SceneObject sound, SceneObject music, SceneObject shadows) Switches(UiFactory f, SceneObject page)
    {
        var sound = Switch(f, page, "btn_sound", "sound", new Vector2(-200, 120), "sound");
        var music = Switch(f, page, "btn_music", "music", new Vector2(0, 120), "music");
        var shadows = Switch(f, page, "btn_shadows", "shadows", new Vector2(200, 120), "shadows on");
        var toggle = shadows.AddComponent<SteeringButtonToggleText>();
        // As the scene stands the shadows are on; the first launch flips this to off.
        toggle.is_pressed = true;
        toggle.text_pressed = "shadows on";
        toggle.text_released = "shadows off";
        return (sound, music, shadows);
    }

    /// <summary>A square switch with an icon and a caption under it.</summary>
    private static SceneObject Switch(UiFactory f, SceneObject parent, string name, string icon, Vector2 position, string caption)
    {
        const float size = 88;
        var o = f.Rect(parent, name, Centre, Centre, position, new Vector2(size, size));
        f.Picture(o, f.Sprites.Get(icon, false), sliced: true);
        f.Label(o, "caption", caption, 16, TextAnchor.UpperCenter, new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(160, 24));
        return o;
    }

    /// <summary>
    /// The three sliders. Each applies its value while it moves and the store is written when the
    /// pointer lets go, not on every step of a drag.
    /// </summary>
    private static void Sliders(Engine engine, UiFactory f, SceneObject page, FieldOfView fov, MasterVolume volume)
    {
        float y = 0;
        int mouse = (int)MathF.Round(MouseLook.Sensitivity(engine.Prefs, MouseLook.sensitivity_override) * 1000f);
        SliderRow(engine, f, page, "mouse_sensitivity", y, MouseLook.MinThousandths, MouseLook.MaxThousandths, mouse, MouseCaption,
            v => engine.Scene.FindObjectOfType<MouseLook>()?.SetSensitivity(v));
        SliderRow(engine, f, page, "field_of_view", y - RowPitch, FieldOfView.Min, FieldOfView.Max, FieldOfView.Stored(engine.Prefs), FovCaption, fov.Choose);
        SliderRow(engine, f, page, "master_volume", y - 2 * RowPitch, 0, 100, MasterVolume.Stored(engine.Prefs), VolumeCaption, volume.Choose);
    }

    public static string MouseCaption(int thousandths) =>
        string.Format(CultureInfo.InvariantCulture, "mouse sensitivity {0:0.000}° a pixel", thousandths / 1000f);

    public static string FovCaption(int degrees) => string.Format(CultureInfo.InvariantCulture, "field of view {0}°", degrees);

    public static string VolumeCaption(int percent) => string.Format(CultureInfo.InvariantCulture, "volume {0} %", percent);

    /// <summary>A caption on the left naming the value, the slider on the right.</summary>
    private static Slider SliderRow(Engine engine, UiFactory f, SceneObject page, string name, float y, int min, int max, int start,
        Func<int, string> caption, Action<int> apply)
    {
        var label = f.Label(page, name + "_caption", caption(start), 16, TextAnchor.MiddleRight, Centre, new Vector2(-170, y), new Vector2(400, 30));
        var o = f.Rect(page, "slider_" + name, Centre, Centre, new Vector2(200, y), new Vector2(320, 28));
        f.Picture(o, f.Sprites.Get("plain", false), sliced: true);
        var slider = o.AddComponent<Slider>();
        (slider.minValue, slider.maxValue, slider.wholeNumbers) = (min, max, true);

        var fill = f.Rect(o, "fill", Vector2.Zero, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 12));
        var fillRect = fill.GetRectTransform();
        fillRect.anchorMin = new Vector2(0, 0.5f);
        fillRect.anchorMax = new Vector2(0, 0.5f);
        f.Picture(fill, f.Sprites.White, UiFactory.Accent, catchesPointer: false);
        var handle = f.Rect(o, "handle", new Vector2(0, 0.5f), Centre, Vector2.Zero, new Vector2(18, 36));
        f.Picture(handle, f.Sprites.White, UiFactory.Ink);
        (slider.fillRect, slider.handleRect) = (fillRect, handle.GetRectTransform());

        slider.SetValueWithoutNotify(start);
        slider.onValueChanged.AddListener(() =>
        {
            int v = (int)slider.value;
            apply(v);
            label.text = caption(v);
        });
        slider.onReleased.AddListener(engine.Prefs.Save);
        return slider;
    }

    /// <summary>The mouse's up and down, and the view distance, stepped by a click (the distance also by F4 in the world).</summary>
    private static void Choices(Engine engine, UiFactory f, SceneObject page)
    {
        float y = -172;
        var invert = f.TextButton(page, "btn_invert_mouse", InvertCaption(MouseLook.Inverted(engine.Prefs)), Centre, new Vector2(-170, y), new Vector2(360, 48));
        var invertLabel = invert.GetComponentInChildren<Text>()!;
        invert.onClick.AddListener(() =>
        {
            bool inverted = !MouseLook.Inverted(engine.Prefs);
            var look = engine.Scene.FindObjectOfType<MouseLook>();
            if (look != null) look.SetInverted(inverted);
            else
            {
                // Without the desktop's mouse look (a touch-only build) there is only the setting to keep.
                if (inverted) engine.Prefs.SetInt(MouseLook.InvertKey, 1);
                else engine.Prefs.DeleteKey(MouseLook.InvertKey);
                engine.Prefs.Save();
            }
            invertLabel.text = InvertCaption(inverted);
        });

        var view = GameCore.instance?.GetComponent<ViewDistance>();
        if (view != null)
        {
            var button = f.TextButton(page, "btn_view", ViewDistance.Caption(view.view_blocks), Centre, new Vector2(190, y), new Vector2(240, 48), view.Next);
            view.label = button.GetComponentInChildren<Text>();
        }

        // The far land's reach, and the time of day (as F5 sets it, for a picture).
        float y2 = y - 54;
        var horizon = GameCore.instance?.GetComponent<HorizonDistance>();
        if (horizon != null)
        {
            var button = f.TextButton(page, "btn_horizon", HorizonDistance.Caption(horizon.horizon_blocks), Centre, new Vector2(-170, y2), new Vector2(300, 44), horizon.Next);
            horizon.label = button.GetComponentInChildren<Text>();
        }
        var clock = engine.Scene.FindObjectOfType<DayClock>();
        if (clock != null)
        {
            var button = f.TextButton(page, "btn_time_of_day", DayClock.Caption(clock.hours), Centre, new Vector2(190, y2), new Vector2(240, 44), clock.NextMomentNow);
            clock.label = button.GetComponentInChildren<Text>();
        }
    }

    public static string InvertCaption(bool inverted) => inverted ? "invert mouse Y: on" : "invert mouse Y: off";

    /// <summary>The key table in pages of a few rows, with a control to step through them.</summary>
    private static void KeysPages(UiFactory f, SceneObject page)
    {
        var rows = KeyTable.Builtin();
        var flip = page.AddComponent<PageFlip>();
        flip.caption = "keys";
        for (int first = 0; first < rows.Count; first += KeyRowsPerPage)
        {
            var sheet = f.Fill(page, $"keys_page_{first / KeyRowsPerPage + 1}");
            for (int k = 0; k < KeyRowsPerPage && first + k < rows.Count; k++)
            {
                var row = rows[first + k];
                float y = 160 - k * KeyPitch;
                f.Label(sheet, $"key_{first + k}", row.Keys, 14, TextAnchor.MiddleLeft, Centre, new Vector2(-300, y), new Vector2(220, 28), UiFactory.Accent);
                var does = f.Label(sheet, $"does_{first + k}", KeyTable.Description(row), 14, TextAnchor.MiddleLeft, Centre, new Vector2(120, y), new Vector2(600, 28));
                // A long line shrinks rather than spill into the next row.
                (does.bestFit, does.minSize, does.maxSize) = (true, 6, 14);
            }
            flip.pages.Add(sheet);
        }
        float navY = -205;
        f.TextButton(page, "btn_keys_previous", "<", Centre, new Vector2(-150, navY), new Vector2(64, 44), flip.Previous);
        flip.label = f.Label(page, "keys_page_caption", "", 18, TextAnchor.MiddleCenter, Centre, new Vector2(0, navY), new Vector2(200, 30));
        f.TextButton(page, "btn_keys_next", ">", Centre, new Vector2(150, navY), new Vector2(64, 44), flip.Next);
        flip.Show(0);
    }
}
