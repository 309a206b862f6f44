// Draws the game's screen interface over the 3D view from the UI layer's draw list.
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Raylib_cs;
using GameColor = Blockwright.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Blockwright.Desktop;

/// <summary>
/// Turns <see cref="UiSystem.BuildDrawList"/> into Raylib quads and texts. Commands come bottom-up
/// (origin bottom-left); Raylib draws top-down, so rectangles are flipped here. Texture coordinates
/// arrive as they belong on screen (top-left, bottom-right, flips folded in) and are used as given.
/// Texts use Raylib's built-in font, light ones with a dark rim (<see cref="TextOutline"/>); layouts
/// are cached per widget, so a steady interface draws without allocating.
/// </summary>
public sealed class UiRenderer
{
    private const int LayoutGraceFrames = 120;

    private readonly TextureCache textures;
    private readonly List<UiDrawCommand> commands = new();
    private readonly Dictionary<Graphic, TextLayout> layouts = new();
    private readonly List<Graphic> stale = new();
    private readonly Font font;
    private long frame;

    public UiRenderer(TextureCache textures)
    {
        this.textures = textures;
        font = Raylib.GetFontDefault();
        // The built-in font is a small bitmap drawn at whole multiples of its size: sharp pixels.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
    }

    public void Draw(Engine engine)
    {
        frame++;
        int screenH = Raylib.GetScreenHeight();
        engine.Ui.BuildDrawList(commands);
        for (int i = 0; i < commands.Count; i++)
        {
            var cmd = commands[i];
            float top = screenH - (cmd.y + cmd.height);
            if (cmd.kind == UiDrawKind.Text) DrawText(cmd, top);
            else if (cmd.texture == null) DrawQuad(0, cmd.x, top, cmd.width, cmd.height, 0, 0, 1, 1, cmd.color);
            else
            {
                uint id = textures.Get(cmd.texture).Id;
                if (cmd.sliced) DrawSliced(id, cmd, top);
                else DrawQuad(id, cmd.x, top, cmd.width, cmd.height, cmd.u0, cmd.v0, cmd.u1, cmd.v1, cmd.color);
            }
        }
        if (frame % 60 == 0) EvictLayouts();
    }

    /// <summary>Nine cells: fixed corners, edges stretched one way, the middle both ways.</summary>
    private static void DrawSliced(uint id, in UiDrawCommand cmd, float top)
    {
        float su = Math.Sign(cmd.u1 - cmd.u0), sv = Math.Sign(cmd.v1 - cmd.v0);
        Span<float> xs = [cmd.x, cmd.x + cmd.borderX, cmd.x + cmd.width - cmd.borderX, cmd.x + cmd.width];
        Span<float> ys = [top, top + cmd.borderY, top + cmd.height - cmd.borderY, top + cmd.height];
        Span<float> us = [cmd.u0, cmd.u0 + su * cmd.borderU, cmd.u1 - su * cmd.borderU, cmd.u1];
        Span<float> vs = [cmd.v0, cmd.v0 + sv * cmd.borderV, cmd.v1 - sv * cmd.borderV, cmd.v1];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            float w = xs[col + 1] - xs[col], h = ys[row + 1] - ys[row];
            if (w <= 0 || h <= 0) continue;
            DrawQuad(id, xs[col], ys[row], w, h, us[col], vs[row], us[col + 1], vs[row + 1], cmd.color);
        }
    }

    /// <summary>A screen quad, top-left origin, with (ua, va) at its top-left and (ub, vb) at its bottom-right corner.</summary>
    private static void DrawQuad(uint textureId, float x, float y, float w, float h, float ua, float va, float ub, float vb, GameColor c)
    {
        if (w <= 0 || h <= 0) return;
        var col = ToRl(c);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(ua, va);
        Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(ua, vb);
        Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(ub, vb);
        Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(ub, va);
        Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe void DrawText(in UiDrawCommand cmd, float top)
    {
        if (string.IsNullOrEmpty(cmd.text)) return;
        if (!layouts.TryGetValue(cmd.graphic, out var layout))
        {
            layout = new TextLayout();
            layouts[cmd.graphic] = layout;
        }
        layout.lastUsedFrame = frame;
        layout.Update(font, cmd);

        float size = layout.size, spacing = TextLayout.Spacing(font, size);
        float blockH = layout.lines.Count * size;
        int a = (int)cmd.alignment;
        int vertical = a / 3, horizontal = a % 3; // upper/middle/lower, left/center/right
        float y = vertical switch
        {
            0 => top,
            1 => top + (cmd.height - blockH) * 0.5f,
            _ => top + cmd.height - blockH,
        };
        var col = ToRl(cmd.color);
        var rim = TextOutline.For(cmd.color) is { } r ? ToRl(r) : (RlColor?)null;
        float pixel = size / Math.Max(1, font.BaseSize);
        var offsets = TextOutline.Offsets;
        for (int i = 0; i < layout.lines.Count; i++, y += size)
        {
            float w = layout.widths[i];
            float x = horizontal switch
            {
                0 => cmd.x,
                1 => cmd.x + (cmd.width - w) * 0.5f,
                _ => cmd.x + cmd.width - w,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            fixed (byte* p = layout.lines[i])
            {
                if (rim is { } rimColor)
                    for (int k = 0; k < offsets.Length; k += 2)
                        Raylib.DrawTextEx(font, (sbyte*)p, at + new Vector2(offsets[k], offsets[k + 1]) * pixel, size, spacing, rimColor);
                Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, col);
            }
        }
    }

    private void EvictLayouts()
    {
        stale.Clear();
        foreach (var (g, l) in layouts)
            if (frame - l.lastUsedFrame > LayoutGraceFrames) stale.Add(g);
        foreach (var g in stale) layouts.Remove(g);
    }

    private static RlColor ToRl(GameColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));
}
