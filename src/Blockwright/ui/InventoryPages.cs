using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>Shows one page of the inventory at a time; the tab of the page shown looks pressed.</summary>
public sealed class InventoryPages : Behaviour
{
    public List<SceneObject> pages = new();
    public List<Image> tabs = new();
    public Sprite? tab_released;
    public Sprite? tab_pressed;
    public int current;

    public void SetPage(int page)
    {
        if (page < 0 || page >= pages.Count) return;
        current = page;
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == page);
        for (int i = 0; i < tabs.Count; i++)
        {
            var sprite = i == page ? tab_pressed : tab_released;
            if (sprite != null) tabs[i].sprite = sprite;
        }
    }
}
