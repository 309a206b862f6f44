using System.Numerics;

namespace Blockwright.Platform.UI;

/// <summary>
/// The layout arithmetic of rect transforms, as plain functions: a canvas's space, a child's space
/// from its parent's, and the search for the canvas an element belongs to. Only x and y of the
/// local scale take part; rotations of UI objects are not modelled.
/// </summary>
internal static class RectLayout
{
    public static UiSpace CanvasSpace(Canvas canvas)
    {
        var screen = canvas.Engine.Screen;
        float s = canvas.ComputeScaleFactor(screen.width, screen.height);
        var space = new UiSpace
        {
            origin = Vector2.Zero,
            scale = new Vector2(s, s),
            rect = new UiRect(0, 0, screen.width / s, screen.height / s),
            alpha = 1f,
            blocksRaycasts = true,
        };
        ApplyGroup(canvas.gameObject, ref space);
        return space;
    }

    /// <summary>The space of a child laid out inside its parent's space.</summary>
    public static UiSpace ChildSpace(in UiSpace parent, SceneObject child)
    {
        var rt = child.GetComponent<RectTransform>();
        // An object without a rect transform fills its parent, so plain grouping objects are transparent.
        Vector2 anchorMin = rt?.anchorMin ?? Vector2.Zero;
        Vector2 anchorMax = rt?.anchorMax ?? Vector2.One;
        Vector2 pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        Vector2 anchored = rt?.anchoredPosition ?? Vector2.Zero;
        Vector2 sizeDelta = rt?.sizeDelta ?? Vector2.Zero;

        Vector2 pivotInParent = AnchorReference(parent.rect, anchorMin, anchorMax, pivot) + anchored;
        Vector2 size = (anchorMax - anchorMin) * parent.rect.size + sizeDelta;
        var local = child.transform.localScale;
        var space = new UiSpace
        {
            origin = parent.origin + pivotInParent * parent.scale,
            scale = parent.scale * new Vector2(local.X, local.Y),
            rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y),
            alpha = parent.alpha,
            blocksRaycasts = parent.blocksRaycasts,
        };
        ApplyGroup(child, ref space);
        return space;
    }

    /// <summary>
    /// The point of the parent's rectangle that anchoredPosition is measured from: the anchor box
    /// (anchorMin..anchorMax of the parent) sampled at the pivot, so a stretched element with a
    /// zero anchored position sits exactly in its anchor box.
    /// </summary>
    public static Vector2 AnchorReference(in UiRect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot) =>
        parentRect.min + (anchorMin + (anchorMax - anchorMin) * pivot) * parentRect.size;

    /// <summary>The outermost canvas above (or on) the object, or null when it is not part of a screen interface.</summary>
    public static Canvas? RootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.Parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    public static bool TryGetSpace(Transform t, out UiSpace space)
    {
        var canvas = RootCanvas(t);
        if (canvas == null)
        {
            space = default;
            return false;
        }
        space = SpaceBelow(t, canvas.transform);
        return true;
    }

    private static UiSpace SpaceBelow(Transform t, Transform canvas) =>
        t == canvas ? CanvasSpace(canvas.gameObject.GetComponent<Canvas>()!) : ChildSpace(SpaceBelow(t.Parent!, canvas), t.gameObject);

    private static void ApplyGroup(SceneObject o, ref UiSpace space)
    {
        var group = o.GetComponent<CanvasGroup>();
        if (group == null) return;
        space.alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (!group.blocksRaycasts) space.blocksRaycasts = false;
        if (group.touchOnly && !o.Engine.Input.touchActive)
        {
            space.alpha = 0f;
            space.blocksRaycasts = false;
        }
    }
}
