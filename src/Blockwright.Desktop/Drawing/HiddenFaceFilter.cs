// Which faces of a chunk mesh can never be seen once the chunks around it stand.
using Blockwright.World;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// The chunk mesher reads every cell beyond the chunk as empty, so an opaque cube on the chunk's
/// side always keeps its face toward the next chunk, even where that chunk has a solid block right
/// against it, and the bottom layer keeps its bottoms, which nobody sees from below the world. For
/// drawing only, those faces go: a side face whose neighbouring chunk holds a block that hides
/// faces (the same rule the mesher uses inside a chunk), and the bottoms of the lowest layer. A
/// missing neighbour hides nothing, so its border faces stay until it arrives.
/// </summary>
public static class HiddenFaceFilter
{
    /// <summary>Neighbouring grids by the face that looks into them: −z, +z, +x, −x; null where no chunk stands.</summary>
    public readonly struct Neighbours(BlockGrid? minusZ, BlockGrid? plusZ, BlockGrid? plusX, BlockGrid? minusX)
    {
        public readonly BlockGrid? minusZ = minusZ, plusZ = plusZ, plusX = plusX, minusX = minusX;
    }

    public static bool Hidden(in DrawFace f, BlockGrid own, BlockClassTable classes, in Neighbours around)
    {
        // Only opaque cubes hide faces by their neighbours; see-through cubes and boxes keep all six.
        if (classes.kind[own.GetBlocks(f.x, f.y, f.z)] != BlockClass.Opaque) return false;
        switch (f.k)
        {
            case CubeFaces.Bottom: return f.y == 0;
            case CubeFaces.MinusZ: return f.z == 0 && around.minusZ is { } mz && Covers(mz, f.x, f.y, mz.size_z - 1, classes);
            case CubeFaces.PlusZ: return f.z == own.size_z - 1 && around.plusZ is { } pz && Covers(pz, f.x, f.y, 0, classes);
            case CubeFaces.PlusX: return f.x == own.size_x - 1 && around.plusX is { } px && Covers(px, 0, f.y, f.z, classes);
            case CubeFaces.MinusX: return f.x == 0 && around.minusX is { } mx && Covers(mx, mx.size_x - 1, f.y, f.z, classes);
            default: return false;
        }
    }

    private static bool Covers(BlockGrid g, int x, int y, int z, BlockClassTable classes) =>
        g.Contains(x, y, z) && !classes.exposing[g.GetBlocks(x, y, z)];
}
