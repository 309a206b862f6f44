// The vertex and index lists of one chunk's draw mesh, one group per face direction.
using System.Numerics;
using Blockwright.World;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// What a chunk draws, in the chunk's own coordinates. Faces are grouped by the way they face
/// (groups 0 to 5, the cube face numbering), so a whole group can be skipped where the camera sees
/// only its backs; group 6 holds the rest (furniture shapes). Every vertex carries a repeat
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
        public readonly GrowBuffer<Vector3> positions = new();
        public readonly GrowBuffer<Vector2> repeat = new();
        public readonly GrowBuffer<Vector4> tile = new();
        public readonly GrowBuffer<Vector3> normals = new();
        public readonly GrowBuffer<Vector4> colors = new();
        public readonly GrowBuffer<int> indices = new();

        public int Quads => indices.Count / 6;

        public void Clear()
        {
            positions.Clear();
            repeat.Clear();
            tile.Clear();
            normals.Clear();
            colors.Clear();
            indices.Clear();
        }
    }

    public readonly Group[] groups = Enumerable.Range(0, Groups).Select(_ => new Group()).ToArray();

    public int Triangles
    {
        get
        {
            int n = 0;
            foreach (var g in groups) n += g.indices.Count / 3;
            return n;
        }
    }

    public void Clear()
    {
        foreach (var g in groups) g.Clear();
    }
}
