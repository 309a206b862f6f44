// The land of a chunk as occluders for the horizon: squares of columns solid over a common height range.
using System.Numerics;
using System.Runtime.CompilerServices;
using Blockwright.World;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// A chunk's ground in squares of <see cref="Cell"/> × <see cref="Cell"/> columns, each solid over
/// the heights all its columns' lowest solid runs share (<see cref="ChunkSurface.SolidRun"/>): one
/// tree trunk or one dug shaft changes nothing but the square it stands in. Worked out once per
/// surface (surfaces never change; a rebuild makes a new one).
/// </summary>
public static class LandOccluders
{
    public const int Cell = 4;
    /// <summary>
    /// The generator leaves the world's bottom layer empty, so land counts as solid from the layer
    /// above it: the horizon's floor (<see cref="Horizon.Begin"/>).
    /// </summary>
    public const float Floor = 1f;

    private static readonly ConditionalWeakTable<ChunkSurface, byte[]> Cache = new();

    /// <summary>Each square's (bottom, top), x-major: square (i, j) at 2 * (i * squares along z + j).</summary>
    public static byte[] Runs(ChunkSurface s) => Cache.GetValue(s, Measure);

    private static byte[] Measure(ChunkSurface s)
    {
        int nx = (s.sizeX + Cell - 1) / Cell, nz = (s.sizeZ + Cell - 1) / Cell;
        var runs = new byte[2 * nx * nz];
        for (int i = 0; i < nx; i++)
        for (int j = 0; j < nz; j++)
        {
            int bottom = 0, top = 255;
            for (int x = i * Cell; x < Math.Min(s.sizeX, (i + 1) * Cell); x++)
            for (int z = j * Cell; z < Math.Min(s.sizeZ, (j + 1) * Cell); z++)
            {
                var (b, t) = s.SolidRun(x, z);
                bottom = Math.Max(bottom, b);
                top = Math.Min(top, t);
            }
            if (top <= bottom) bottom = top = 0;
            runs[2 * (i * nz + j)] = (byte)bottom;
            runs[2 * (i * nz + j) + 1] = (byte)top;
        }
        return runs;
    }

    /// <summary>Hands the chunk's squares, its grid standing at origin, to the horizon.</summary>
    public static void Add(Horizon horizon, ChunkSurface s, Vector3 origin)
    {
        var runs = Runs(s);
        int nz = (s.sizeZ + Cell - 1) / Cell;
        for (int n = 0; 2 * n < runs.Length; n++)
        {
            int bottom = runs[2 * n], top = runs[2 * n + 1];
            if (top == 0) continue;
            int i = n / nz, j = n % nz;
            horizon.AddOccluder(origin.X + i * Cell, origin.Z + j * Cell,
                origin.X + Math.Min(s.sizeX, (i + 1) * Cell), origin.Z + Math.Min(s.sizeZ, (j + 1) * Cell), origin.Y + bottom, origin.Y + top);
        }
    }
}
