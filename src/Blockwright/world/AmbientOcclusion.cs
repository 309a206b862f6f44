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

    /// <summary>
    /// For face k and corner i of <see cref="CubeFaces.Corners"/>, at [(k * 4 + i) * 9]: the cell offsets
    /// (dx, dy, dz) of the edge block on one side, the edge block on the other side and the corner block.
    /// </summary>
    public static readonly sbyte[] Offsets = BuildOffsets();

    public static int Level(bool side1, bool side2, bool corner) =>
        side1 && side2 ? 0 : 3 - ((side1 ? 1 : 0) + (side2 ? 1 : 0) + (corner ? 1 : 0));

    /// <summary>
    /// Whether the quad is cut along v1–v3 instead of v0–v2: the cut runs along the darker diagonal,
    /// so the shading spreads evenly over both triangles and no bright or dark seam crosses the face.
    /// </summary>
    public static bool Flip(int l0, int l1, int l2, int l3) => l0 + l2 > l1 + l3;

    private static sbyte[] BuildOffsets()
    {
        var o = new sbyte[6 * 4 * 9];
        for (int k = 0; k < 6; k++)
        {
            var (nx, ny, nz) = CubeFaces.Neighbour[k];
            int normalAxis = nx != 0 ? 0 : ny != 0 ? 1 : 2;
            int a = normalAxis == 0 ? 1 : 0, b = normalAxis == 2 ? 1 : 2;
            for (int i = 0; i < 4; i++)
            {
                var c = CubeFaces.Corners[k][i];
                // Toward the corner along each of the face's two axes.
                int sa = Axis(c, a) > 0.5f ? 1 : -1, sb = Axis(c, b) > 0.5f ? 1 : -1;
                int[] front = { nx, ny, nz };
                int at = (k * 4 + i) * 9;
                for (int axis = 0; axis < 3; axis++)
                {
                    o[at + axis] = (sbyte)(front[axis] + (axis == a ? sa : 0));
                    o[at + 3 + axis] = (sbyte)(front[axis] + (axis == b ? sb : 0));
                    o[at + 6 + axis] = (sbyte)(front[axis] + (axis == a ? sa : 0) + (axis == b ? sb : 0));
                }
            }
        }
        return o;
    }

    private static float Axis(System.Numerics.Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
