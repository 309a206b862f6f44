// Draws the game's screen interface over the 3D view (for now only a crosshair; see below).
using Blockwright.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Blockwright.Desktop;

/// <summary>
/// PLACEHOLDER until the UI layer lands: it will walk <c>engine.Ui.BuildDrawList</c> (screen-space
/// rectangles in pixels with the origin bottom-left, textured with uv rects whose v runs from the
/// top, tinted, texts with size and alignment, a mirrorX flag) and draw each command here. Until
/// then it marks the screen centre, where the aim ray goes, so the 3D view can be judged.
/// </summary>
public sealed class UiRenderer
{
    public void Draw(Engine engine)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        int cx = w / 2, cy = h / 2;
        var shade = new Color(0, 0, 0, 110);
        var ink = new Color(255, 255, 255, 230);
        Raylib.DrawRectangle(cx - 9, cy - 2, 18, 4, shade);
        Raylib.DrawRectangle(cx - 2, cy - 9, 4, 18, shade);
        Raylib.DrawRectangle(cx - 8, cy - 1, 16, 2, ink);
        Raylib.DrawRectangle(cx - 1, cy - 8, 2, 16, ink);
    }
}
