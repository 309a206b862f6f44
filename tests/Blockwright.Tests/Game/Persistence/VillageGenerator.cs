using System.Text;

namespace Blockwright.Tests.Game.Persistence;

/// <summary>
/// Makes the village structure text the "Village" start mode imports: a cobbled square with a
/// well, gravel paths out to five houses (doorways, windows, stepped roofs, a bit of furniture),
/// a watch tower at the far end, lamps, trees and a fence round it all. Coordinates are structure
/// blocks: y 0 is the ground layer (it replaces the grass of the flat centre), x and z run from 0
/// to <see cref="Size"/> − 1 and are shifted by the scene's offsets so that the square lies on
/// the world origin, where the player comes down. Change it here, then regenerate the asset with
/// BLOCKWRIGHT_WRITE_ASSETS=1 (see <see cref="VillageAssetTests"/>).
/// </summary>
public static class VillageGenerator
{
    public const int Size = 46;
    /// <summary>Where the structure's (0, 0) lands relative to the world origin: the same numbers as the scene's offsets.</summary>
    public const int OriginX = 15, OriginZ = 15;

    public static readonly string[] Palette =
    {
        "cobblestone", "gravel", "stone_bricks", "planks", "trunk", "window", "roof", "dark_planks",
        "water", "brick", "marble", "lamp", "fence", "leaves", "table", "chair", "bookshelf", "wool_red",
    };

    private sealed class Builder
    {
        public readonly Dictionary<(int x, int y, int z), int> cells = new();

        public void Set(int x, int y, int z, string block)
        {
            int i = Array.IndexOf(Palette, block);
            if (i < 0) throw new ArgumentException("not in the palette: " + block);
            cells[(x, y, z)] = i;
        }

        public void Clear(int x, int y, int z) => cells.Remove((x, y, z));

        public void Box(int x0, int y0, int z0, int x1, int y1, int z1, string block)
        {
            for (int y = y0; y <= y1; y++)
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                Set(x, y, z, block);
        }
    }

    /// <summary>The structure text: the name count, one name line per palette entry, then the voxels in (y, z, x) order.</summary>
    public static string Text()
    {
        var b = Build();
        var sb = new StringBuilder();
        sb.Append(Palette.Length).Append('\n');
        // Each name carries one extra character after it, which the reader drops.
        foreach (var name in Palette) sb.Append(name).Append(":\n");
        foreach (var ((x, y, z), i) in b.cells.OrderBy(c => c.Key.y).ThenBy(c => c.Key.z).ThenBy(c => c.Key.x))
            sb.Append(x).Append(' ').Append(y).Append(' ').Append(z).Append(' ').Append(i).Append(" 1\n");
        return sb.ToString();
    }

    private static Builder Build()
    {
        var b = new Builder();
        // The square, centred on the world origin, and the paths that leave it.
        int cx = OriginX, cz = OriginZ;
        b.Box(cx - 6, 0, cz - 6, cx + 6, 0, cz + 6, "cobblestone");
        b.Box(cx - 1, 0, cz + 7, cx + 1, 0, 35, "gravel");        // north, to the tower
        b.Box(cx - 1, 0, 1, cx + 1, 0, cz - 7, "gravel");         // south gate
        b.Box(1, 0, cz - 1, cx - 7, 0, cz + 1, "gravel");         // west gate
        b.Box(cx + 7, 0, cz - 1, Size - 2, 0, cz + 1, "gravel");  // east gate

        // The well stands on the square, ahead and to the right of where the player comes down.
        Well(b, cx + 4, cz + 2);

        // Houses, each with a short path from its doorway to the nearest street.
        House(b, 2, 24, 10, 8, 4, "planks", 'E');
        b.Box(12, 0, 27, cx - 2, 0, 28, "gravel");
        House(b, 19, 24, 10, 8, 4, "brick", 'W');
        b.Box(cx + 2, 0, 27, 18, 0, 28, "gravel");
        House(b, 2, 2, 10, 9, 4, "planks", 'N');
        b.Box(6, 0, 11, 7, 0, cz - 2, "gravel");
        House(b, 24, 3, 10, 9, 5, "stone_bricks", 'N');
        b.Box(28, 0, 12, 29, 0, cz - 2, "gravel");
        House(b, 34, 22, 10, 9, 4, "planks", 'S');
        b.Box(38, 0, cz + 2, 39, 0, 21, "gravel");

        Tower(b, cx - 4, 36, 9, 18);

        foreach (var (lx, lz) in new[] { (cx - 7, cz - 7), (cx + 7, cz - 7), (cx - 7, cz + 7), (cx + 7, cz + 7), (cx - 2, 33), (cx + 2, 33) })
            Lamp(b, lx, lz);
        foreach (var (tx, tz) in new[] { (6, 39), (3, 19), (40, 40), (27, 40), (40, 7), (20, 3) })
            Tree(b, tx, tz);

        // A low fence round the village, open where the paths leave it.
        for (int i = 0; i < Size; i++)
        {
            foreach (var (x, z) in new[] { (i, 0), (i, Size - 1), (0, i), (Size - 1, i) })
            {
                bool gate = (Math.Abs(x - cx) <= 1 && (z == 0 || z == Size - 1)) || (Math.Abs(z - cz) <= 1 && (x == 0 || x == Size - 1));
                if (!gate) b.Set(x, 1, z, "fence");
            }
        }
        return b;
    }

    /// <summary>A round-ish stone well with water, two posts and a little roof; its near edge at (cx, z0).</summary>
    private static void Well(Builder b, int cx, int z0)
    {
        int z1 = z0 + 4;
        b.Box(cx - 2, 0, z0, cx + 2, 1, z1, "stone_bricks");
        b.Box(cx - 1, 0, z0 + 1, cx + 1, 1, z0 + 3, "water");
        b.Set(cx - 2, 0, z0, "cobblestone");
        b.Box(cx - 2, 2, z0 + 2, cx - 2, 3, z0 + 2, "trunk");
        b.Box(cx + 2, 2, z0 + 2, cx + 2, 3, z0 + 2, "trunk");
        b.Box(cx - 2, 4, z0 + 1, cx + 2, 4, z0 + 3, "roof");
    }

    /// <summary>
    /// A house of w × d cells from (x0, z0): a dark plank floor, walls of the given block with log
    /// corners, windows in every wall, a two-high doorway on the given side, a stepped roof and a
    /// table, chairs and a bookshelf inside.
    /// </summary>
    private static void House(Builder b, int x0, int z0, int w, int d, int h, string wall, char door)
    {
        int x1 = x0 + w - 1, z1 = z0 + d - 1;
        b.Box(x0, 0, z0, x1, 0, z1, "dark_planks");
        for (int y = 1; y <= h; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                b.Set(x, y, z0, wall);
                b.Set(x, y, z1, wall);
            }
            for (int z = z0; z <= z1; z++)
            {
                b.Set(x0, y, z, wall);
                b.Set(x1, y, z, wall);
            }
            foreach (var (x, z) in new[] { (x0, z0), (x1, z0), (x0, z1), (x1, z1) }) b.Set(x, y, z, "trunk");
        }
        // Windows two up, every third cell along each wall, away from the corners.
        for (int x = x0 + 2; x <= x1 - 2; x += 3)
        {
            b.Set(x, 2, z0, "window");
            b.Set(x, 2, z1, "window");
        }
        for (int z = z0 + 2; z <= z1 - 2; z += 3)
        {
            b.Set(x0, 2, z, "window");
            b.Set(x1, 2, z, "window");
        }
        int mx = (x0 + x1) / 2, mz = (z0 + z1) / 2;
        var (dx, dz) = door switch
        {
            'S' => (mx, z0),
            'N' => (mx, z1),
            'W' => (x0, mz),
            _ => (x1, mz),
        };
        b.Clear(dx, 1, dz);
        b.Clear(dx, 2, dz);
        b.Set(dx, 3, dz, "dark_planks");
        // The stepped roof: each layer one cell in from the one below, overhanging the walls by one.
        for (int k = 0; ; k++)
        {
            int ax = x0 - 1 + k, bx = x1 + 1 - k, az = z0 - 1 + k, bz = z1 + 1 - k;
            if (ax > bx || az > bz) break;
            int y = h + 1 + k;
            bool top = ax + 1 >= bx || az + 1 >= bz;
            for (int z = az; z <= bz; z++)
            for (int x = ax; x <= bx; x++)
                if (top || x == ax || x == bx || z == az || z == bz) b.Set(x, y, z, "roof");
            if (top) break;
        }
        // A little furniture, clear of the doorway.
        int fx = door == 'W' ? x1 - 2 : x0 + 2, fz = door == 'S' ? z1 - 2 : z0 + 2;
        b.Set(fx, 1, fz, "table");
        b.Set(fx + 1, 1, fz, "chair");
        b.Set(fx - 1 < x0 + 1 ? fx : fx - 1, 1, fz == z0 + 2 ? fz + 1 : fz - 1, "chair");
        b.Set(door == 'E' ? x0 + 1 : x1 - 1, 1, door == 'N' ? z0 + 1 : z1 - 1, "bookshelf");
        b.Set(door == 'E' ? x0 + 1 : x1 - 1, 2, door == 'N' ? z0 + 1 : z1 - 1, "bookshelf");
    }

    /// <summary>A square watch tower of side s from (x0, z0): stone walls with a doorway and slit windows, floors, battlements and a banner.</summary>
    private static void Tower(Builder b, int x0, int z0, int s, int h)
    {
        int x1 = x0 + s - 1, z1 = z0 + s - 1;
        b.Box(x0, 0, z0, x1, 0, z1, "cobblestone");
        for (int y = 1; y <= h; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                b.Set(x, y, z0, "stone_bricks");
                b.Set(x, y, z1, "stone_bricks");
            }
            for (int z = z0; z <= z1; z++)
            {
                b.Set(x0, y, z, "stone_bricks");
                b.Set(x1, y, z, "stone_bricks");
            }
            if (y % 5 == 3)
            {
                int m = s / 2;
                b.Set(x0 + m, y, z0, "window");
                b.Set(x0 + m, y, z1, "window");
                b.Set(x0, y, z0 + m, "window");
                b.Set(x1, y, z0 + m, "window");
            }
        }
        int mx = x0 + s / 2;
        b.Clear(mx, 1, z0);
        b.Clear(mx, 2, z0);
        b.Set(mx, 3, z0, "marble");
        // Floors every six cells, and a marble band under the top.
        for (int y = 6; y < h; y += 6) b.Box(x0 + 1, y, z0 + 1, x1 - 1, y, z1 - 1, "planks");
        b.Box(x0, h, z0, x1, h, z1, "marble");
        for (int x = x0; x <= x1; x += 2)
        {
            b.Set(x, h + 1, z0, "stone_bricks");
            b.Set(x, h + 1, z1, "stone_bricks");
        }
        for (int z = z0; z <= z1; z += 2)
        {
            b.Set(x0, h + 1, z, "stone_bricks");
            b.Set(x1, h + 1, z, "stone_bricks");
        }
        // A mast with a red banner, seen from the square.
        b.Box(mx, h + 1, z0 + s / 2, mx, h + 5, z0 + s / 2, "fence");
        b.Box(mx + 1, h + 3, z0 + s / 2, mx + 3, h + 5, z0 + s / 2, "wool_red");
    }

    private static void Lamp(Builder b, int x, int z)
    {
        b.Box(x, 1, z, x, 2, z, "fence");
        b.Set(x, 3, z, "lamp");
    }

    private static void Tree(Builder b, int x, int z)
    {
        b.Box(x - 2, 4, z - 2, x + 2, 5, z + 2, "leaves");
        b.Box(x - 1, 6, z - 1, x + 1, 6, z + 1, "leaves");
        b.Box(x, 1, z, x, 5, z, "trunk");
    }
}
