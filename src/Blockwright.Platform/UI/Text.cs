namespace Blockwright.Platform.UI;

/// <summary>A text label; sizes are in canvas units (reference pixels) and scale with the canvas.</summary>
public class Text : Graphic
{
    public string text = "";
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Lets the renderer shrink or grow the text between minSize and maxSize to fit the rectangle.</summary>
    public bool bestFit;
    public int minSize = 10;
    public int maxSize = 40;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f);

    internal override bool Fill(ref UiDrawCommand cmd, in UiSpace space)
    {
        if (string.IsNullOrEmpty(text)) return false;
        float unit = MathF.Abs(space.scale.Y);
        cmd.kind = UiDrawKind.Text;
        cmd.text = text;
        cmd.fontSize = fontSize * unit;
        cmd.alignment = alignment;
        cmd.bestFit = bestFit;
        cmd.minFontSize = minSize * unit;
        cmd.maxFontSize = maxSize * unit;
        SetUv(ref cmd, 0, 0, 1, 1);
        return true;
    }
}
