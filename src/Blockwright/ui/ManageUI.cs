using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// Shows one full-screen panel at a time by name, remembers the one before it for a back step,
/// fills the message panel and moves the inventory bar between its places.
/// </summary>
public sealed class ManageUI : Behaviour
{
    public Text? message;
    public Vector2 v_off = new(1100, 0);
    public Vector2 v_on = new(0, 0);
    public string prev_pnl = "pnl_title";
    public string curr_pnl = "pnl_title";
    public List<SceneObject> panels = new();
    public SceneObject[] inventory_bar_parents = Array.Empty<SceneObject>();
    public SceneObject? inventory_bar;

    public override void Awake()
    {
        if (GlobalVars.first_launch)
        {
            SetPanel("pnl_title");
            GlobalVars.first_launch = false;
        }
    }

    /// <summary>Shows the panel of that name and hides the others; an unknown name hides them all.</summary>
    public void SetPanel(string pnl_name)
    {
        prev_pnl = curr_pnl;
        curr_pnl = pnl_name;
        foreach (var panel in panels)
        {
            bool on = panel.name == pnl_name;
            panel.GetRectTransform().anchoredPosition = on ? v_on : v_off;
            panel.SetActive(on);
        }
    }

    /// <summary>Back to the panel shown before the current one.</summary>
    public void SetPrevPanel() => SetPanel(prev_pnl);

    public void SetMessage(string str)
    {
        if (message != null) message.text = str;
        SetPanel("pnl_message");
    }

    /// <summary>Moves the inventory bar under place i, keeping its local placement.</summary>
    public void SetInventoryBarTransform(int i)
    {
        if (inventory_bar == null || i < 0 || i >= inventory_bar_parents.Length)
        {
            Log.Write($"no inventory bar place {i}");
            return;
        }
        inventory_bar.transform.SetParent(inventory_bar_parents[i].transform, false);
    }
}
