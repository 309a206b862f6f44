// The vertex and index lists of one chunk's draw mesh, one group per face direction.
using System.Numerics;
using Blockwright.World;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// What a chunk draws, in the chunk's own coordinates. Faces are grouped by the way they face
/// (groups 0 to 5, the cube face numbering), so a whole group can be skipped where the camera sees
/// only its backs; group 6 holds the rest (furniture shapes). Face groups keep their merged quads
/// (<see cref="StoredQuad"/>) and get vertices only when packed; every vertex carries a repeat
/// coordinate (texture coordinate 0..w, 0..h over a merged quad of w × h cells) and its tile
/// (lower corner of the tile's texture coordinates, and w, h); the world shader repeats the tile
/// inside its atlas cell from those. A triangle that is not a cube face has repeat (0, 0), its
/// own texture coordinate as the tile corner and size (1, 1), so it samples where it always did.
/// </summary>
public sealed class DrawBuffers
{
    public const int Groups = 7, OtherGroup = 6;

    public sealed class Group
    {
        /// <summary>Merged cube faces (groups 0 to 5), made into vertices when their region is packed.</summary>
        public readonly GrowBuffer<StoredQuad> quads = new();
        public readonly GrowBuffer<Vector3> positions = new();
        public readonly GrowBuffer<Vector2> repeat = new();
        public readonly GrowBuffer<Vector4> tile = new();
        /// <summary>Only group 6 keeps normals: a face group's all point its way (<see cref="CubeFaces.Normals"/>).</summary>
        public readonly GrowBuffer<Vector3> normals = new();
        /// <summary>Bytes r, g, b, a as they are uploaded (<see cref="PackColour"/>).</summary>
        public readonly GrowBuffer<uint> colors = new();
        public readonly GrowBuffer<int> indices = new();

        /// <summary>Vertices and indices the group packs into.</summary>
        public int Vertices => positions.Count + quads.Count * 4;
        public int Indices => indices.Count + quads.Count * 6;

        public void Clear()
        {
            quads.Clear();
            positions.Clear();
            repeat.Clear();
            tile.Clear();
            normals.Clear();
            colors.Clear();
            indices.Clear();
        }

        public void TrimExcess()
        {
            quads.TrimExcess();
            positions.TrimExcess();
            repeat.TrimExcess();
            tile.TrimExcess();
            normals.TrimExcess();
            colors.TrimExcess();
            indices.TrimExcess();
        }
    }

    /// <summary>
    /// A colour as the GPU gets it, one byte a channel. Chunks stay in these buffers for as long as
    /// they are in view, so they hold what is uploaded rather than four floats a corner.
    /// </summary>
    public static uint PackColour(Vector4 c)
    {
        c = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return (uint)(byte)c.X | (uint)(byte)c.Y << 8 | (uint)(byte)c.Z << 16 | (uint)(byte)c.W << 24;
    }

    public readonly Group[] groups = Enumerable.Range(0, Groups).Select(_ => new Group()).ToArray();

    public int Triangles
    {
        get
        {
            int n = 0;
            foreach (var g in groups) n += g.Indices / 3;
            return n;
        }
    }

    public void Clear()
    {
        foreach (var g in groups) g.Clear();
    }

    /// <summary>
    /// Every chunk in view keeps its buffers until it is packed again, and most groups hold a few
    /// faces or none: without this the room they grew to outweighs what they hold.
    /// </summary>
    public void TrimExcess()
    {
        foreach (var g in groups) g.TrimExcess();
    }
}
