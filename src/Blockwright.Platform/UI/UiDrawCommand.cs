namespace Blockwright.Platform.UI;

/// <summary>
/// One thing for the renderer to draw, in the order the list gives (later commands on top).
///
/// Coordinates:
/// - <see cref="x"/>, <see cref="y"/>, <see cref="width"/>, <see cref="height"/> are in screen pixels
///   with the origin at the BOTTOM-LEFT of the screen and y growing UP; (x, y) is the rectangle's
///   bottom-left corner and width, height are never negative. A renderer with a top-left origin draws
///   at top = screenHeight − (y + height).
/// - The rectangle is already where the element shows: when a parent is mirrored the rectangle has been
///   moved to its mirrored place, and <see cref="mirrorX"/> (<see cref="mirrorY"/>) says the content is
///   flipped left-right (top-bottom).
/// - <see cref="u0"/>, <see cref="v0"/>, <see cref="u1"/>, <see cref="v1"/> are normalised texture
///   coordinates (0..1 across the whole texture) with v measured from the TOP row of the texture, the
///   way <see cref="Texture.pixels"/> is stored. They are given as seen on screen: (u0, v0) belongs at
///   the rectangle's top-left corner and (u1, v1) at its bottom-right corner. Flips are already folded
///   in (a mirrored image has u0 &gt; u1), so a renderer maps them as given; with a pixel source rectangle
///   (u0·W, v0·H, (u1−u0)·W, (v1−v0)·H) a negative width or height means "flip".
/// - Nine-slice (<see cref="sliced"/>): the outer band of the rectangle, <see cref="borderX"/> pixels on
///   the left and right and <see cref="borderY"/> pixels on the top and bottom, shows the outer
///   <see cref="borderU"/> (horizontally) and <see cref="borderV"/> (vertically) of the uv rectangle
///   unstretched along the band; the corners are fixed, edges stretch one way, the middle both ways.
///   The borders are already shrunk to fit when the rectangle is smaller than two borders.
/// - <see cref="color"/> multiplies the texture (or is the fill when the texture is null); it already
///   includes canvas-group alpha and a button's press tint. Channels are 0..1.
/// - Text: <see cref="text"/> is drawn inside the rectangle at <see cref="fontSize"/> screen pixels (the
///   height of a line), wrapped at word boundaries to the rectangle's width, lines broken at '\n',
///   placed by <see cref="alignment"/>. With <see cref="bestFit"/> the renderer picks the largest size
///   between <see cref="minFontSize"/> and <see cref="maxFontSize"/> (screen pixels) at which the text
///   fits the rectangle. A renderer may draw mirrored text unmirrored to keep it readable.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    public float x, y, width, height;
    public bool mirrorX, mirrorY;
    public Texture? texture;
    public float u0, v0, u1, v1;
    public bool sliced;
    public float borderX, borderY;
    public float borderU, borderV;
    public Color color;
    public string? text;
    public float fontSize;
    public TextAnchor alignment;
    public bool bestFit;
    public float minFontSize, maxFontSize;
    /// <summary>The widget that made the command (for debugging and tests).</summary>
    public Graphic graphic;

    public readonly UiRect rect => new(x, y, width, height);
}
