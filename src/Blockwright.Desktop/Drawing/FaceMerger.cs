// Merges coplanar neighbouring faces of the same tile and light into larger quads.
using Blockwright.World;
using Face = Blockwright.World.ChunkSurface.Face;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// Greedy rectangles per face direction and layer: from each free face, grow along the face's
/// first edge while the next face matches, then along its second edge while the whole row matches.
/// Faces match when they show the same tile and the same four corner shades and lamp light. Evenly shaded faces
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

    /// <param name="sx">The grid's size in cells along x, y and z; every face lies inside it.</param>
    public void Merge(List<Face> faces, int sx, int sy, int sz, List<DrawQuad> quads, bool merge = true)
    {
        quads.Clear();
        int volume = sx * sy * sz;
        if (cells.Length < volume) cells = new int[volume];
        Span<int> dims = stackalloc int[] { sx, sy, sz };
        // Cell (x, y, z) sits at (x * sy + y) * sz + z: one step along each axis moves this far.
        Span<int> stride = stackalloc int[] { sy * sz, sz, 1 };
        Span<int> lo = stackalloc int[3], hi = stackalloc int[3];
        for (int k = 0; k < 6; k++)
        {
            var (axisA, axisB, axisN) = Axes[k];
            int any = 0;
            lo.Fill(int.MaxValue);
            hi.Fill(-1);
            for (int i = 0; i < faces.Count; i++)
            {
                var f = faces[i];
                if (f.k != k) continue;
                if (!merge || !(ShadedAcrossFirstEdge(f) || ShadedAlongFirstEdge(f)) || (uint)f.x >= (uint)sx || (uint)f.y >= (uint)sy || (uint)f.z >= (uint)sz)
                {
                    quads.Add(Single(f));
                    continue;
                }
                cells[(f.x * sy + f.y) * sz + f.z] = i + 1;
                Widen(lo, hi, 0, f.x);
                Widen(lo, hi, 1, f.y);
                Widen(lo, hi, 2, f.z);
                any++;
            }
            if (any == 0) continue;

            // Only the box the faces lie in is scanned, in the same order as the whole chunk would be:
            // terrain fills a band of heights, and the rest of the chunk holds no face to start from.
            int sa = stride[axisA], sb = stride[axisB], sn = stride[axisN];
            int endA = hi[axisA] + 1, endB = hi[axisB] + 1;
            for (int n = lo[axisN]; n <= hi[axisN]; n++)
            for (int b = lo[axisB]; b < endB; b++)
            for (int a = lo[axisA]; a < endA; a++)
            {
                int start = a * sa + b * sb + n * sn;
                int first = cells[start];
                if (first == 0) continue;
                var key = faces[first - 1];
                // Shade that changes along an edge forbids growing along that edge.
                bool growA = ShadedAcrossFirstEdge(key), growB = ShadedAlongFirstEdge(key);
                int w = 1;
                while (growA && a + w < endA && Same(faces, cells[start + w * sa], key)) w++;
                int h = 1;
                while (growB && b + h < endB)
                {
                    bool row = true;
                    int rowStart = start + h * sb;
                    for (int i = 0; i < w && row; i++) row = Same(faces, cells[rowStart + i * sa], key);
                    if (!row) break;
                    h++;
                }
                for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                    cells[start + j * sb + i * sa] = 0;
                int x = axisA == 0 ? a : axisB == 0 ? b : n;
                int y = axisA == 1 ? a : axisB == 1 ? b : n;
                int z = axisA == 2 ? a : axisB == 2 ? b : n;
                quads.Add(Quad(key, x, y, z, w, h));
            }
        }
    }

    private static void Widen(Span<int> lo, Span<int> hi, int axis, int v)
    {
        if (v < lo[axis]) lo[axis] = v;
        if (v > hi[axis]) hi[axis] = v;
    }

    /// <summary>
    /// The shade changes only from the first edge (v0 v1) to the opposite one: along the first edge
    /// such faces can merge, since the shade between the edges stays the same however long they are.
    /// </summary>
    public static bool ShadedAcrossFirstEdge(in Face f) => f.Colour(0) == f.Colour(1) && f.Colour(3) == f.Colour(2);

    /// <summary>The shade changes only along the first edge: such faces can merge along the second.</summary>
    public static bool ShadedAlongFirstEdge(in Face f) => f.Colour(0) == f.Colour(3) && f.Colour(1) == f.Colour(2);

    private static DrawQuad Single(in Face f) => Quad(f, f.x, f.y, f.z, 1, 1);

    private static DrawQuad Quad(in Face f, int x, int y, int z, int w, int h)
    {
        var colours = AmbientOcclusion.Palette;
        return new DrawQuad
        {
            k = f.k, x = x, y = y, z = z, w = w, h = h, c = f.c, r = f.r,
            c0 = colours[f.Colour(0)], c1 = colours[f.Colour(1)], c2 = colours[f.Colour(2)], c3 = colours[f.Colour(3)], flipped = f.IsFlipped,
            solid = f.IsFoliage,
        };
    }

    // Same tile, same corner shade and lamp light: merged, the larger quad shows what each face showed.
    private static bool Same(List<Face> faces, int cell, in Face key)
    {
        if (cell == 0) return false;
        var f = faces[cell - 1];
        return f.c == key.c && f.r == key.r && f.light == key.light && f.lamp == key.lamp;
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
