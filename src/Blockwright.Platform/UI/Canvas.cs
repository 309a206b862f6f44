using System.Numerics;

namespace Blockwright.Platform.UI;

/// <summary>
/// The root of a screen-space interface. Its children are laid out in canvas units: the canvas is
/// as many units wide and high as the screen has pixels divided by <see cref="scaleFactor"/>, so a
/// layout made for the reference resolution keeps its proportions on any screen.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The screen size the layout was designed for, in pixels.</summary>
    public Vector2 referenceResolution = new(1280, 720);

    /// <summary>0 follows the screen width, 1 the height, values between blend the two (in log space).</summary>
    public float matchWidthOrHeight;

    /// <summary>Canvases draw in ascending order; a higher order is drawn later, on top, and is hit first.</summary>
    public int sortingOrder;

    /// <summary>When false the canvas uses <see cref="constantScaleFactor"/> whatever the screen size.</summary>
    public bool scaleWithScreenSize = true;

    public float constantScaleFactor = 1f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor => ComputeScaleFactor(Engine.Screen.width, Engine.Screen.height);

    /// <summary>The canvas's own size in canvas units.</summary>
    public Vector2 size
    {
        get
        {
            float s = scaleFactor;
            return new Vector2(Engine.Screen.width / s, Engine.Screen.height / s);
        }
    }

    /// <summary>
    /// The scale factor for a screen: the width and height ratios to the reference resolution,
    /// blended in log2 space so that halving one axis and doubling the other cancel out.
    /// </summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (!scaleWithScreenSize) return constantScaleFactor > 0 ? constantScaleFactor : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>True when no ancestor carries a canvas; nested canvases lay out as ordinary elements.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.Parent; t != null; t = t.Parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected internal override void OnAttach() => Engine.Ui.AddCanvas(this);
    protected internal override void OnDetach() => Engine.Ui.RemoveCanvas(this);
}
