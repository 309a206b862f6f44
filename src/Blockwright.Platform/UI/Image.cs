namespace Blockwright.Platform.UI;

/// <summary>Shows a sprite (or a plain colour quad without one), stretched, aspect-kept or nine-sliced.</summary>
public class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    /// <summary>Fits the sprite's proportions inside the rectangle, placed by the pivot (simple images only).</summary>
    public bool preserveAspect;

    internal override bool Fill(ref UiDrawCommand cmd, in UiSpace space)
    {
        cmd.kind = UiDrawKind.Image;
        var s = sprite;
        var tex = s?.texture;
        cmd.texture = tex;
        if (s == null || tex == null || tex.width <= 0 || tex.height <= 0)
        {
            SetUv(ref cmd, 0, 0, 1, 1);
            return true;
        }
        SetUv(ref cmd, s.x / tex.width, s.y / tex.height, (s.x + s.width) / tex.width, (s.y + s.height) / tex.height);

        if (type == ImageType.Sliced && s.border > 0)
        {
            // One sprite pixel is one canvas unit, so the border follows the canvas and parent scales.
            cmd.sliced = true;
            cmd.borderX = MathF.Min(s.border * MathF.Abs(space.scale.X), cmd.width * 0.5f);
            cmd.borderY = MathF.Min(s.border * MathF.Abs(space.scale.Y), cmd.height * 0.5f);
            cmd.borderU = s.border / tex.width;
            cmd.borderV = s.border / tex.height;
        }
        else if (preserveAspect && s.width > 0 && s.height > 0 && cmd.width > 0 && cmd.height > 0)
        {
            float spriteAspect = s.width / s.height;
            var rt = gameObject.GetComponent<RectTransform>();
            float px = rt?.pivot.X ?? 0.5f, py = rt?.pivot.Y ?? 0.5f;
            if (cmd.mirrorX) px = 1 - px;
            if (cmd.mirrorY) py = 1 - py;
            if (cmd.width / cmd.height > spriteAspect)
            {
                float w = cmd.height * spriteAspect;
                cmd.x += (cmd.width - w) * px;
                cmd.width = w;
            }
            else
            {
                float h = cmd.width / spriteAspect;
                cmd.y += (cmd.height - h) * py;
                cmd.height = h;
            }
        }
        return true;
    }
}
