using System.Globalization;
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Scenes;

namespace Blockwright.UI;

/// <summary>
/// A bar with a caption for work that runs over many frames (loading a big world, filling a big
/// box): whoever does the work shows it with the caption and how far it is, each frame, and hides it
/// when done. It sits over the running game, catches no pointer, and the game goes on under it.
/// </summary>
public sealed class ProgressBar : Behaviour
{
    public RectTransform? fill;
    public Text? caption;
    /// <summary>The fill's width when the work is done, in canvas units.</summary>
    public float width;

    /// <summary>How far the shown work is, 0 to 1.</summary>
    public float Fraction { get; private set; }

    public bool Shown => gameObject.activeSelf;

    /// <summary>Shows the bar filled to the fraction, the caption followed by the percentage.</summary>
    public void Show(string text, float fraction)
    {
        Fraction = float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 0f;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (fill != null) fill.sizeDelta = new Vector2(width * Fraction, fill.sizeDelta.Y);
        if (caption != null)
            caption.text = text + " " + ((int)(Fraction * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public void Hide()
    {
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }

    /// <summary>Builds a hidden bar in the middle of the parent, a little below the crosshair.</summary>
    public static ProgressBar Build(UiFactory f, SceneObject parent, string name)
    {
        const float w = 520, h = 26;
        var box = f.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(w + 24, h + 64));
        f.Picture(box, f.Sprites.Panel, sliced: true, catchesPointer: false);
        var track = f.Rect(box, "track", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(w, h));
        f.Picture(track, f.Sprites.White, new Color(0.12f, 0.13f, 0.16f, 0.9f), catchesPointer: false);
        var bar = f.Rect(track, "fill", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, h));
        f.Picture(bar, f.Sprites.White, UiFactory.Accent, catchesPointer: false);
        var text = f.Label(box, "caption", "", 22, TextAnchor.MiddleCenter, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(w, 30));
        var p = box.AddComponent<ProgressBar>();
        p.fill = bar.GetRectTransform();
        p.caption = text;
        p.width = w;
        box.SetActive(false);
        return p;
    }
}
