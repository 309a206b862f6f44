using System.Numerics;

namespace Blockwright.World;

/// <summary>
/// Corner shading of cube faces: each corner of a face darkens with the blocks that touch it in the
/// layer in front of the face, two along its edges and one across its corner. Two edge blocks shut
/// the corner off whatever the third is. The level runs from 0 (shut in) to 3 (open).
/// </summary>
public static class AmbientOcclusion
{
    /// <summary>Vertex brightness per level: gentle, so the tiles' own pictures stay readable in the dark.</summary>
    public static readonly float[] Brightness = { 0.55f, 0.7f, 0.85f, 1f };

    /// <summary>The vertex colour of each level, with no lamp light (alpha 0, see <see cref="Palette"/>).</summary>
    public static readonly Vector4[] Colours = Array.ConvertAll(Brightness, b => new Vector4(b, b, b, 0f));

    /// <summary>
    /// The vertex colour of shade level s under lamp light l (0 to 15), at [s | l &lt;&lt; 2]: the level's
    /// grey, and the lamp light in alpha, 0 to 1. The world shader lights chunk faces with that alpha;
    /// nothing cuts out by it. A chunk mesh keeps one byte per vertex, an index into this.
    /// </summary>
    public static readonly Vector4[] Palette = BuildPalette();

    /// <summary>
    /// For face k and corner i, at [(k * 4 + i) * 3]: the ring indices (see <see cref="RingOffsets"/>)
    /// of the two cells along the corner's edges and of the cell across it.
    /// </summary>
    public static readonly byte[] CornerRing = new byte[6 * 4 * 3];

    /// <summary>
    /// For face k, at [(k * 8 + r) * 3]: the offset (dx, dy, dz) from the cube's cell of the r-th of the
    /// eight cells that ring the cell in front of the face. Bit r of a ring mask says that cell occludes.
    /// </summary>
    public static readonly sbyte[] RingOffsets = new sbyte[6 * 8 * 3];

    /// <summary>
    /// For face k and ring mask m, at [k * 256 + m]: the levels of corners v0..v3 in bits 0-1, 2-3,
    /// 4-5 and 6-7, and bit 8 set when the quad is cut along v1–v3 (see <see cref="Flip"/>).
    /// Worked out once, so a face costs eight reads and one look-up.
    /// </summary>
    public static readonly ushort[] Shading = new ushort[6 * 256];

    public static int Level(bool side1, bool side2, bool corner) =>
        side1 && side2 ? 0 : 3 - ((side1 ? 1 : 0) + (side2 ? 1 : 0) + (corner ? 1 : 0));

    /// <summary>
    /// Whether the quad is cut along v1–v3 instead of v0–v2: the cut runs along the darker diagonal,
    /// so the shading spreads evenly over both triangles and no bright or dark seam crosses the face.
    /// </summary>
    public static bool Flip(int l0, int l1, int l2, int l3) => l0 + l2 > l1 + l3;

    static AmbientOcclusion()
    {
        Span<int> ring = stackalloc int[4 * 3]; // per corner: ring index of side a, side b, corner
        Span<int> l = stackalloc int[4];
        for (int k = 0; k < 6; k++)
        {
            var (nx, ny, nz) = CubeFaces.Neighbour[k];
            var front = new[] { nx, ny, nz };
            int normalAxis = nx != 0 ? 0 : ny != 0 ? 1 : 2;
            int a = normalAxis == 0 ? 1 : 0, b = normalAxis == 2 ? 1 : 2;
            // Ring cell r is the cell in front moved by (da, db) along the face's two axes, centre left out.
            int r = 0;
            for (int da = -1; da <= 1; da++)
            for (int db = -1; db <= 1; db++)
            {
                if (da == 0 && db == 0) continue;
                for (int axis = 0; axis < 3; axis++)
                    RingOffsets[(k * 8 + r) * 3 + axis] = (sbyte)(front[axis] + (axis == a ? da : 0) + (axis == b ? db : 0));
                for (int i = 0; i < 4; i++)
                {
                    var c = CubeFaces.Corners[k][i];
                    int sa = Axis(c, a) > 0.5f ? 1 : -1, sb = Axis(c, b) > 0.5f ? 1 : -1;
                    if (da == sa && db == 0) ring[i * 3] = r;
                    if (da == 0 && db == sb) ring[i * 3 + 1] = r;
                    if (da == sa && db == sb) ring[i * 3 + 2] = r;
                }
                r++;
            }
            for (int i = 0; i < 12; i++) CornerRing[k * 12 + i] = (byte)ring[i];
            for (int mask = 0; mask < 256; mask++)
            {
                for (int i = 0; i < 4; i++)
                    l[i] = Level((mask >> ring[i * 3] & 1) != 0, (mask >> ring[i * 3 + 1] & 1) != 0, (mask >> ring[i * 3 + 2] & 1) != 0);
                Shading[k * 256 + mask] = (ushort)(l[0] | l[1] << 2 | l[2] << 4 | l[3] << 6 | (Flip(l[0], l[1], l[2], l[3]) ? 256 : 0));
            }
        }
    }

    private static Vector4[] BuildPalette()
    {
        var p = new Vector4[4 * 16];
        for (int l = 0; l < 16; l++)
        for (int s = 0; s < 4; s++)
            p[s | l << 2] = new Vector4(Brightness[s], Brightness[s], Brightness[s], l / 15f);
        return p;
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
