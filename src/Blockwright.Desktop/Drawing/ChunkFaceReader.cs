// Reads a chunk mesh back into unit cube faces, and the triangles that are not such faces.
using System.Numerics;
using Blockwright.World;
using GameMesh = Blockwright.Platform.Mesh;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// The chunk mesh is written quad by quad through <see cref="QuadWriter"/>: four corners and six
/// indices in one of two cuts. A quad whose corners are exactly the corners of face k of a whole
/// cell and whose texture coordinates are exactly those of one atlas tile is a cube face; anything
/// else (the shape meshes of furniture) is kept as plain triangles.
/// </summary>
public static class ChunkFaceReader
{
    /// <param name="t">One tile's share of the atlas, 1 / uvsize.</param>
    /// <param name="others">Receives the triangle indices that are not cube faces, three per triangle.</param>
    public static void Read(GameMesh mesh, float t, List<DrawFace> faces, List<int> others)
    {
        faces.Clear();
        others.Clear();
        var v = mesh.vertices;
        var uv = mesh.uv;
        var tris = mesh.triangles;
        // Colours are read one by one: spelling a chunk's palette colours out would keep sixteen
        // bytes a vertex for as long as the chunk stands.
        bool hasUv = uv.Length == v.Length, hasCol = mesh.colourCount == v.Length;
        int i = 0;
        while (i + 2 < tris.Length)
        {
            if (hasUv && i + 5 < tris.Length && TryFace(v, uv, tris, i, t, out var f))
            {
                if (hasCol)
                {
                    int n = f.flipped ? tris[i + 4] : tris[i];
                    f.c0 = mesh.ColourAt(n);
                    f.c1 = mesh.ColourAt(n + 1);
                    f.c2 = mesh.ColourAt(n + 2);
                    f.c3 = mesh.ColourAt(n + 3);
                }
                else f.c0 = f.c1 = f.c2 = f.c3 = Vector4.One;
                faces.Add(f);
                i += 6;
                continue;
            }
            others.Add(tris[i]);
            others.Add(tris[i + 1]);
            others.Add(tris[i + 2]);
            i += 3;
        }
    }

    private static bool TryFace(Vector3[] v, Vector2[] uv, int[] tris, int i, float t, out DrawFace f)
    {
        f = default;
        int n;
        bool flipped;
        int a = tris[i];
        if (tris[i + 1] == a + 2 && tris[i + 2] == a + 1 && tris[i + 3] == a && tris[i + 4] == a + 3 && tris[i + 5] == a + 2)
        {
            n = a;
            flipped = false;
        }
        else if (tris[i + 1] == a + 2 && tris[i + 2] == a + 1 && tris[i + 3] == a && tris[i + 4] == a - 1 && tris[i + 5] == a + 2)
        {
            n = a - 1;
            flipped = true;
        }
        else return false;
        if (n < 0 || n + 3 >= v.Length) return false;

        for (int k = 0; k < 6; k++)
        {
            var corners = CubeFaces.Corners[k];
            var origin = v[n] - corners[0];
            if (origin.X != MathF.Floor(origin.X) || origin.Y != MathF.Floor(origin.Y) || origin.Z != MathF.Floor(origin.Z)) return false;
            if (v[n + 1] != origin + corners[1] || v[n + 2] != origin + corners[2] || v[n + 3] != origin + corners[3]) continue;
            int c = (int)MathF.Round((uv[n].X - QuadWriter.UvInset) / t), r = (int)MathF.Round((uv[n].Y - QuadWriter.UvInset) / t);
            QuadWriter.TileCorners(c, r, t, out var u0, out var u1, out var u2, out var u3);
            if (uv[n] != u0 || uv[n + 1] != u1 || uv[n + 2] != u2 || uv[n + 3] != u3) return false;
            f = new DrawFace { x = (int)origin.X, y = (int)origin.Y, z = (int)origin.Z, k = k, c = c, r = r, flipped = flipped };
            return true;
        }
        return false;
    }
}
