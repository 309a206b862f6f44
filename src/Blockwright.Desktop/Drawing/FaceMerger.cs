// Merges coplanar neighbouring faces of the same tile and light into larger quads.
using Blockwright.World;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// Greedy rectangles per face direction and layer: from each free face, grow along the face's
/// first edge while the next face matches, then along its second edge while the whole row matches.
/// Faces match when they show the same tile and the same four corner shades. Evenly shaded faces
/// merge both ways; a face whose shade changes only from one edge to the opposite one merges only
/// along those edges (a row along the foot of a wall), since the shade across the row is then the
/// same however long the row is; other faces stay single, because a larger quad would stretch their
/// shading. The picture stays the same because the world shader repeats the tile once per cell.
/// </summary>
public sealed class FaceMerger
{
    /// <summary>Per face k: the axis (0 x, 1 y, 2 z) of its first edge, of its second edge, and of its normal.</summary>
    public static readonly (int a, int b, int n)[] Axes = BuildAxes();

    private int[] cells = Array.Empty<int>();

    /// <param name="sx">Chunk size in cells along x, y and z; every face lies inside it.</param>
    public void Merge(List<DrawFace> faces, int sx, int sy, int sz, List<DrawQuad> quads, bool merge = true)
    {
        quads.Clear();
        int volume = sx * sy * sz;
        if (cells.Length < volume) cells = new int[volume];
        Span<int> dims = stackalloc int[] { sx, sy, sz };
        Span<int> at = stackalloc int[3];
        for (int k = 0; k < 6; k++)
        {
            var (axisA, axisB, axisN) = Axes[k];
            int any = 0;
            for (int i = 0; i < faces.Count; i++)
            {
                var f = faces[i];
                if (f.k != k) continue;
                if (!merge || !(f.ShadedAcrossFirstEdge || f.ShadedAlongFirstEdge) || (uint)f.x >= (uint)sx || (uint)f.y >= (uint)sy || (uint)f.z >= (uint)sz)
                {
                    quads.Add(Single(f));
                    continue;
                }
                cells[(f.x * sy + f.y) * sz + f.z] = i + 1;
                any++;
            }
            if (any == 0) continue;

            int dimA = dims[axisA], dimB = dims[axisB], dimN = dims[axisN];
            for (int n = 0; n < dimN; n++)
            for (int b = 0; b < dimB; b++)
            for (int a = 0; a < dimA; a++)
            {
                int start = Index(at, axisA, a, axisB, b, axisN, n, sy, sz);
                int first = cells[start];
                if (first == 0) continue;
                var key = faces[first - 1];
                // Shade that changes along an edge forbids growing along that edge.
                bool growA = key.ShadedAcrossFirstEdge, growB = key.ShadedAlongFirstEdge;
                int w = 1;
                while (growA && a + w < dimA && Same(faces, cells[Index(at, axisA, a + w, axisB, b, axisN, n, sy, sz)], key)) w++;
                int h = 1;
                while (growB && b + h < dimB)
                {
                    bool row = true;
                    for (int i = 0; i < w && row; i++) row = Same(faces, cells[Index(at, axisA, a + i, axisB, b + h, axisN, n, sy, sz)], key);
                    if (!row) break;
                    h++;
                }
                for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                    cells[Index(at, axisA, a + i, axisB, b + j, axisN, n, sy, sz)] = 0;
                Index(at, axisA, a, axisB, b, axisN, n, sy, sz);
                quads.Add(new DrawQuad
                {
                    k = k, x = at[0], y = at[1], z = at[2], w = w, h = h, c = key.c, r = key.r,
                    c0 = key.c0, c1 = key.c1, c2 = key.c2, c3 = key.c3, flipped = key.flipped,
                });
            }
        }
    }

    private static DrawQuad Single(in DrawFace f) => new()
    {
        k = f.k, x = f.x, y = f.y, z = f.z, w = 1, h = 1, c = f.c, r = f.r,
        c0 = f.c0, c1 = f.c1, c2 = f.c2, c3 = f.c3, flipped = f.flipped,
    };

    private static bool Same(List<DrawFace> faces, int cell, in DrawFace key)
    {
        if (cell == 0) return false;
        var f = faces[cell - 1];
        return f.c == key.c && f.r == key.r && f.c0 == key.c0 && f.c1 == key.c1 && f.c2 == key.c2 && f.c3 == key.c3;
    }

    private static int Index(Span<int> at, int axisA, int a, int axisB, int b, int axisN, int n, int sy, int sz)
    {
        at[axisA] = a;
        at[axisB] = b;
        at[axisN] = n;
        return (at[0] * sy + at[1]) * sz + at[2];
    }

    private static (int, int, int)[] BuildAxes()
    {
        var axes = new (int, int, int)[6];
        for (int k = 0; k < 6; k++)
        {
            var c = CubeFaces.Corners[k];
            int a = AxisOf(c[1] - c[0]), b = AxisOf(c[3] - c[0]);
            axes[k] = (a, b, 3 - a - b);
        }
        return axes;
    }

    private static int AxisOf(System.Numerics.Vector3 d) => d.X != 0 ? 0 : d.Y != 0 ? 1 : 2;
}
