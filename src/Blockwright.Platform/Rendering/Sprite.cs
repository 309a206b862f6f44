// A rectangle of a texture that interface images show.
namespace Blockwright.Platform;

/// <summary>A rectangle of a texture, in pixels (x, y from the top-left), shown by UI images.</summary>
public sealed class Sprite
{
    public Texture texture;
    public float x, y, width, height;
    /// <summary>Border in pixels kept unscaled when the sprite is stretched (0 = plain stretch).</summary>
    public float border;

    public Sprite(Texture texture, float x, float y, float width, float height, float border = 0)
    {
        this.texture = texture;
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
        this.border = border;
    }

}
