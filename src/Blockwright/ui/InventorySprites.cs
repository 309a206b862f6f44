using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.UI;

/// <summary>
/// Paints the inventory's own sprites into one small texture: the frame of a box, the same frame lit
/// for the box under the pointer, the ring that marks the quick block in use, and the icon of the
/// control that opens the inventory, released and pressed.
/// </summary>
public sealed class InventorySprites
{
    private const int Cell = ControlSprites.Cell;

    public Texture Texture { get; }
    public Sprite Frame { get; }
    public Sprite FrameLit { get; }
    public Sprite Current { get; }
    public Sprite Icon { get; }
    public Sprite IconPressed { get; }

    private InventorySprites(Texture texture)
    {
        Texture = texture;
        Frame = new Sprite(texture, 0, 0, Cell, Cell, border: 14);
        FrameLit = new Sprite(texture, Cell, 0, Cell, Cell, border: 14);
        Current = new Sprite(texture, 2 * Cell, 0, Cell, Cell, border: 14);
        Icon = new Sprite(texture, 3 * Cell, 0, Cell, Cell, border: 18);
        IconPressed = new Sprite(texture, 4 * Cell, 0, Cell, Cell, border: 18);
    }

    public static InventorySprites Paint()
    {
        var tex = new Texture("inventory", 5 * Cell, Cell) { pointFilter = false };
        // A box reads as a dark well with a thin rim; the lit one has a bright gold rim.
        ControlSprites.RoundRect(tex, 0, 0, Cell, Cell, 10, 2, (14, 18, 26, 190), (150, 165, 190, 220));
        ControlSprites.RoundRect(tex, Cell, 0, Cell, Cell, 10, 4, (40, 44, 40, 210), (255, 215, 90, 255));
        // The current quick block: a ring only, so the entry inside stays fully visible.
        ControlSprites.RoundRect(tex, 2 * Cell, 0, Cell, Cell, 10, 5, (0, 0, 0, 0), (255, 255, 255, 255));
        PaintIcon(tex, 3 * Cell, pressed: false);
        PaintIcon(tex, 4 * Cell, pressed: true);
        tex.MarkChanged();
        return new InventorySprites(tex);
    }

    /// <summary>The inventory control: a button face with a grid of four boxes on it.</summary>
    private static void PaintIcon(Texture tex, int ox, bool pressed)
    {
        var face = pressed ? (r: 250, g: 200, b: 80, a: 235) : (r: 30, g: 36, b: 48, a: 150);
        var rim = pressed ? (r: 255, g: 245, b: 210, a: 255) : (r: 220, g: 230, b: 240, a: 200);
        ControlSprites.RoundRect(tex, ox, 0, Cell, Cell, 16, 3, face, rim);
        var glyph = pressed ? (r: 40, g: 30, b: 10, a: 255) : (r: 240, g: 244, b: 250, a: 235);
        const float c = Cell / 2f;
        foreach (var (x, y) in new[] { (c - 16f, c - 16f), (c + 2f, c - 16f), (c - 16f, c + 2f), (c + 2f, c + 2f) })
            ControlSprites.FillPolygon(tex, ox, 0, ControlSprites.Rect(x, y, 14, 14), glyph);
    }
}
