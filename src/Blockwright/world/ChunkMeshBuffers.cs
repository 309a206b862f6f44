namespace Blockwright.World;

/// <summary>The three meshes a chunk shows: solid blocks (also its collider), water surfaces and plants.</summary>
public sealed class ChunkMeshBuffers
{
    public readonly MeshBuffers solid = new();
    public readonly MeshBuffers water = new();
    public readonly MeshBuffers plants = new();
    /// <summary>The solid mesh's cube faces as a list, for drawing it otherwise than as the mesh.</summary>
    public readonly ChunkSurface.Builder surface = new();

    public void Clear()
    {
        solid.Clear();
        water.Clear();
        plants.Clear();
    }
}
