using Blockwright.Platform;

namespace Blockwright.UI;

/// <summary>
/// Opens the inventory from the running game and closes it again: its control on the running panel,
/// or E or Tab. Opening moves the quick bar into the inventory panel; closing puts it back at the
/// bottom of the game screen and returns to the panel shown before, as the back key does.
/// </summary>
public sealed class InventoryToggle : Behaviour
{
    public ManageUI? ui;

    public const string InventoryPanel = "pnl_inventory";
    public const string RunningPanel = "pnl_running";
    /// <summary>The places of the quick bar: under the running panel, and inside the inventory.</summary>
    public const int BarInGame = 0, BarInInventory = 1;

    public override void Update()
    {
        if (!Input.GetKeyDown(Key.E) && !Input.GetKeyDown(Key.Tab)) return;
        if (ui == null) return;
        if (ui.curr_pnl == RunningPanel) Open();
        else if (ui.curr_pnl == InventoryPanel) Close();
    }

    public void Open()
    {
        if (ui == null || ui.curr_pnl == InventoryPanel) return;
        ui.SetPanel(InventoryPanel);
        ui.SetInventoryBarTransform(BarInInventory);
    }

    public void Close()
    {
        if (ui == null || ui.curr_pnl != InventoryPanel) return;
        ui.SetInventoryBarTransform(BarInGame);
        ui.SetPanel(ui.prev_pnl);
    }
}
