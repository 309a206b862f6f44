// A chunk's water drawn as merged sheets: the same surface in a few large quads.
using System.Numerics;
using Blockwright.World;
using Face = Blockwright.World.ChunkSurface.Face;
using GameMesh = Blockwright.Platform.Mesh;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// The mesher gives every water cell its own two quads, 0.9 up the cell, one seen from above and one
/// from below; a lake is thousands of them, all of one tile and unshaded. Read back from the water
/// mesh, they merge as the solid faces do (<see cref="FaceMerger"/>) into one quad per rectangle,
/// written with repeat coordinates so the world shader shows the tile once per cell, each cell
/// sampled as its own quad was, also from below. A mesh that is not such a grid of quads is left
/// to be drawn as it is.
/// </summary>
public sealed class WaterSheet
{
    /// <summary>Height of the surface above its cell's floor, as the mesher puts it.</summary>
    public const float Level = 0.9f;

    private readonly List<Face> faces = new();
    private readonly List<DrawQuad> quads = new();
    private readonly FaceMerger merger = new();

    public IReadOnlyList<DrawQuad> Quads => quads;

    /// <summary>Writes the merged sheets of the water mesh into the buffers (cleared first); false when the mesh is not made of water cells' quads.</summary>
    /// <param name="tileShare">One tile's share of the atlas, 1 / uvsize.</param>
    public bool Build(GameMesh water, float tileShare, DrawBuffers into)
    {
        into.Clear();
        quads.Clear();
        if (!Read(water, tileShare, faces, out int sx, out int sy, out int sz)) return false;
        merger.Merge(faces, sx, sy, sz, quads);
        Span<Vector3> p = stackalloc Vector3[4];
        Span<Vector2> rep = stackalloc Vector2[4];
        Span<int> six = stackalloc int[6];
        foreach (var q in quads)
        {
            var g = into.groups[q.k];
            float x0 = q.x, z0 = q.z, h = q.y + Level, x1 = q.x + q.w, z1 = q.z + q.h;
            int v = g.positions.Count;
            // The mesher's corner order and texture directions: from above along x, from below along z.
            bool top = q.k == CubeFaces.Top;
            float a = top ? q.w : q.h, b = top ? q.h : q.w;
            if (top)
            {
                p[0] = new(x0, h, z0); p[1] = new(x1, h, z0); p[2] = new(x1, h, z1); p[3] = new(x0, h, z1);
            }
            else
            {
                p[0] = new(x0, h, z0); p[1] = new(x0, h, z1); p[2] = new(x1, h, z1); p[3] = new(x1, h, z0);
            }
            rep[0] = new(0, 0); rep[1] = new(a, 0); rep[2] = new(a, b); rep[3] = new(0, b);
            bool merged = q.w > 1 || q.h > 1;
            for (int i = 0; i < 4; i++)
            {
                var at = p[i];
                var r = rep[i];
                if (merged)
                {
                    // Reach a little past the cells, as merged solid faces do (ChunkDrawMesher.Overlap).
                    const float o = ChunkDrawMesher.Overlap;
                    at += new Vector3(at.X == x0 ? -o : o, 0, at.Z == z0 ? -o : o);
                    r += new Vector2(r.X == 0 ? -o : o, r.Y == 0 ? -o : o);
                }
                g.positions.Add(at);
                g.repeat.Add(r);
                g.tile.Add(new Vector4(tileShare * q.c + QuadWriter.UvInset, tileShare * q.r + QuadWriter.UvInset, a, b));
                g.normals.Add(CubeFaces.Normals[q.k]);
                // White, with the sheet's lamp light in alpha: sheets of different light do not merge.
                g.colors.Add(DrawBuffers.PackColour(q.c0));
            }
            QuadWriter.Indices(six, v);
            foreach (int i in six) g.indices.Add(i);
        }
        return true;
    }

    /// <summary>
    /// The water cells' faces of the mesh: top (seen from above) or bottom, each at its cell with its
    /// tile and the lamp light its vertices carry (the mesher gives a surface its cell's). False unless every four vertices are one such quad, a unit square at a cell's water level.
    /// </summary>
    public static bool Read(GameMesh water, float tileShare, List<Face> into, out int sx, out int sy, out int sz)
    {
        into.Clear();
        sx = sy = sz = 0;
        var v = water.vertices;
        var uv = water.uv;
        if (v.Length == 0 || v.Length % 4 != 0 || uv.Length != v.Length || water.triangles.Length != v.Length / 4 * 6 || tileShare <= 0) return false;
        bool lit = water.colourCount == v.Length;
        for (int i = 0; i < v.Length; i += 4)
        {
            var a = v[i];
            float fx = MathF.Floor(a.X), fz = MathF.Floor(a.Z), fy = MathF.Floor(a.Y - Level + 0.5f);
            if (a.X != fx || a.Z != fz || MathF.Abs(a.Y - (fy + Level)) > 1e-4f) return false;
            bool top = v[i + 1] == a + Vector3.UnitX;
            if (top ? v[i + 2] != a + new Vector3(1, 0, 1) || v[i + 3] != a + Vector3.UnitZ
                    : v[i + 1] != a + Vector3.UnitZ || v[i + 2] != a + new Vector3(1, 0, 1) || v[i + 3] != a + Vector3.UnitX)
                return false;
            if (fx < 0 || fy < 0 || fz < 0 || fx >= ChunkSurface.Builder.MaxEdge || fy >= ChunkSurface.Builder.MaxEdge || fz >= ChunkSurface.Builder.MaxEdge) return false;
            int c = (int)MathF.Round((uv[i].X - QuadWriter.UvInset) / tileShare), r = (int)MathF.Round((uv[i].Y - QuadWriter.UvInset) / tileShare);
            if ((uint)c > 255 || (uint)r > 255) return false;
            int x = (int)fx, y = (int)fy, z = (int)fz;
            int lamp = lit ? (int)MathF.Round(Math.Clamp(water.ColourAt(i).W, 0f, 1f) * LampLight.MaxLevel) : 0;
            into.Add(new Face(x, y, z, top ? CubeFaces.Top : CubeFaces.Bottom, c, r, Face.FullyLit, 0, lamp * 0x1111));
            sx = Math.Max(sx, x + 1);
            sy = Math.Max(sy, y + 1);
            sz = Math.Max(sz, z + 1);
        }
        return true;
    }
}
