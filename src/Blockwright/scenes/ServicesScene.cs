using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Player;
using Blockwright.Services;
using Blockwright.UI;

namespace Blockwright.Scenes;

/// <summary>
/// The services of the game scene and their screens: the sound manager with one audio source per
/// synthesised clip, the shadows switch of the sun, the field of view and the master volume, the
/// frame counter, development captures, the settings panel (opened from the running panel, built
/// by <see cref="SettingsPanel"/>), the rating request and the consent panel.
/// Every value of these lives here.
/// </summary>
public static class ServicesScene
{
    /// <summary>The setting that holds the consent lookup's address; without it no lookup is made.</summary>
    public const string ConsentUrlSetting = "consent_url";
    public const float MusicVolume = 0.45f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Off = new(1100, 0);

    public sealed record Built(SoundManager Sound, Options Options, SceneObject Settings, SceneObject Rate, ConsentManager Consent);

    /// <summary>Call once the panel manager is live and the running panel built.</summary>
    public static Built Build(Engine engine, UiFactory f, SceneObject canvas, ManageUI ui, SceneObject running, GameCore core)
    {
        // Top left, clear of the switches and the pad.
        // Its caption is no wider than the space left of the control's middle allows, so it stays on screen.
        var openSettings = Switch(f, running, "btn_settings", "settings", new Vector2(0, 1), new Vector2(50, -58), "settings (O)", 60, 14, captionWidth: 96);
        openSettings.AddComponent<PressAction>().onPress.AddListener(() => ui.SetPanel("pnl_settings"));
        openSettings.AddComponent<KeyShortcut>().key = Key.O;

        var fps = f.Label(running, "fps", "", 14, TextAnchor.UpperLeft, new Vector2(0, 1), new Vector2(56, -12), new Vector2(100, 18));
        fps.gameObject.AddComponent<CountFPS>();

        var optionsObject = engine.CreateObject("Options");
        var fov = optionsObject.AddComponent<FieldOfView>();
        fov.view_camera = engine.Scene.MainCamera;
        var volume = optionsObject.AddComponent<MasterVolume>();
        var (settings, soundButton, musicButton, shadowsButton) = SettingsPanel.Build(engine, f, canvas, ui, fov, volume);
        var rating = engine.CreateObject("Rating").AddComponent<Rating>();
        var rate = BuildRate(f, canvas, rating, ui);
        foreach (var panel in new[] { settings, rate })
        {
            panel.GetRectTransform().anchoredPosition = Off;
            panel.SetActive(false);
            ui.panels.Add(panel);
        }

        var sound = BuildSoundManager(engine, f, soundButton, musicButton);
        Bind(soundButton, sound.ToggleSound);
        Bind(musicButton, sound.ToggleMusic);

        var sun = engine.Scene.Find("Sun")?.GetComponent<Light>();
        // The scene's sun casts shadows and its button says so; a first launch turns both off.
        if (sun != null) sun.shadows = LightShadows.Hard;
        var options = optionsObject.AddComponent<Options>();
        options.light = sun;
        options.button_lights = shadowsButton;
        options.shadows_on = f.Sprites.Get("shadows", true);
        options.shadows_off = f.Sprites.Get("shadows", false);
        Bind(shadowsButton, options.ToggleShadows);

        var captures = engine.CreateObject("Screenshots").AddComponent<Screenshots>();
        captures.canvas_obj = canvas;

        var consent = BuildConsent(engine, f, canvas);

        core.player?.AddComponent<Footsteps>();
        return new Built(sound, options, settings, rate, consent);
    }

    private static SoundManager BuildSoundManager(Engine engine, UiFactory f, SceneObject soundButton, SceneObject musicButton)
    {
        var root = engine.CreateTemplate("SoundManager");
        var sound = root.AddComponent<SoundManager>();
        sound.sound_button = soundButton;
        sound.sound_on = f.Sprites.Get("sound", true);
        sound.sound_off = f.Sprites.Get("sound", false);
        sound.music_button = musicButton;
        sound.music_on = f.Sprites.Get("music", true);
        sound.music_off = f.Sprites.Get("music", false);
        foreach (var (name, clip) in SoundBank.All)
        {
            var child = root.AddChild(name);
            child.SetActive(true);
            var source = child.AddComponent<AudioSource>();
            source.clip = clip;
            if (name == SoundBank.Music)
            {
                source.loop = true;
                source.volume = MusicVolume;
            }
        }
        root.SetActive(true);
        engine.MakeLive(root);
        return sound;
    }

    private static SceneObject BuildRate(UiFactory f, SceneObject canvas, Rating rating, ManageUI ui)
    {
        var panel = f.Fill(canvas, "pnl_rate");
        var box = f.Box(panel, "rate_box", new Vector2(720, 340));
        f.Label(box, "rate_question", "Enjoying Blockwright?", 40, TextAnchor.MiddleCenter, Centre, new Vector2(0, 100), new Vector2(680, 60), UiFactory.Accent);
        f.Label(box, "rate_hint", "A rating in the store helps other builders find it.", 20, TextAnchor.MiddleCenter, Centre, new Vector2(0, 45), new Vector2(680, 30));
        f.TextButton(box, "btn_rate", "Rate it", Centre, new Vector2(-225, -70), new Vector2(200, 64), rating.Rate);
        // Not now is the Escape key's back step: nothing is stored, so the request comes again.
        f.TextButton(box, "btn_rate_later", "Not now", Centre, new Vector2(0, -70), new Vector2(200, 64), ui.SetPrevPanel);
        f.TextButton(box, "btn_rate_never", "Never", Centre, new Vector2(225, -70), new Vector2(200, 64), rating.CloseDialog);
        // The small print under the answers.
        SmallPrint(f.TextButton(box, "btn_privacy_policy", "Privacy policy", Centre, new Vector2(-110, -134), new Vector2(200, 34), rating.PrivacyPolicyLink));
        SmallPrint(f.TextButton(box, "btn_more_games", "More games", Centre, new Vector2(110, -134), new Vector2(200, 34), rating.MoreGamesLink));
        return panel;
    }

    private static void SmallPrint(Button link)
    {
        var caption = link.GetComponentInChildren<Text>();
        if (caption != null) caption.fontSize = 18;
    }

    /// <summary>
    /// The consent panel is a box narrow enough to sit wholly beside the screen at its hidden
    /// place; it is moved on and off rather than switched, and lies above every panel.
    /// </summary>
    private static ConsentManager BuildConsent(Engine engine, UiFactory f, SceneObject canvas)
    {
        // It comes up over whatever panel shows, the title's box too: larger than that box, and with
        // its backing doubled so the controls below do not show through the words.
        var size = new Vector2(760, 540);
        var box = f.Box(canvas, "pnl_consent", size, Off);
        f.Box(box, "consent_backing", size).GetComponent<Image>()!.raycastTarget = false;
        f.Label(box, "consent_title", "Cookies and adverts", 36, TextAnchor.MiddleCenter, Centre, new Vector2(0, 130), new Vector2(700, 50), UiFactory.Accent);
        f.Label(box, "consent_text",
            "Blockwright shows adverts, and the advert service may store cookies on this device to count and choose them. Please confirm that you agree.",
            20, TextAnchor.MiddleCenter, Centre, new Vector2(0, 30), new Vector2(680, 100));
        var ok = f.TextButton(box, "btn_consent_ok", "I agree", Centre, new Vector2(0, -120), new Vector2(240, 64));
        var consent = new ConsentManager { endpoint = engine.Setting(ConsentUrlSetting) ?? "" };
        box.AddComponent(consent);
        ok.onClick.AddListener(consent.ConsentCookieOK);
        return consent;
    }

    /// <summary>A square switch with an icon and a caption under it.</summary>
    private static SceneObject Switch(UiFactory f, SceneObject parent, string name, string icon, Vector2 anchor, Vector2 position, string caption, float size = 88, int captionSize = 16, float captionWidth = 160)
    {
        var o = f.Rect(parent, name, anchor, Centre, position, new Vector2(size, size));
        f.Picture(o, f.Sprites.Get(icon, false), sliced: true);
        f.Label(o, "caption", caption, captionSize, TextAnchor.UpperCenter, new Vector2(0.5f, 0), new Vector2(0, -captionSize), new Vector2(captionWidth, captionSize + 8));
        return o;
    }

    /// <summary>A push button acts on its click, a switch the moment it is pressed (when its look flips).</summary>
    private static void Bind(SceneObject control, Action action)
    {
        var button = control.GetComponent<Button>();
        if (button != null)
        {
            button.onClick.AddListener(action);
            return;
        }
        (control.GetComponent<PressAction>() ?? control.AddComponent<PressAction>()).onPress.AddListener(action);
    }

    /// <summary>
    /// Gives every control under the root its tick. Call once the whole interface is built, so
    /// controls made after the services tick too; an entry of the inventory passes its tick on to
    /// the copies it makes of itself.
    /// </summary>
    public static void AddClickSounds(SceneObject root)
    {
        foreach (var control in Controls(root).ToList())
            if (control.GetComponent<ClickSound>() == null) control.AddComponent<ClickSound>();
    }

    /// <summary>
    /// Every control a player presses (push buttons, switches, inventory entries), not the held
    /// steering buttons nor the look area.
    /// </summary>
    private static IEnumerable<SceneObject> Controls(SceneObject root)
    {
        if (root.GetComponent<Button>() != null || root.GetComponent<PressAction>() != null || root.GetComponent<SteeringButtonToggle>() != null
            || root.GetComponent<InventoryItem>() != null)
            yield return root;
        foreach (var child in root.transform.Children)
        foreach (var c in Controls(child.gameObject))
            yield return c;
    }
}
