using Blockwright.Platform;

namespace Blockwright.UI;

/// <summary>
/// The back key (Escape) walks the panels: on the running game or the title it asks whether to
/// leave (the exit question); anywhere else it steps back to the previous panel, first putting the
/// inventory bar home when it leaves the inventory.
///
/// Escape goes to the rest of the game first. The walk happens in <see cref="LateUpdate"/>, after
/// every behaviour's Update of the frame, so a behaviour with its own use for a press (marked box
/// corners to clear, say) takes it with <c>Input.Consume(Key.Escape)</c> in its Update, and the
/// panels never see that press. An advert on screen takes Escape the same way.
/// </summary>
public sealed class BackKey : Behaviour
{
    /// <summary>The panels it walks; the panel manager on its own object when not set.</summary>
    public ManageUI? panels;

    public override void LateUpdate()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        var ui = panels ?? GetComponent<ManageUI>();
        if (ui == null) return;
        if (ui.curr_pnl == "pnl_running" || ui.curr_pnl == "pnl_title")
        {
            ui.SetPanel("pnl_exit");
            return;
        }
        if (ui.curr_pnl == "pnl_inventory") ui.SetInventoryBarTransform(0);
        ui.SetPanel(ui.prev_pnl);
    }
}
