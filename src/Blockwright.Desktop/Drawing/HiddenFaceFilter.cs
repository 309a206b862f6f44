// Which faces of a chunk can never be seen once the chunks around it stand.
using Blockwright.World;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// The chunk mesher reads every cell beyond the chunk as empty, so an opaque cube on the chunk's
/// side always keeps its face toward the next chunk, even where that chunk has a solid block right
/// against it, and the bottom layer keeps its bottoms, which nobody sees from below the world. For
/// drawing only, those faces go: a side face whose neighbouring chunk holds a block that hides
/// faces (the same rule the mesher uses inside a chunk, which the neighbour's surface carries), and
/// the bottoms of the lowest layer. A missing neighbour hides nothing, so its border faces stay
/// until it arrives.
/// </summary>
public static class HiddenFaceFilter
{
    /// <summary>Neighbouring chunks' surfaces by the face that looks into them: −z, +z, +x, −x; null where no chunk stands.</summary>
    public readonly record struct Neighbours(ChunkSurface? minusZ, ChunkSurface? plusZ, ChunkSurface? plusX, ChunkSurface? minusX);

    public static bool Hidden(in ChunkSurface.Face f, ChunkSurface own, in Neighbours around)
    {
        // Only opaque cubes hide faces by their neighbours; see-through cubes and boxes keep all six.
        if (!f.IsOpaque) return false;
        switch (f.k)
        {
            case CubeFaces.Bottom: return f.y == 0;
            case CubeFaces.MinusZ: return f.z == 0 && around.minusZ is { } mz && mz.Covers(CubeFaces.PlusZ, f.x, f.y);
            case CubeFaces.PlusZ: return f.z == own.sizeZ - 1 && around.plusZ is { } pz && pz.Covers(CubeFaces.MinusZ, f.x, f.y);
            case CubeFaces.PlusX: return f.x == own.sizeX - 1 && around.plusX is { } px && px.Covers(CubeFaces.MinusX, f.z, f.y);
            case CubeFaces.MinusX: return f.x == 0 && around.minusX is { } mx && mx.Covers(CubeFaces.PlusX, f.z, f.y);
            default: return false;
        }
    }
}
