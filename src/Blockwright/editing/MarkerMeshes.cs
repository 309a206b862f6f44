using System.Numerics;
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Editing;

/// <summary>
/// Meshes of the editing markers, centred on their origin because the markers stand at cell
/// centres: a solid cube for the box corners and a wire cube of twelve thin bars for the cursor,
/// which any renderer draws as edges without a line mode.
/// </summary>
public static class MarkerMeshes
{

    /// <summary>A cube of the given edge centred on the origin.</summary>
    public static Mesh Cube(string name, float edge)
    {
        var b = new Lists();
        b.Box(new Vector3(-edge / 2), new Vector3(edge / 2));
        return b.Build(name);
    }

    /// <summary>The edges of a cube of the given size centred on the origin, as bars of the given thickness.</summary>
    public static Mesh WireCube(string name, float edge, float thickness)
    {
        var b = new Lists();
        float h = edge / 2, t = thickness / 2;
        // Four bars along each axis, at the four corners across it.
        foreach (float u in new[] { -h, h })
        foreach (float v in new[] { -h, h })
        {
            b.Box(new Vector3(-h - t, u - t, v - t), new Vector3(h + t, u + t, v + t));
            b.Box(new Vector3(u - t, -h - t, v - t), new Vector3(u + t, h + t, v + t));
            b.Box(new Vector3(u - t, v - t, -h - t), new Vector3(u + t, v + t, h + t));
        }
        return b.Build(name);
    }

    private sealed class Lists
    {
        private readonly List<Vector3> verts = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> tris = new();

        public void Box(Vector3 min, Vector3 max)
        {
            var size = max - min;
            foreach (var face in ChunkMesher.FaceCorners)
            {
                int n = verts.Count;
                foreach (var corner in face) verts.Add(min + corner * size);
                uvs.Add(new Vector2(0, 0));
                uvs.Add(new Vector2(1, 0));
                uvs.Add(new Vector2(1, 1));
                uvs.Add(new Vector2(0, 1));
                tris.AddRange(new[] { n, n + 2, n + 1, n, n + 3, n + 2 });
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetData(verts.ToArray(), uvs.ToArray(), tris.ToArray());
            return mesh;
        }
    }
}
