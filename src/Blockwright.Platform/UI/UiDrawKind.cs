namespace Blockwright.Platform.UI;

/// <summary>What a draw command paints.</summary>
public enum UiDrawKind
{
    /// <summary>A sprite of a texture, or a plain colour quad when the texture is null; may be nine-sliced.</summary>
    Image,
    /// <summary>A rectangle of a texture (or a colour quad when the texture is null).</summary>
    RawImage,
    /// <summary>A text string laid out in the rectangle.</summary>
    Text,
}
