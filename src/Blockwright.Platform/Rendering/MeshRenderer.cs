namespace Blockwright.Platform;

/// <summary>Draws a mesh at its object's placement with one material.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material? material;
    /// <summary>Also drawn as lines on its triangle edges (cursors, markers).</summary>
    public bool wireframe;
    public bool castShadows = true;
}
