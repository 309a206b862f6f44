using System.Globalization;
using System.Numerics;
using Blockwright.Editing;

namespace Blockwright.Persistence;

/// <summary>The records a structure voxel text gave before it ended, and where it failed.</summary>
public sealed class VoxelRead
{
    public readonly List<string> names = new();
    public readonly List<Change> changes = new();
    /// <summary>Voxels whose cell lies outside the world's bounds: left out.</summary>
    public int outside;
    public TextError? error;
    public bool Failed => error != null;
}

/// <summary>
/// A structure voxel text: line 1 the number N of name lines; the next N lines name the palette
/// (first word less its last character, which is the line's one extra character); every line with
/// exactly five words is a voxel x y z index and an unread fifth word. Voxels stand on the flat
/// centre: y counts from its height, x and z from the world origin shifted by the offsets.
/// </summary>
public static class VoxelText
{
    public readonly record struct Placement(int x_off, int z_off, int chunk_x_size, int chunk_z_size, int flat_center_height);

    public static VoxelRead Read(string text, Placement at, Func<string, byte> blockIndex)
    {
        // Integers of the structure are written by tools, not by this machine's culture.
        var c = CultureInfo.InvariantCulture;
        var r = new VoxelRead();
        var ids = new List<byte>();
        var lines = SaveText.AssetLines(text);
        if (lines.Count == 0)
        {
            r.error = new TextError(0, "empty structure");
            return r;
        }
        if (!SaveText.TryInt(lines[0], c, out int n))
        {
            r.error = new TextError(0, "name count is not a whole number");
            return r;
        }
        for (int i = 0; i < lines.Count; i++)
        {
            var words = SaveText.Fields(lines[i]);
            if (i > 0 && r.names.Count < n)
            {
                if (words.Length == 0)
                {
                    r.error = new TextError(i, "name line without a name");
                    return r;
                }
                string w = words[0];
                r.names.Add(w.Substring(0, w.Length - 1));
                ids.Add(blockIndex(r.names[^1]));
            }
            if (words.Length != 5) continue;
            if (!SaveText.TryInt(words[0], c, out int x) || !SaveText.TryInt(words[1], c, out int y)
                || !SaveText.TryInt(words[2], c, out int z) || !SaveText.TryInt(words[3], c, out int index))
            {
                r.error = new TextError(i, "voxel word is not a whole number");
                return r;
            }
            if (index < 0 || index >= r.names.Count)
            {
                r.error = new TextError(i, $"palette index {index} beyond the {r.names.Count} names read");
                return r;
            }
            if (Inside(x, y, z, at)) r.changes.Add(Voxel(x, y, z, ids[index], at));
            else r.outside++;
        }
        return r;
    }

    /// <summary>
    /// True when the voxel's cell lies inside the world's bounds on every axis. Beyond them a cell
    /// has no chunk the game can name, and its record would land on some other cell.
    /// </summary>
    public static bool Inside(int x, int y, int z, Placement at)
    {
        long wx = (long)x + at.x_off, wy = (long)y + at.flat_center_height, wz = (long)z + at.z_off;
        const long limit = (long)Core.WorldBounds.Limit;
        return wx >= -limit && wx < limit && wy >= -limit && wy < limit && wz >= -limit && wz < limit;
    }

    /// <summary>The record of one voxel: the same split into chunk and cell as a block the player places.</summary>
    public static Change Voxel(int x, int y, int z, byte block, Placement at)
    {
        long wx = (long)x + at.x_off, wz = (long)z + at.z_off;
        var cell = CellArithmetic.Locate(new Vector3(wx, 0, wz), at.chunk_x_size, at.chunk_z_size);
        return new Change(new Vector3(cell.lx, (float)((long)y + at.flat_center_height), cell.lz),
            new Vector2(cell.chunkX, cell.chunkZ), block, 0);
    }
}
