using System.Numerics;

namespace Blockwright.World;

/// <summary>
/// The one table of a unit cube's faces, shared by everything that builds boxes: chunk meshes,
/// shaped blocks, markers, models and test meshes. Face k is −z, +z, top, bottom, +x, −x; its
/// corners v0..v3 run clockwise seen from outside, so <see cref="QuadWriter"/>'s index order makes
/// the face's front point outward.
/// </summary>
public static class CubeFaces
{
    public const int MinusZ = 0, PlusZ = 1, Top = 2, Bottom = 3, PlusX = 4, MinusX = 5;

    /// <summary>Corner offsets v0..v3 of face k from the cell's lower corner.</summary>
    public static readonly Vector3[][] Corners =
    {
        new Vector3[] { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0) },
        new Vector3[] { new(1, 0, 1), new(0, 0, 1), new(0, 1, 1), new(1, 1, 1) },
        new Vector3[] { new(0, 1, 0), new(1, 1, 0), new(1, 1, 1), new(0, 1, 1) },
        new Vector3[] { new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), new(0, 0, 0) },
        new Vector3[] { new(1, 0, 0), new(1, 0, 1), new(1, 1, 1), new(1, 1, 0) },
        new Vector3[] { new(0, 0, 1), new(0, 0, 0), new(0, 1, 0), new(0, 1, 1) },
    };

    /// <summary>Outward normal of face k.</summary>
    public static readonly Vector3[] Normals =
    {
        new(0, 0, -1), new(0, 0, 1), new(0, 1, 0), new(0, -1, 0), new(1, 0, 0), new(-1, 0, 0),
    };

    /// <summary>The cell face k looks into, as an offset in cells.</summary>
    public static readonly (int dx, int dy, int dz)[] Neighbour =
    {
        (0, 0, -1), (0, 0, 1), (0, 1, 0), (0, -1, 0), (1, 0, 0), (-1, 0, 0),
    };
}
