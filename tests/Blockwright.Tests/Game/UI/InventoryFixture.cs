using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Tests.Support;
using Blockwright.UI;

namespace Blockwright.Tests.Game.UI;

/// <summary>The real game with its inventory, and a hand that presses keys and drags entries as a player does.</summary>
internal sealed class InventoryFixture : IDisposable
{
    public readonly GameSceneFixture Game;

    /// <summary>A point of the dimmed screen around the inventory window: no box there.</summary>
    public static readonly Vector2 Outside = new(60, 360);

    public InventoryFixture(Action<Engine>? beforeBoot = null) => Game = new GameSceneFixture(beforeBoot);

    public Engine Engine => Game.Engine;
    public ManageUI Panels => Game.Panels;

    /// <summary>Shows the running panel (no world needed) and opens the inventory with E.</summary>
    public void Open()
    {
        if (Panels.curr_pnl != "pnl_running") Panels.SetPanel("pnl_running");
        Game.Host.Frames(1);
        Tap(Key.E);
        Assert.Equal("pnl_inventory", Panels.curr_pnl);
    }

    public void Tap(Key key) => Game.Tap(key);

    public InventoryBox Box(string name) => Game.Object(name).GetComponent<InventoryBox>()!;

    /// <summary>Box boxName of the row (or slot) rowName.</summary>
    public InventoryBox Box(string rowName, string boxName) =>
        Game.Object(rowName).transform.Find(boxName)!.gameObject.GetComponent<InventoryBox>()!;

    public static Vector2 Centre(InventoryBox box) => box.GetRectTransform().GetScreenRect().center;

    /// <summary>Every entry resting in the box (a box should never hold more than one).</summary>
    public static List<InventoryItem> Entries(InventoryBox box) =>
        box.transform.Children.Select(c => c.gameObject).Where(o => !o.IsDestroyed)
            .Select(o => o.GetComponent<InventoryItem>()).OfType<InventoryItem>().ToList();

    /// <summary>
    /// Presses at from, moves to to in steps (one frame each) and releases there. midway runs while
    /// the pointer is half-way, still down. A touch is lifted by taking it away, as the host does.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int pointer = Input.MouseId, Action? midway = null)
    {
        var input = Engine.Input;
        if (pointer == Input.MouseId)
        {
            input.SetPointer(pointer, from, false);
            Game.Host.Frames(1);
        }
        input.SetPointer(pointer, from, true);
        Game.Host.Frames(1);
        const int steps = 6;
        for (int i = 1; i <= steps; i++)
        {
            input.SetPointer(pointer, Vector2.Lerp(from, to, i / (float)steps), true);
            Game.Host.Frames(1);
            if (i == steps / 2) midway?.Invoke();
        }
        Release(pointer, to);
    }

    public void Click(Vector2 at, int pointer = Input.MouseId)
    {
        Engine.Input.SetPointer(pointer, at, true);
        Game.Host.Frames(1);
        Release(pointer, at);
    }

    private void Release(int pointer, Vector2 at)
    {
        if (pointer == Input.MouseId) Engine.Input.SetPointer(pointer, at, false);
        else Engine.Input.RemovePointer(pointer);
        Game.Host.Frames(1);
    }

    public void Dispose() => Game.Dispose();
}
