// The dark rim drawn around light interface text, so it reads over snow, sky and water alike.
using GameColor = Blockwright.Platform.Color;

namespace Blockwright.Desktop;

/// <summary>
/// A light text is drawn first eight times in a dark colour, one font pixel off in every direction,
/// then in its own colour on top: a one-pixel rim that keeps it readable over any bright ground.
/// Dark texts (a shadow drawn on purpose, ink on a light control) are left as they are. The rim
/// fades with the text.
/// </summary>
public static class TextOutline
{
    public static readonly GameColor Rim = new(0.03f, 0.04f, 0.07f);
    /// <summary>Faces lighter than this (relative luminance) get a rim.</summary>
    public const float LightFace = 0.4f;

    /// <summary>The eight directions of the rim, in font pixels.</summary>
    public static ReadOnlySpan<sbyte> Offsets => [-1, -1, 0, -1, 1, -1, -1, 0, 1, 0, -1, 1, 0, 1, 1, 1];

    /// <summary>The rim's colour for a face, or null when the face is dark enough to need none.</summary>
    public static GameColor? For(GameColor face)
    {
        float luminance = 0.2126f * face.r + 0.7152f * face.g + 0.0722f * face.b;
        if (luminance < LightFace || face.a <= 0f) return null;
        var rim = Rim;
        rim.a = face.a * 0.9f;
        return rim;
    }
}
