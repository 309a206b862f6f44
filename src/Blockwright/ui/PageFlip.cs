using System.Globalization;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>Shows one of its pages at a time, stepped forward and back, and names the page shown ("keys 2 / 4").</summary>
public sealed class PageFlip : Behaviour
{
    public List<SceneObject> pages = new();
    public Text? label;
    public string caption = "page";
    public int current;

    public void Show(int page)
    {
        if (pages.Count == 0) return;
        current = Math.Clamp(page, 0, pages.Count - 1);
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == current);
        if (label != null) label.text = string.Format(CultureInfo.InvariantCulture, "{0} {1} / {2}", caption, current + 1, pages.Count);
    }

    /// <summary>The next page; after the last comes the first.</summary>
    public void Next() => Show(pages.Count == 0 ? 0 : (current + 1) % pages.Count);

    /// <summary>The page before; before the first comes the last.</summary>
    public void Previous() => Show(pages.Count == 0 ? 0 : (current - 1 + pages.Count) % pages.Count);
}
