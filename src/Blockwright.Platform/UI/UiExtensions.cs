namespace Blockwright.Platform.UI;

/// <summary>Reaching an object's rect transform the way game code expects every UI object to have one.</summary>
public static class UiExtensions
{
    /// <summary>
    /// The object's rect transform. An object that has none lays out as if it filled its parent,
    /// so the one added here starts with exactly those values and asking never moves anything.
    /// </summary>
    public static RectTransform GetRectTransform(this SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt != null) return rt;
        rt = new RectTransform();
        rt.Stretch();
        o.AddComponent(rt);
        return rt;
    }

    public static RectTransform GetRectTransform(this Component c) => c.gameObject.GetRectTransform();

    public static RectTransform GetRectTransform(this Transform t) => t.gameObject.GetRectTransform();
}
