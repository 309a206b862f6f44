/*
 * Creates interface objects in layers: Rect makes an object, parents it and places its rectangle,
 * and Label, TextButton and Box start from Rect and add their components. Picture instead adds an
 * image to an object that already exists. Only the engine and the sprite set are kept between
 * calls, so a caller holds on to the returned object or component to change it later.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.UI;

namespace Blockwright.Scenes;

/// <summary>Small helpers the scene builders use to lay out interface objects.</summary>
public sealed class UiFactory(Engine engine, ControlSprites sprites)
{
    public ControlSprites Sprites { get; } = sprites;

    public static readonly Color Ink = new(0.95f, 0.96f, 0.98f);
    public static readonly Color Accent = new(1f, 0.85f, 0.35f);

    /// <summary>A live object under parent with a rect placed by anchor, pivot, position and size.</summary>
    public SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = engine.CreateObject(name);
        o.transform.SetParent(parent.transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.Place(anchor, pivot, position, size);
        return o;
    }

    /// <summary>A live object under parent whose rect fills it.</summary>
    public SceneObject Fill(SceneObject parent, string name)
    {
        var o = engine.CreateObject(name);
        o.transform.SetParent(parent.transform, false);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>
    /// A null colour means white, which leaves the sprite's own colours unchanged. Pass false for
    /// catchesPointer when the image is decoration over a control, or it takes the pointer hits
    /// itself.
    /// </summary>
    public Image Picture(SceneObject o, Sprite sprite, Color? color = null, bool sliced = false, bool catchesPointer = true)
    {
        var img = o.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.White;
        img.type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.raycastTarget = catchesPointer;
        return img;
    }

    /// <summary>
    /// The pivot is the centre, so position gives the middle of the text box whatever the
    /// alignment: at x -360 with width 280, left-aligned text starts at -500.
    /// </summary>
    public Text Label(SceneObject parent, string name, string text, int size, TextAnchor align, Vector2 anchor, Vector2 position, Vector2 box, Color? color = null)
    {
        var o = Rect(parent, name, anchor, new Vector2(0.5f, 0.5f), position, box);
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = align;
        t.color = color ?? Ink;
        // Text lets the pointer through, so a click on a button's caption reaches the image
        // beneath it.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A labelled push button; the action, when given, runs on a click.</summary>
    public Button TextButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action? action = null)
    {
        var o = Rect(parent, name, anchor, new Vector2(0.5f, 0.5f), position, size);
        var img = Picture(o, Sprites.Get("plain", false), sliced: true);
        var b = o.AddComponent<Button>();
        // The inventory casts this graphic to Image for its page tabs, so it has to stay one.
        b.targetGraphic = img;
        b.pressedColor = new Color(1f, 0.85f, 0.4f);
        if (action != null) b.onClick.AddListener(action);
        var label = Label(o, "label", caption, 26, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        label.color = Ink;
        return b;
    }

    /// <summary>A panel background box in the middle of its parent.</summary>
    public SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2? position = null)
    {
        var o = Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, size);
        Picture(o, Sprites.Panel, sliced: true);
        return o;
    }
}
