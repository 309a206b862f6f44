using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Player;
using Blockwright.UI;

namespace Blockwright.Scenes;

/// <summary>
/// The mouse-and-keyboard side of the game screen, beside the touch controls: capture and mouse
/// look, building by click with the current-block label by the crosshair, the box-corner line, and
/// the function keys with their overlay. Every layout value of these lives here.
/// </summary>
public static class DesktopInterface
{
    public sealed record Built(MouseLook Look, ClickBuild Clicks, CornerHint Corners, InterfaceKeys Keys);

    /// <summary>
    /// Call once the running panel is built: host is an object that stays active whatever panel
    /// shows (the steering input's), running the panel with the look area and the crosshair;
    /// quickBar, when there is one, makes the current-block label brief.
    /// </summary>
    public static Built Build(Engine engine, GameCore core, SceneObject canvas, SceneObject running, SceneObject host, SceneObject? quickBar = null)
    {
        var look = host.AddComponent<MouseLook>();
        look.look_area = FindUnder(running, "TouchArea") ?? throw new InvalidOperationException("the running panel has no look area");

        var clicks = host.AddComponent<ClickBuild>();
        clicks.label = Label(engine, running, "current_block", 16, TextAnchor.UpperCenter,
            new Vector2(0.5f, 0.5f), new Vector2(0, -36), new Vector2(300, 24));
        clicks.quick_bar = quickBar;

        // Under the top row of controls and their captions, room for two lines: the hint's longest
        // line wraps on every screen, and up there it would run into the switches on a narrow one.
        var corners = host.AddComponent<CornerHint>();
        corners.text = Label(engine, running, "corner_hint", 16, TextAnchor.UpperCenter,
            new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(760, 48));

        // The size of the box being marked, which its frame carries above it on screen.
        var frame = engine.Scene.FindObjectOfType<BoxFrame>();
        if (frame != null)
        {
            frame.label = Label(engine, running, "box_size", 20, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 28));
            frame.label.gameObject.SetActive(false);
        }

        var keys = canvas.AddComponent<InterfaceKeys>();
        keys.interface_group = canvas.GetComponent<CanvasGroup>() ?? canvas.AddComponent<CanvasGroup>();
        keys.running_panel = running;
        keys.player = core.player;
        // Left, under the frame counter, the settings control and the box hint, and narrow enough to
        // pass beside a message in the middle of a wide screen (on a narrow one it ends above it).
        keys.overlay = Label(engine, canvas, "overlay", 16, TextAnchor.UpperLeft,
            new Vector2(0, 1), new Vector2(135, -230), new Vector2(250, 100));
        keys.overlay.gameObject.SetActive(false);
        return new Built(look, clicks, corners, keys);
    }

    private static SceneObject? FindUnder(SceneObject root, string name)
    {
        if (root.name == name) return root;
        foreach (var child in root.transform.Children)
            if (FindUnder(child.gameObject, name) is { } hit) return hit;
        return null;
    }

    /// <summary>A text that lets pointers through.</summary>
    private static Text Label(Engine engine, SceneObject parent, string name, int size, TextAnchor align, Vector2 anchor, Vector2 position, Vector2 box)
    {
        var o = engine.CreateObject(name);
        o.transform.SetParent(parent.transform, false);
        o.AddComponent<RectTransform>().Place(anchor, new Vector2(0.5f, 0.5f), position, box);
        var t = o.AddComponent<Text>();
        t.fontSize = size;
        t.alignment = align;
        t.color = UiFactory.Ink;
        t.raycastTarget = false;
        return t;
    }
}
