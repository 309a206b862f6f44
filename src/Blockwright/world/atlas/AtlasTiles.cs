using Blockwright.Core;

namespace Blockwright.World;

/// <summary>
/// Where each tile sits in the block atlas, looked up by name: a block's tiles come from the atlas
/// table (assets/atlas.txt), the one place their positions are written; the few tiles that belong to
/// no block are named in <see cref="Loose"/>. Models, shapes, interface pictures and the painter all
/// ask here, so moving a tile is one edit.
/// </summary>
public static class AtlasTiles
{
    /// <summary>Tiles painted for models only, with no block of their own.</summary>
    private static readonly (string name, int c, int r)[] Loose =
    {
        ("crate", 7, 2),
    };

    private static readonly Lazy<Dictionary<string, int[]>> Rows = new(ReadTable);

    /// <summary>The twelve tile coordinates (a pair per face, in <see cref="CubeFaces"/> order) of a block.</summary>
    public static int[] Row(string block) =>
        Rows.Value.TryGetValue(block, out var row) ? row : throw new KeyNotFoundException($"no block \"{block}\" in the atlas table");

    /// <summary>
    /// The tile a block shows on face k (by default its +x side, which every block with a distinct
    /// front keeps plain), or a loose tile by its name.
    /// </summary>
    public static (int c, int r) Of(string name, int face = CubeFaces.PlusX)
    {
        foreach (var (n, c, r) in Loose)
            if (n == name) return (c, r);
        var row = Row(name);
        return (row[2 * face], row[2 * face + 1]);
    }

    private static Dictionary<string, int[]> ReadTable()
    {
        var text = TextAssets.Load("atlas.txt")?.text ?? throw new InvalidOperationException("the atlas table is missing from the game's assets");
        var (names, rows) = AtlasTable.Parse(text, null);
        var byName = new Dictionary<string, int[]>();
        for (int i = 0; i < names.Count; i++) byName.TryAdd(names[i], rows[i]);
        return byName;
    }
}
