namespace Blockwright.Platform.UI;

/// <summary>Shows a rectangle of a texture, such as one tile of the block atlas.</summary>
public class RawImage : Graphic
{
    public Texture? texture;

    /// <summary>
    /// The part of the texture shown, normalised: x, y of its lower-left corner and its width and
    /// height, with y measured from the BOTTOM of the texture (as block texture coordinates are).
    /// </summary>
    public UiRect uvRect = new(0, 0, 1, 1);

    internal override bool Fill(ref UiDrawCommand cmd, in UiSpace space)
    {
        cmd.kind = UiDrawKind.RawImage;
        cmd.texture = texture;
        // Texture rows are stored top first, so bottom-up y turns into top-down v here.
        SetUv(ref cmd, uvRect.x, 1f - (uvRect.y + uvRect.height), uvRect.x + uvRect.width, 1f - uvRect.y);
        return true;
    }
}
