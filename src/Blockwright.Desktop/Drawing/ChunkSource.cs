// The renderer's one contact with the game's chunk objects: what a chunk hands over for drawing.
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// Turns a renderer met while walking the scene into a chunk's offer to the regions
/// (<see cref="RegionBook.ChunkOffer"/>): the chunk's own renderer offers its surface and solid mesh,
/// its plant child's renderer the plant mesh. Everything else in the drawing code knows chunks only
/// by those offers.
/// </summary>
public static class ChunkSource
{
    /// <summary>The offer of a chunk's own renderer; false for any other renderer, or a chunk not set up.</summary>
    public static bool TrySolid(SceneObject o, MeshRenderer r, out RegionBook.ChunkOffer offer)
    {
        offer = default;
        var chunk = o.GetComponent<Chunk>();
        if (chunk == null || chunk.Grid == null || chunk.Surface is not { } surface || r.mesh == null) return false;
        offer = new RegionBook.ChunkOffer(chunk, (chunk.x_offset, chunk.z_offset), chunk.size_x, o.transform.position, surface, r.mesh, r.material);
        return true;
    }

    /// <summary>The offer of a chunk's plant renderer; false for any other renderer.</summary>
    public static bool TryPlants(SceneObject o, MeshRenderer r, out RegionBook.ChunkOffer offer)
    {
        offer = default;
        var chunk = o.transform.Parent?.gameObject.GetComponent<Chunk>();
        if (chunk == null || chunk.other_transparent != o || chunk.Grid == null || r.mesh == null) return false;
        offer = new RegionBook.ChunkOffer(chunk, (chunk.x_offset, chunk.z_offset), chunk.size_x, chunk.transform.position, null, r.mesh, r.material);
        return true;
    }
}
