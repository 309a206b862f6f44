using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.UI;

/// <summary>
/// The inventory's drag state: the entry being dragged, where dragged entries are carried (above
/// every panel, so nothing hides the one in the hand) and the box under the pointer.
/// </summary>
public sealed class InventoryManager : Behaviour
{
    public SceneObject? curr_drag_item;
    /// <summary>The parent of an entry while it is dragged.</summary>
    public SceneObject? drag_anchor;
    public InventoryBox? hovering_over_box;
    /// <summary>Names the entry under the pointer.</summary>
    public EntryName? entry_name;

    public static InventoryManager? instance => Singleton<InventoryManager>.Current;

    public override void Awake() => Singleton<InventoryManager>.Claim(this);

    public override void OnDestroy() => Singleton<InventoryManager>.Release(this);
}
