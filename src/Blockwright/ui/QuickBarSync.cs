using Blockwright.Editing;
using Blockwright.Platform;

namespace Blockwright.UI;

/// <summary>
/// Keeps the quick bar's block entries showing the blocks their digit keys stand for: a middle
/// click that picks a block from the world into a slot changes the key, and the box must show it.
/// Object entries and empty boxes are left as they are.
/// </summary>
public sealed class QuickBarSync : Behaviour
{
    /// <summary>The quick-bar boxes in key order.</summary>
    public List<InventoryBox> boxes = new();

    public override void LateUpdate()
    {
        var builder = MyBuilder.instance;
        if (builder == null) return;
        for (int i = 0; i < boxes.Count && i < builder.block_nums.Length; i++)
        {
            var entry = boxes[i] != null ? boxes[i].Entry : null;
            int block = builder.block_nums[i];
            if (entry == null || entry.standalone || entry.drag || block <= 0 || entry.num == block) continue;
            entry.num = block;
            entry.SetUV();
        }
    }
}
