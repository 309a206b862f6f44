using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// Rings the quick-bar box of the quick block in use, the one the wheel or a digit key chose last,
/// so the bar itself says which block a click in the world puts down. No ring until one is chosen.
/// </summary>
public sealed class QuickBarCurrent : Behaviour
{
    /// <summary>The ring, a sibling of the boxes drawn over them.</summary>
    public SceneObject? ring;
    /// <summary>The quick-bar boxes in key order.</summary>
    public List<InventoryBox> boxes = new();
    /// <summary>Knows the slot in use; found in the scene when not set.</summary>
    public ClickBuild? clicks;

    public override void Start() => clicks ??= Engine.Scene.FindObjectOfType<ClickBuild>();

    public override void LateUpdate()
    {
        if (ring == null) return;
        int slot = clicks?.slot ?? -1;
        bool shown = slot >= 0 && slot < boxes.Count;
        if (ring.activeSelf != shown) ring.SetActive(shown);
        if (shown) ring.GetRectTransform().anchoredPosition = boxes[slot].GetRectTransform().anchoredPosition;
    }
}
