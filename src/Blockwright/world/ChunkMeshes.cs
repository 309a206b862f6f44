using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>Turns the mesher's buffers into the meshes a chunk hands to its renderers and its collider.</summary>
public static class ChunkMeshes
{
    /// <summary>
    /// A new mesh holding exactly the buffers' contents. The mesher's normals are what the mesh would
    /// derive from the flat quads, so the mesh derives them when they are first read instead of
    /// holding a copy that the draw meshes and colliders never read. Only the solid mesh carries
    /// corner shading and lamp light, and plants that a lamp lights their light; water and unlit
    /// plants stay white, so they get no colours.
    /// </summary>
    public static Mesh ToMesh(MeshBuffers b, string name, bool shaded = false)
    {
        var mesh = new Mesh(name)
        {
            vertices = b.verts.ToArray(),
            uv = b.uvs.ToArray(),
            triangles = b.tris.ToArray(),
        };
        mesh.DeriveNormalsWhenRead();
        // The levels go over as they are: the colours are made only if the mesh is drawn.
        if (shaded) mesh.SetPaletteColours(b.colors.LevelsToArray(), AmbientOcclusion.Palette);
        mesh.RecalculateBounds();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>One tile's share of the atlas, 1 / uvsize.</summary>
    public static float TileShare(GameCore core) => core.uvsize > 0 ? 1f / core.uvsize : 1f;
}
