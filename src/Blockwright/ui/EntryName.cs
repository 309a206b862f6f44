using System.Numerics;
using Blockwright.Core;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// A small dark tag above the inventory entry under the pointer, naming its block or thing, so the
/// pages of tiles can be read. It hides when the pointer leaves the entry or lifts it.
/// </summary>
public sealed class EntryName : Behaviour
{
    /// <summary>The tag: a dark plate drawn above every panel, with the text as its child.</summary>
    public SceneObject? plate;
    public Text? text;
    /// <summary>Gap between the entry's top and the tag, in screen pixels.</summary>
    public float gap = 6;

    private InventoryItem? shown;

    public override void Start()
    {
        if (plate != null) plate.SetActive(false);
    }

    public void Show(InventoryItem item)
    {
        if (plate == null || text == null) return;
        string name = NameOf(item.standalone, item.num, GameCore.instance?.block_names, ObjectManager.instance?.standalone_objects);
        if (name.Length == 0) return;
        shown = item;
        text.text = name;
        plate.SetActive(true);
        var rect = item.GetRectTransform().GetScreenRect();
        plate.GetRectTransform().position = new Vector2(rect.center.X, rect.max.Y + gap);
    }

    public void Hide(InventoryItem item)
    {
        if (shown != item) return;
        shown = null;
        if (plate != null) plate.SetActive(false);
    }

    public override void LateUpdate()
    {
        // An entry that went away (thrown out, its panel closed) takes its tag with it.
        if (shown != null && (shown.gameObject.IsDestroyed || !shown.gameObject.activeInHierarchy)) Hide(shown);
    }

    /// <summary>The name players read for a block id or a template number, underscores as blanks; empty when it names nothing.</summary>
    public static string NameOf(bool standalone, int num, IReadOnlyList<string>? blockNames, IReadOnlyList<SceneObject>? catalogue)
    {
        string? name = null;
        if (!standalone && blockNames != null && num > 0 && num < blockNames.Count) name = blockNames[num];
        if (standalone && catalogue != null && num >= 1 && num <= catalogue.Count) name = catalogue[num - 1].name;
        return name?.Replace('_', ' ') ?? "";
    }
}
