using System.Numerics;

namespace Blockwright.Platform.UI;

/// <summary>
/// Where an element's local units land on screen: a point p of its local space (origin at its
/// pivot) lies at <c>origin + p * scale</c> in screen pixels. A negative scale component mirrors
/// the element and everything below it. <see cref="rect"/> is the element's own rectangle in
/// local units, relative to its pivot.
/// </summary>
internal struct UiSpace
{
    public Vector2 origin;
    public Vector2 scale;
    public UiRect rect;
    public float alpha;
    public bool blocksRaycasts;

    public readonly UiRect ScreenRect => UiRect.FromCorners(origin + rect.min * scale, origin + rect.max * scale);

    public readonly Vector2 ScreenToLocal(Vector2 screen) => new(
        scale.X == 0 ? 0 : (screen.X - origin.X) / scale.X,
        scale.Y == 0 ? 0 : (screen.Y - origin.Y) / scale.Y);
}
