namespace Blockwright.Platform.UI;

/// <summary>Fades a whole subtree and can make it let pointers through, without touching each widget.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the alpha of every graphic below, nested groups multiplying again.</summary>
    public float alpha = 1f;

    /// <summary>When false nothing in the subtree catches pointers (it still draws).</summary>
    public bool blocksRaycasts = true;

    /// <summary>
    /// Shown and catching pointers only while the last input came from a touch screen. Decided as
    /// the pointers are hit-tested, so the first finger that comes down already reaches the controls.
    /// </summary>
    public bool touchOnly;
}
