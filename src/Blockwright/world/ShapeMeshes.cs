using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>
/// The shape meshes of the shaped blocks, built from boxes. Shape coordinates have their third
/// coordinate up and their origin at the centre of the cell's floor, the form chunk meshing turns
/// and places; boxes are described here in the cell's own frame (x, y up, z) and converted.
/// </summary>
public static class ShapeMeshes
{
    public static readonly (int c, int r) Planks = AtlasTiles.Of("planks");
    public static readonly (int c, int r) DarkPlanks = AtlasTiles.Of("dark_planks");
    public static readonly (int c, int r) Books = AtlasTiles.Of("books");

    /// <summary>chair, table, fence, books: the order of the shaped blocks.</summary>
    public static List<Mesh> BuildAll(int uvsize) => new() { Chair(uvsize), Table(uvsize), Fence(uvsize), BookPile(uvsize) };

    /// <summary>Four legs, a seat at knee height and a backrest on the +z side.</summary>
    public static Mesh Chair(int uvsize)
    {
        var b = new Builder(uvsize);
        foreach (var (x, z) in Corners(0.3f))
            b.Box(new(x - 0.05f, 0f, z - 0.05f), new(x + 0.05f, 0.45f, z + 0.05f), Planks);
        b.Box(new(-0.36f, 0.45f, -0.36f), new(0.36f, 0.53f, 0.36f), Planks);
        b.Box(new(-0.36f, 0.53f, 0.26f), new(0.36f, 1.0f, 0.34f), Planks);
        b.Box(new(-0.3f, 0.72f, 0.22f), new(0.3f, 0.86f, 0.26f), DarkPlanks);
        return b.ToMesh("chair");
    }

    /// <summary>Four legs under a dark top that nearly fills the cell.</summary>
    public static Mesh Table(int uvsize)
    {
        var b = new Builder(uvsize);
        foreach (var (x, z) in Corners(0.38f))
            b.Box(new(x - 0.05f, 0f, z - 0.05f), new(x + 0.05f, 0.86f, z + 0.05f), Planks);
        b.Box(new(-0.48f, 0.86f, -0.48f), new(0.48f, 0.96f, 0.48f), DarkPlanks);
        return b.ToMesh("table");
    }

    /// <summary>A post with two rails running the width of the cell along x; a quarter turn runs them along z.</summary>
    public static Mesh Fence(int uvsize)
    {
        var b = new Builder(uvsize);
        b.Box(new(-0.1f, 0f, -0.1f), new(0.1f, 1.0f, 0.1f), Planks);
        b.Box(new(-0.5f, 0.3f, -0.05f), new(0.5f, 0.42f, 0.05f), Planks);
        b.Box(new(-0.5f, 0.66f, -0.05f), new(0.5f, 0.78f, 0.05f), Planks);
        return b.ToMesh("fence");
    }

    /// <summary>
    /// A stack of four big books filling nearly the whole cell: neighbouring cubes hide their faces
    /// toward books, so the pile must not leave holes to look through.
    /// </summary>
    public static Mesh BookPile(int uvsize)
    {
        var b = new Builder(uvsize);
        float[] inset = { 0f, 0.03f, 0.02f, 0.05f };
        // Shifts never exceed the inset: no book may stick out of its cell.
        float[] shift = { 0f, 0.02f, -0.02f, 0.01f };
        for (int i = 0; i < 4; i++)
        {
            float lo = -0.5f + inset[i], hi = 0.5f - inset[i];
            b.Box(new(lo + shift[i], i * 0.25f, lo), new(hi + shift[i], (i + 1) * 0.25f, hi), Books);
        }
        return b.ToMesh("books");
    }

    private static IEnumerable<(float x, float z)> Corners(float d)
    {
        yield return (-d, -d);
        yield return (d, -d);
        yield return (d, d);
        yield return (-d, d);
    }

    private sealed class Builder(int uvsize)
    {
        private readonly MeshBuffers lists = new();
        private readonly float t = 1f / uvsize;

        /// <summary>A box from min to max in cell coordinates (x and z from -0.5 to 0.5, y from 0 to 1).</summary>
        public void Box(Vector3 min, Vector3 max, (int c, int r) tile)
        {
            var size = max - min;
            Span<Vector3> at = stackalloc Vector3[4];
            Span<Vector2> uv = stackalloc Vector2[4];
            for (int k = 0; k < 6; k++)
            {
                for (int i = 0; i < 4; i++)
                {
                    var p = min + CubeFaces.Corners[k][i] * size;
                    // (x, y, z) of the cell is (a, c, -b) of the shape: the inverse of the unturned placement.
                    at[i] = new Vector3(p.X, -p.Z, p.Y);
                    var (fu, fv) = FacePlace(k, p);
                    float e = QuadWriter.UvInset;
                    uv[i] = new Vector2(t * tile.c + e + fu * (t - 2 * e), t * tile.r + e + fv * (t - 2 * e));
                }
                QuadWriter.Add(lists, at[0], at[1], at[2], at[3], uv[0], uv[1], uv[2], uv[3], CubeFaces.Normals[k]);
            }
        }

        // Where a point of face k sits on the face, 0..1 on both axes, so the texture keeps its scale
        // on thin legs and rails instead of squeezing the whole tile onto them.
        private static (float u, float v) FacePlace(int k, Vector3 p)
        {
            float x = Math.Clamp(p.X + 0.5f, 0f, 1f), y = Math.Clamp(p.Y, 0f, 1f), z = Math.Clamp(p.Z + 0.5f, 0f, 1f);
            return k switch
            {
                0 or 1 => (x, y),
                2 or 3 => (x, z),
                _ => (z, y),
            };
        }

        public Mesh ToMesh(string name) => QuadWriter.ToMesh(lists, name);
    }
}
