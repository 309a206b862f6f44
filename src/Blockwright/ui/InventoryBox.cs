using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// A box of the inventory that holds at most one entry. A generating box hands out copies of its
/// entry; a quick-bar box stands for one of the builder's six digit keys.
/// </summary>
public sealed class InventoryBox : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Numbers its entry from the names of the layout and replaces it when it is dragged away.</summary>
    public bool generate;
    /// <summary>In the quick bar: which of the six digit keys this box stands for.</summary>
    public int index;
    public bool is_bottom_stripe;

    public override void Start()
    {
        if (!is_bottom_stripe) return;
        var entry = Entry;
        if (entry != null) SetDigitKey(entry);
    }

    /// <summary>The entry resting in this box, or null.</summary>
    public InventoryItem? Entry
    {
        get
        {
            var children = transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var item = children[i].gameObject.GetComponent<InventoryItem>();
                if (item != null && !children[i].gameObject.IsDestroyed) return item;
            }
            return null;
        }
    }

    /// <summary>
    /// The digit key of this quick-bar box places the entry's block. An object entry leaves the key
    /// as it was: the key places blocks, and a template number read as a block would put down
    /// some unrelated block.
    /// </summary>
    public void SetDigitKey(InventoryItem entry)
    {
        var builder = MyBuilder.instance;
        if (builder == null || entry.standalone || index < 0 || index >= builder.block_nums.Length) return;
        builder.block_nums[index] = entry.num;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        var manager = InventoryManager.instance;
        if (manager != null) manager.hovering_over_box = this;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        var manager = InventoryManager.instance;
        if (manager != null) manager.hovering_over_box = null;
    }
}
