using System.Numerics;

namespace Blockwright.Platform.UI;

/// <summary>
/// An axis-aligned rectangle: (x, y) is the corner with the smallest coordinates, width and height
/// are not negative. In screen space that is the bottom-left corner (origin bottom-left, y up).
/// </summary>
public struct UiRect
{
    public float x, y, width, height;

    public UiRect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>Half-open on the far edges, so a point on a border shared by two neighbours hits only one.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public static UiRect FromCorners(Vector2 a, Vector2 b)
    {
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        return new UiRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    public override readonly string ToString() => $"(x {x:0.###}, y {y:0.###}, w {width:0.###}, h {height:0.###})";
}
