namespace Blockwright.Platform;

/// <summary>What a mesh is drawn with: a texture, a tint and the render queue.</summary>
public sealed class Material
{
    public string name;
    public Texture? texture;
    public Color color = Color.White;
    public RenderQueue queue;
    /// <summary>Draw both sides (plants, water surfaces seen from below).</summary>
    public bool doubleSided;
    /// <summary>Lit by the sun and fogged; unlit materials show their texture as it is (markers, cursors).</summary>
    public bool lit = true;

    public Material(string name, Texture? texture, RenderQueue queue = RenderQueue.Opaque)
    {
        this.name = name;
        this.texture = texture;
        this.queue = queue;
    }
}
