// The land of a chunk as occluders for the horizon: squares of columns solid over a common height range.
using System.Numerics;
using System.Runtime.CompilerServices;
using Blockwright.World;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// A chunk's ground in squares of columns, each solid over the heights all its columns' lowest
/// solid runs share (<see cref="ChunkSurface.SolidRun"/>): one tree trunk or one dug shaft changes
/// nothing but the squares it stands in. Squares come in several sizes, each twice the last, from
/// <see cref="Finest"/> columns up to the whole chunk: a small square follows the land closely,
/// and a large one covers the directions between neighbouring small ones, which none of them
/// covers whole (<see cref="Horizon"/>), at the height they share. Small squares only count near
/// the eye, where they span many directions. Worked out once per surface (surfaces never
/// change; a rebuild makes a new one).
/// </summary>
public static class LandOccluders
{
    public const int Finest = 2;
    /// <summary>
    /// A chunk gives its squares of size s only while it lies nearer than s times this across the
    /// ground: farther out a small square spans too few directions to be worth its sweep.
    /// </summary>
    public const float Reach = 32f;
    /// <summary>
    /// The generator leaves the world's bottom layer empty, so land counts as solid from the layer
    /// above it: the horizon's floor (<see cref="Horizon.Begin"/>).
    /// </summary>
    public const float Floor = 1f;

    /// <summary>A square of a chunk's ground: columns x0..x1, z0..z1 (chunk cells), solid from bottom up to top.</summary>
    public readonly record struct Square(byte x0, byte z0, byte x1, byte z1, byte bottom, byte top, byte size);

    private static readonly ConditionalWeakTable<ChunkSurface, Square[]> Cache = new();

    /// <summary>The chunk's squares that are solid anywhere, finest first.</summary>
    public static Square[] Squares(ChunkSurface s) => Cache.GetValue(s, Measure);

    private static Square[] Measure(ChunkSurface s)
    {
        var list = new List<Square>();
        int edge = Math.Max(s.sizeX, s.sizeZ);
        for (int size = Finest; ; size *= 2)
        {
            for (int x0 = 0; x0 < s.sizeX; x0 += size)
            for (int z0 = 0; z0 < s.sizeZ; z0 += size)
            {
                int x1 = Math.Min(s.sizeX, x0 + size), z1 = Math.Min(s.sizeZ, z0 + size);
                int bottom = 0, top = 255;
                for (int x = x0; x < x1; x++)
                for (int z = z0; z < z1; z++)
                {
                    var (b, t) = s.SolidRun(x, z);
                    bottom = Math.Max(bottom, b);
                    top = Math.Min(top, t);
                }
                if (top > bottom) list.Add(new Square((byte)x0, (byte)z0, (byte)(x1 - 1), (byte)(z1 - 1), (byte)bottom, (byte)top, (byte)Math.Min(size, 255)));
            }
            if (size >= edge) break;
        }
        return list.ToArray();
    }

    /// <summary>Hands the chunk's squares, its grid standing at origin, to the horizon.</summary>
    public static void Add(Horizon horizon, ChunkSurface s, Vector3 origin)
    {
        if (!horizon.InView(origin.X, origin.Z, origin.X + s.sizeX, origin.Z + s.sizeZ)) return;
        float distance = FarForm.NearestDistance(origin, s.sizeX, s.sizeZ, horizon.Eye);
        foreach (var q in Squares(s))
        {
            if (distance >= q.size * Reach && q.size < s.sizeX) continue;
            horizon.AddOccluder(origin.X + q.x0, origin.Z + q.z0, origin.X + q.x1 + 1, origin.Z + q.z1 + 1, origin.Y + q.bottom, origin.Y + q.top);
        }
    }
}
