using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Player;
using Blockwright.UI;
using Blockwright.World;

namespace Blockwright.Scenes;

/// <summary>
/// Builds the screen interface of the game scene: the "Canvas" with its panels (title, running
/// game with the touch controls, exit question, message), the fading message template, and the
/// panel manager. Every layout value lives here.
/// </summary>
public static class GameInterface
{
    public static readonly Vector2 Reference = new(1280, 720);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopRight = new(1, 1);
    private const float ButtonSize = 104;
    // The switches sit small in one row, so the view stays free.
    private const float SwitchSize = 60, SwitchPitch = 84;
    private static readonly Vector2 MessageSize = new(740, 72);

    /// <summary>
    /// Builds the interface over a built game object, binding every control to what it does as the
    /// control is made.
    /// </summary>
    public static void Build(Engine engine, GameBuilder.Parts game, Texture atlas)
    {
        var f = new UiFactory(engine, ControlSprites.Paint());
        var core = game.Core;

        var canvasObject = engine.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = Reference;
        canvas.matchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<RectTransform>().Stretch();

        // The panel manager goes live once it has its panels, but the panels' controls already call it.
        var managerObject = engine.CreateTemplate("ManageUI");
        var ui = managerObject.AddComponent<ManageUI>();
        managerObject.AddComponent<BackKey>().panels = ui;

        var worlds = core.GetComponent<WorldList>()!;
        var title = BuildTitle(f, canvasObject, atlas, core, ui, game.Saves, worlds);
        var (running, crosshair, input) = BuildRunning(f, canvasObject, game.Editing?.Builder, worlds);
        ActionButtons.Build(f, running, game.Editor);
        var (exit, exitBox) = BuildExit(f, canvasObject, core, worlds, ui);
        var (messagePanel, messageText) = BuildMessagePanel(f, canvasObject, ui);
        var inventory = InventoryInterface.Build(engine, f, canvasObject, running, core, game.Editing, ui);

        core.message = BuildMessageTemplate(engine);
        core.canvas = canvasObject;
        game.Editor.img_crosshair = crosshair;
        if (game.Editing != null) game.Editing.Builder.img_crosshair = crosshair;

        // As the scene stands: the title up, the rest put away. The panel manager switches from here
        // at the first load; a later load of the scene (a restart of the game flow) finds it so too.
        foreach (var hidden in new[] { running, exit, messagePanel })
        {
            hidden.GetRectTransform().anchoredPosition = new Vector2(1100, 0);
            hidden.SetActive(false);
        }

        ui.panels = new List<SceneObject> { title, running, exit, messagePanel, inventory.Panel };
        ui.message = messageText;
        var titleBox = FindUnder(title, "title_box")!;
        var built = WorldsInterface.Build(engine, f, canvasObject, ui, core, titleBox, exit, exitBox, running);
        NetInterface.Build(f, canvasObject, ui, titleBox, running, exit, built.Pause, built.PauseBox, core);
        managerObject.SetActive(true);
        engine.MakeLive(managerObject);
        ServicesScene.Build(engine, f, canvasObject, ui, running, core);

        DesktopInterface.Build(engine, core, canvasObject, running, input.gameObject, inventory.Bar);
        game.Saves.progress = ProgressBar.Build(f, canvasObject, "load_progress");
        // On the running panel: a box filling goes on while the game does, and hides with the panel.
        game.Editor.progress = ProgressBar.Build(f, running, "box_progress");
        ServicesScene.AddClickSounds(canvasObject);
    }

    /// <summary>
    /// The title: a new world, the village, the saved world (usable only when there is one: the
    /// saves make it so, and fade it while not), and quit. A start that did not get its world
    /// running (a failed import) leaves the title up.
    /// </summary>
    private static SceneObject BuildTitle(UiFactory f, SceneObject canvas, Texture atlas, GameCore core, ManageUI ui, Saves saves, WorldList worlds)
    {
        var panel = f.Fill(canvas, "pnl_title");
        BuildHills(f, panel, atlas);
        var box = f.Box(panel, "title_box", new Vector2(620, 560), new Vector2(0, 0));
        f.Label(box, "title", "Blockwright", 72, TextAnchor.MiddleCenter, Centre, new Vector2(0, 175), new Vector2(600, 90), UiFactory.Accent);
        f.Label(box, "subtitle", "an endless world of blocks to walk, fly and build in", 20, TextAnchor.MiddleCenter, Centre, new Vector2(0, 112), new Vector2(600, 30));
        var size = new Vector2(380, 62);
        // Each new world gets a folder of its own; Continue opens the world played last.
        core.start_controls["empty"] = f.TextButton(box, "btn_start_empty", "New world", Centre, new Vector2(0, 50), size, () =>
        {
            worlds.StartNew();
            ui.SetPanel("pnl_running");
        });
        core.start_controls["structures"] = f.TextButton(box, "btn_start_structures", "Village", Centre, new Vector2(0, -22), size, () =>
        {
            worlds.StartVillage();
            if (core.WorldStarted) ui.SetPanel("pnl_running");
        });
        var resume = f.TextButton(box, "btn_continue", "Continue", Centre, new Vector2(0, -94), size, () =>
        {
            worlds.ContinueLast();
            ui.SetPanel("pnl_running");
        });
        // Faded as a whole, label too, while there is no saved world to continue.
        resume.gameObject.AddComponent<CanvasGroup>();
        core.start_controls["save"] = resume;
        saves.load_buttons = new List<SceneObject> { resume.gameObject };
        f.TextButton(box, "btn_quit", "Quit", Centre, new Vector2(0, -228), new Vector2(380, 54), core.Quit);
        return panel;
    }

    /// <summary>
    /// A strip of block hills along the bottom of the title screen, drawn with the world's own tiles:
    /// grass on the tops, dirt below, snow on the highest and a tree here and there.
    /// </summary>
    private static void BuildHills(UiFactory f, SceneObject panel, Texture atlas)
    {
        const float cell = 48;
        var hills = f.Rect(panel, "title_hills", new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(0, 6 * cell));
        var rt = hills.GetRectTransform();
        rt.anchorMax = new Vector2(1, 0);
        int columns = (int)(Reference.X / cell) + 1;
        for (int x = 0; x < columns; x++)
        {
            int height = 2 + (int)MathF.Round(1.6f * (1 + MathF.Sin(x * 0.45f)) + 0.8f * MathF.Sin(x * 1.3f + 1));
            for (int y = 0; y < height; y++)
            {
                bool top = y == height - 1;
                var tile = AtlasTiles.Of(top ? (height >= 5 ? "snow" : "grass") : "dirt");
                Tile(f, hills, atlas, $"hill_{x}_{y}", x * cell, y * cell, cell, tile);
            }
            if (x % 7 == 3)
            {
                Tile(f, hills, atlas, $"trunk_{x}", x * cell, height * cell, cell, AtlasTiles.Of("trunk"));
                for (int dx = -1; dx <= 1; dx++)
                    Tile(f, hills, atlas, $"leaves_{x}_{dx}", (x + dx) * cell, (height + 1) * cell, cell, AtlasTiles.Of("leaves"));
                Tile(f, hills, atlas, $"crown_{x}", x * cell, (height + 2) * cell, cell, AtlasTiles.Of("leaves"));
            }
        }
    }

    private static void Tile(UiFactory f, SceneObject parent, Texture atlas, string name, float x, float y, float size, (int c, int r) tile)
    {
        var o = f.Rect(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(size, size));
        var raw = o.AddComponent<RawImage>();
        raw.texture = atlas;
        raw.uvRect = AtlasPainter.IconUvRect(tile.c, tile.r);
        raw.raycastTarget = false;
    }

    private static (SceneObject panel, SceneObject crosshair, MyInput input) BuildRunning(UiFactory f, SceneObject canvas, MyBuilder? builder, WorldList worlds)
    {
        var panel = f.Fill(canvas, "pnl_running");

        // The look area lies under every other control and takes the rest of the screen.
        var look = f.Fill(panel, "TouchArea");
        f.Picture(look, f.Sprites.White, Color.Clear);
        look.AddComponent<TouchArea>();

        var crosshair = f.Rect(panel, "Crosshair", Centre, Centre, Vector2.Zero, new Vector2(40, 40));
        f.Picture(crosshair, f.Sprites.Crosshair, catchesPointer: false);

        // The pad spans the bottom of the screen with its pivot in the middle, so mirroring it
        // swaps the walking buttons and the jump controls between the two sides.
        var pad = f.Rect(panel, "SteeringPad", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 330));
        var padRect = pad.GetRectTransform();
        padRect.anchorMin = new Vector2(0, 0);
        padRect.anchorMax = new Vector2(1, 0);

        // Steering is read whatever panel shows, so MyInput sits on the canvas itself.
        var inputObject = f.Rect(canvas, "MyInput", Centre, Centre, Vector2.Zero, Vector2.Zero);
        var input = inputObject.AddComponent<MyInput>();
        // Twice the walk (4.5 → 9 blocks a second, 18 running with Left Control): at walking pace
        // a flight over the streamed land takes too long.
        input.flight_speed_factor = 2f;
        var corner = new Vector2(0, 0);
        input.b_forward = Hold(f, pad, "b_forward", "forward", corner, new Vector2(190, 230));
        input.b_backward = Hold(f, pad, "b_backward", "backward", corner, new Vector2(190, 80));
        input.b_left = Hold(f, pad, "b_left", "left", corner, new Vector2(85, 155));
        input.b_right = Hold(f, pad, "b_right", "right", corner, new Vector2(295, 155));
        var far = new Vector2(1, 0);
        input.b_jump = Hold(f, pad, "b_jump", "jump", far, new Vector2(-120, 130), 128);
        input.b_up = Hold(f, pad, "b_up", "up", far, new Vector2(-120, 215));
        input.b_down = Hold(f, pad, "b_down", "down", far, new Vector2(-120, 85));

        // Switches in one row along the top right; the pad-side switch comes last, so the row has
        // no gap while the touch controls are hidden.
        input.b_run = Switch(f, panel, "btn_run", "run", 0, "run");
        var fly = Switch(f, panel, "btn_fly", "fly", 1, "fly (G)", input.ToogleFlyMode, Key.G);
        // A double tap of Space presses the fly switch too; a single one jumps.
        var flyTaps = fly.gameObject.AddComponent<KeyShortcut>();
        flyTaps.key = Key.Space;
        flyTaps.doubleTap = true;

        var sides = IconControl(f, panel, "btn_sides", "sides", TopRight, SwitchPlace(4), SwitchSize);
        sides.AddComponent<PressAction>().onPress.AddListener(input.SwitchSteeringSides);
        var sidesToggle = sides.AddComponent<SteeringButtonToggleText>();
        sidesToggle.text_released = "pad left";
        sidesToggle.text_pressed = "pad right";
        Caption(f, sides, "pad left");
        input.switch_steering_button = sides;

        // Builder mode: the switch's look flips with each press, and so does the mode.
        var build = Switch(f, panel, "btn_build", "build", 2, "build (B)", builder != null ? builder.ToggleEditMode : null, Key.B);
        if (builder != null) build.is_pressed = builder.edit_mode;

        // Saving, beside the switches; Ctrl+S presses it from the keyboard.
        var save = IconControl(f, panel, "btn_save", "save", TopRight, SwitchPlace(3), SwitchSize);
        var saveButton = save.AddComponent<Button>();
        saveButton.targetGraphic = save.GetComponent<Image>();
        saveButton.pressedColor = new Color(1f, 0.85f, 0.4f);
        saveButton.onClick.AddListener(() => worlds.SaveAsked());
        var saveKey = save.AddComponent<KeyShortcut>();
        saveKey.key = Key.S;
        saveKey.with_control = true;
        Caption(f, save, "save (Ctrl+S)");

        // Touch steering shows after a touch only (or always, by a setting).
        var touchOnly = inputObject.AddComponent<TouchOnlyControls>();
        touchOnly.groups.Add(pad.AddComponent<CanvasGroup>());
        touchOnly.groups.Add(sides.AddComponent<CanvasGroup>());
        return (panel, crosshair, input);
    }

    /// <summary>Place i of the switch row, 0 nearest the corner.</summary>
    private static Vector2 SwitchPlace(int i) => new(-50 - i * SwitchPitch, -46);

    /// <summary>
    /// A switch along the top right: its icon shows pressed or released and flips at each pointer
    /// down, before its action runs on the same press; a key may press it, a caption names it.
    /// </summary>
    private static SteeringButtonToggle Switch(UiFactory f, SceneObject panel, string name, string icon, int place, string caption, Action? onPress = null, Key key = Key.None)
    {
        var o = IconControl(f, panel, name, icon, TopRight, SwitchPlace(place), SwitchSize);
        var toggle = o.AddComponent<SteeringButtonToggle>();
        toggle.image_pressed = f.Sprites.Get(icon, true);
        toggle.image_released = f.Sprites.Get(icon, false);
        if (onPress != null) o.AddComponent<PressAction>().onPress.AddListener(onPress);
        if (key != Key.None) o.AddComponent<KeyShortcut>().key = key;
        Caption(f, o, caption);
        return toggle;
    }

    /// <summary>A square control showing an icon in its released look.</summary>
    private static SceneObject IconControl(UiFactory f, SceneObject parent, string name, string icon, Vector2 anchor, Vector2 position, float size)
    {
        var o = f.Rect(parent, name, anchor, Centre, position, new Vector2(size, size));
        f.Picture(o, f.Sprites.Get(icon, false), sliced: true);
        return o;
    }

    // Captions are a little narrower than the pitch of the switches: on a small screen, where the
    // text cannot shrink with the layout, they wrap onto a second line instead of running together.
    private static void Caption(UiFactory f, SceneObject control, string text) =>
        f.Label(control, "caption", text, 14, TextAnchor.UpperCenter, new Vector2(0.5f, 0), new Vector2(0, -13), new Vector2(SwitchPitch - 8, 20));

    private static SteeringButton Hold(UiFactory f, SceneObject pad, string name, string icon, Vector2 anchor, Vector2 position, float size = ButtonSize)
    {
        var o = IconControl(f, pad, name, icon, anchor, position, size);
        var b = o.AddComponent<SteeringButton>();
        b.image_pressed = f.Sprites.Get(icon, true);
        b.image_released = f.Sprites.Get(icon, false);
        return b;
    }

    /// <summary>The exit panel with its question whether to leave; the pause menu beside it comes from <see cref="WorldsInterface"/>.</summary>
    private static (SceneObject panel, SceneObject box) BuildExit(UiFactory f, SceneObject canvas, GameCore core, WorldList worlds, ManageUI ui)
    {
        var panel = f.Fill(canvas, "pnl_exit");
        var box = f.Box(panel, "exit_box", new Vector2(820, 300));
        f.Label(box, "question", "Leave Blockwright?", 40, TextAnchor.MiddleCenter, Centre, new Vector2(0, 80), new Vector2(760, 60));
        f.Label(box, "hint", "Your worlds are kept in the data folder; Worlds on the title lists them.", 18, TextAnchor.MiddleCenter, Centre, new Vector2(0, 30), new Vector2(760, 30));
        f.TextButton(box, "btn_exit_save", "Save and quit", Centre, new Vector2(-260, -70), new Vector2(250, 64), () =>
        {
            // From the title there is no world to save, and saving would overwrite the last one;
            // a save that failed keeps the game open, so quitting never loses the world.
            if (!worlds.IsOpen || worlds.SaveAsked())
            {
                worlds.Close();
                core.Quit();
            }
        });
        f.TextButton(box, "btn_exit_quit", "Quit", Centre, new Vector2(0, -70), new Vector2(230, 64), core.Quit);
        f.TextButton(box, "btn_exit_back", "Back", Centre, new Vector2(260, -70), new Vector2(230, 64), ui.SetPrevPanel);
        return (panel, box);
    }

    private static SceneObject? FindUnder(SceneObject root, string name)
    {
        if (root.name == name) return root;
        foreach (var child in root.transform.Children)
            if (FindUnder(child.gameObject, name) is { } hit) return hit;
        return null;
    }

    private static (SceneObject, Text) BuildMessagePanel(UiFactory f, SceneObject canvas, ManageUI ui)
    {
        var panel = f.Fill(canvas, "pnl_message");
        var box = f.Box(panel, "message_box", new Vector2(640, 320));
        var text = f.Label(box, "message", "", 26, TextAnchor.MiddleCenter, Centre, new Vector2(0, 40), new Vector2(580, 180));
        f.TextButton(box, "btn_message_ok", "OK", Centre, new Vector2(0, -105), new Vector2(220, 60), ui.SetPrevPanel);
        return (panel, text);
    }

    private static SceneObject BuildMessageTemplate(Engine engine)
    {
        var template = engine.CreateTemplate("message");
        var rt = template.AddComponent<RectTransform>();
        // Narrow enough to stay clear of the buttons at the right edge on a small screen, high enough
        // for a long message to wrap onto a second line.
        rt.Place(Centre, Centre, Vector2.Zero, MessageSize);
        // The message's own text is its shadow; its face, drawn after it, echoes it a little up and left.
        var text = template.AddComponent<Text>();
        text.fontSize = 30;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = new Color(0.05f, 0.06f, 0.1f, 0.85f);
        text.raycastTarget = false;
        template.AddComponent<FadeTextAlpha>().fade_time = 2.5f;
        var face = template.AddChild("face");
        face.AddComponent<RectTransform>().Place(Centre, Centre, new Vector2(-2, 2), MessageSize);
        var faceText = face.AddComponent<Text>();
        faceText.fontSize = 30;
        faceText.alignment = TextAnchor.MiddleCenter;
        faceText.raycastTarget = false;
        face.AddComponent<TextEcho>().face = UiFactory.Accent;
        face.SetActive(true);
        return template;
    }
}
