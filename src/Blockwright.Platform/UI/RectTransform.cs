using System.Numerics;

namespace Blockwright.Platform.UI;

/// <summary>
/// The placement of a UI element inside its parent's rectangle, beside the object's Transform.
/// Anchors are fractions of the parent's rectangle, the pivot a fraction of the element's own;
/// <see cref="anchoredPosition"/> is the pivot's offset from the anchor reference point and
/// <see cref="sizeDelta"/> what the element adds to the size of its anchor box, both in canvas
/// units. The object's <c>transform.localScale</c> scales the element about its pivot, children
/// included, so an x-scale of −1 mirrors a whole group. The Transform's position and rotation are
/// not used by the interface.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    // The pivot's screen position taken just before a keep-placement re-parenting.
    [NotCloned] private Vector2? pendingScreenPivot;

    public Vector3 localScale
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    /// <summary>The canvas whose screen this element is drawn on, or null.</summary>
    public Canvas? canvas => RectLayout.RootCanvas(transform);

    /// <summary>The element's rectangle in its own units, relative to its pivot.</summary>
    public UiRect rect => RectLayout.TryGetSpace(transform, out var s)
        ? s.rect
        : new UiRect(-pivot.X * sizeDelta.X, -pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);

    /// <summary>The rectangle on screen in pixels (origin bottom-left, y up); false when not under a canvas.</summary>
    public bool TryGetScreenRect(out UiRect screenRect)
    {
        if (RectLayout.TryGetSpace(transform, out var s))
        {
            screenRect = s.ScreenRect;
            return true;
        }
        screenRect = default;
        return false;
    }

    /// <summary>The rectangle on screen in pixels; an empty rectangle when not under a canvas.</summary>
    public UiRect GetScreenRect() => TryGetScreenRect(out var r) ? r : default;

    /// <summary>True when the accumulated x scale is negative: the element is drawn mirrored.</summary>
    public bool isMirroredX => RectLayout.TryGetSpace(transform, out var s) && s.scale.X < 0;

    /// <summary>
    /// The pivot's position on screen in pixels. Setting it moves the element by changing its
    /// anchored position (an element outside every canvas takes the value as anchored position).
    /// </summary>
    public Vector2 position
    {
        get => RectLayout.TryGetSpace(transform, out var s) ? s.origin : anchoredPosition;
        set
        {
            if (!PlacePivotAt(value)) anchoredPosition = value;
        }
    }

    /// <summary>Same as <c>transform.SetParent</c>: with worldPositionStays the element keeps its place on screen.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true) => transform.SetParent(parent, worldPositionStays);

    /// <summary>Fills the parent's rectangle exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>A fixed-size element pinned to one point of its parent (anchorMin = anchorMax = anchor).</summary>
    public void Place(Vector2 anchor, Vector2 pivotPoint, Vector2 anchoredPos, Vector2 size)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotPoint;
        anchoredPosition = anchoredPos;
        sizeDelta = size;
    }

    protected internal override void OnParentChanging(bool worldPositionStays)
    {
        pendingScreenPivot = worldPositionStays && RectLayout.TryGetSpace(transform, out var s) ? s.origin : null;
    }

    protected internal override void OnParentChanged()
    {
        // With no screen place before the move (it was outside every canvas) the anchored values stay,
        // which is what a freshly cloned element expects when it is put under a canvas.
        if (pendingScreenPivot is { } screenPivot) PlacePivotAt(screenPivot);
        pendingScreenPivot = null;
    }

    private bool PlacePivotAt(Vector2 screenPivot)
    {
        var parent = transform.Parent;
        if (parent == null || !RectLayout.TryGetSpace(parent, out var ps)) return false;
        Vector2 pivotInParent = ps.ScreenToLocal(screenPivot);
        anchoredPosition = pivotInParent - RectLayout.AnchorReference(ps.rect, anchorMin, anchorMax, pivot);
        return true;
    }
}
