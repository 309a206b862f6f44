using System.Numerics;
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Editing;

/// <summary>
/// Meshes of the editing markers, centred on their origin because the markers stand at cell
/// centres: a solid cube for the box corners and a wire cube of twelve thin bars for the cursor,
/// which any renderer draws as edges without a line mode; and the wire frame of a whole box, which
/// starts at the box's minimum corner.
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

    /// <summary>
    /// The twelve edges of a box from the origin to size, as bars of the given thickness centred
    /// on the edges, so they stand just clear of the faces of the blocks inside.
    /// </summary>
    public static Mesh WireBox(string name, Vector3 size, float thickness)
    {
        var b = new Lists();
        float t = thickness / 2;
        foreach (float u in new[] { 0f, 1f })
        foreach (float v in new[] { 0f, 1f })
        {
            b.Box(new Vector3(-t, u * size.Y - t, v * size.Z - t), new Vector3(size.X + t, u * size.Y + t, v * size.Z + t));
            b.Box(new Vector3(u * size.X - t, -t, v * size.Z - t), new Vector3(u * size.X + t, size.Y + t, v * size.Z + t));
            b.Box(new Vector3(u * size.X - t, v * size.Y - t, -t), new Vector3(u * size.X + t, v * size.Y + t, size.Z + t));
        }
        return b.Build(name);
    }

    private sealed class Lists
    {
        private readonly MeshBuffers lists = new();

        // Markers are drawn untextured, so each face just spans the unit square of texture space.
        public void Box(Vector3 min, Vector3 max)
        {
            var size = max - min;
            for (int k = 0; k < 6; k++)
            {
                var f = CubeFaces.Corners[k];
                QuadWriter.Add(lists, min + f[0] * size, min + f[1] * size, min + f[2] * size, min + f[3] * size,
                    new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), CubeFaces.Normals[k]);
            }
        }

        public Mesh Build(string name) => QuadWriter.ToMesh(lists, name);
    }
}
