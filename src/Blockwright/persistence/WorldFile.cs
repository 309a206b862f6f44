using System.Globalization;
using System.Numerics;
using Blockwright.Editing;

namespace Blockwright.Persistence;

/// <summary>What a world data file says: the header, the player's pose and the edit records.</summary>
public sealed class WorldData
{
    public int seed;
    public bool flat_center;
    public int flat_center_height;
    public int flat_center_size;
    public Vector3 position;
    public Quaternion camera_rot = Quaternion.Identity;
    public Quaternion body_rot = Quaternion.Identity;
    public IReadOnlyList<Change> changes = Array.Empty<Change>();
}

/// <summary>
/// What was read from a world data file, field by field in file order. A value that was not reached
/// before the failing field stays null, so the caller applies exactly what came before the failure.
/// </summary>
public sealed class WorldRead
{
    public int? seed;
    public bool? flat_center;
    public int? flat_center_height;
    public int? flat_center_size;
    /// <summary>The stored position (not yet lifted).</summary>
    public Vector3? position;
    public Quaternion? camera_rot;
    public Quaternion? body_rot;
    public readonly List<Change> changes = new();
    /// <summary>Records whose coordinates were off the whole numbers (a damaged file), put on the cell that holds their point.</summary>
    public int rounded;
    /// <summary>Records off the whole numbers so far out that they name no cell of any world: left out.</summary>
    public int skipped;
    public TextError? error;
    public bool Failed => error != null;
}

/// <summary>
/// The world data file: line 1 the header (seed, flat-centre flag, height, size), line 2 the
/// player's pose (position, camera and body target rotations), then one edit record a line.
/// </summary>
public static class WorldFile
{
    public static List<string> Write(WorldData w, CultureInfo c) => Lines(w, c).ToList();

    /// <summary>
    /// The lines of a world, each made when it is asked for: a save writes a big world without
    /// holding the text of all its records at once (3 million records are some 200 MB of strings).
    /// The world must not change while they are read.
    /// </summary>
    public static IReadOnlyList<string> Lines(WorldData w, CultureInfo c) => new LineList(w, c);

    private sealed class LineList(WorldData w, CultureInfo c) : IReadOnlyList<string>
    {
        public int Count => w.changes.Count + 2;

        public string this[int i] => i switch
        {
            0 => string.Join(" ", SaveText.Int(w.seed, c), w.flat_center ? "1" : "0", SaveText.Int(w.flat_center_height, c), SaveText.Int(w.flat_center_size, c)),
            1 => string.Join(" ",
                F(w.position.X, c), F(w.position.Y, c), F(w.position.Z, c),
                F(w.camera_rot.X, c), F(w.camera_rot.Y, c), F(w.camera_rot.Z, c), F(w.camera_rot.W, c),
                F(w.body_rot.X, c), F(w.body_rot.Y, c), F(w.body_rot.Z, c), F(w.body_rot.W, c)),
            _ => RecordLine(w.changes[i - 2], c),
        };

        public IEnumerator<string> GetEnumerator()
        {
            yield return this[0];
            yield return this[1];
            foreach (var ch in w.changes) yield return RecordLine(ch, c);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>One edit record: cell x y z, chunk origin x z, block, rotation.</summary>
    public static string RecordLine(Change ch, CultureInfo c) =>
        string.Join(" ", F(ch.pos.X, c), F(ch.pos.Y, c), F(ch.pos.Z, c), F(ch.chunk.X, c), F(ch.chunk.Y, c),
            ch.block.ToString(c), ch.rot.ToString(c));

    private static string F(float v, CultureInfo c) => SaveText.Float(v, c);

    /// <summary>Reads the lines in order and stops at the first line that fails; fields past the named ones are ignored.</summary>
    public static WorldRead Read(IReadOnlyList<string> lines, CultureInfo c)
    {
        var reader = new Reader(c);
        for (int i = 0; i < lines.Count && !reader.result.Failed; i++) reader.Add(lines[i]);
        return reader.result;
    }

    /// <summary>Reads a world data file a line at a time, as it streams in; lines after a failing one are only counted.</summary>
    public sealed class Reader(CultureInfo c)
    {
        public readonly WorldRead result = new();
        private readonly float[] numbers = new float[5];

        /// <summary>Lines handed in so far.</summary>
        public int Lines { get; private set; }

        private readonly Range[] ranges = new Range[7];

        public void Add(string line)
        {
            int i = Lines++;
            if (result.error != null) return;
            if (i >= 2)
            {
                // Records are nearly every line of a big world: read from the line itself, no string a field.
                if (Record(line, c, result, numbers, ranges) is { } why) result.error = new TextError(i, why);
                return;
            }
            var f = SaveText.Fields(line);
            string? reason = i switch
            {
                0 => Header(f, c, result),
                _ => Pose(f, c, result, numbers),
            };
            if (reason != null) result.error = new TextError(i, reason);
        }
    }

    private static string? Header(string[] f, CultureInfo c, WorldRead r)
    {
        if (f.Length < 1 || !SaveText.TryInt(f[0], c, out int seed)) return "seed is not a whole number";
        r.seed = seed;
        // A header of the seed alone leaves the flat-centre settings as they are.
        if (f.Length == 1) return null;
        if (!SaveText.TryInt(f[1], c, out int flag)) return "flat-centre flag is not a whole number";
        r.flat_center = flag == 1;
        if (f.Length < 3 || !SaveText.TryInt(f[2], c, out int height)) return "flat-centre height missing or not a whole number";
        r.flat_center_height = height;
        if (f.Length < 4 || !SaveText.TryInt(f[3], c, out int size)) return "flat-centre size missing or not a whole number";
        r.flat_center_size = size;
        return null;
    }

    private static string? Pose(string[] f, CultureInfo c, WorldRead r, float[] v)
    {
        if (!Floats(f, 0, 3, c, v)) return "player position missing or not a number";
        r.position = new Vector3(v[0], v[1], v[2]);
        if (!Floats(f, 3, 4, c, v)) return "camera rotation missing or not a number";
        r.camera_rot = new Quaternion(v[0], v[1], v[2], v[3]);
        if (!Floats(f, 7, 4, c, v)) return "body rotation missing or not a number";
        r.body_rot = new Quaternion(v[0], v[1], v[2], v[3]);
        return null;
    }

    /// <summary>One record from its fields: five floats and two bytes (0 to 255).</summary>
    private static string? Record(string line, CultureInfo c, WorldRead r, float[] v, Range[] f)
    {
        var s = line.AsSpan();
        int n = SaveText.FieldRanges(s, f);
        if (n < 5) return "cell or chunk missing or not a number";
        for (int k = 0; k < 5; k++)
            if (!SaveText.TryFloat(s[f[k]], c, out v[k])) return "cell or chunk missing or not a number";
        if (n < 7) return "block or rotation missing";
        if (!SaveText.TryByte(s[f[5]], c, out byte block)) return "block is not a whole number from 0 to 255";
        if (!SaveText.TryByte(s[f[6]], c, out byte rot)) return "rotation is not a whole number from 0 to 255";
        if (v[0] == MathF.Floor(v[0]) && v[1] == MathF.Floor(v[1]) && v[2] == MathF.Floor(v[2]) && v[3] == MathF.Floor(v[3]) && v[4] == MathF.Floor(v[4]))
            r.changes.Add(new Change(new Vector3(v[0], v[1], v[2]), new Vector2(v[3], v[4]), block, rot));
        else if (OnItsCell(v, block, rot) is { } whole)
        {
            r.changes.Add(whole);
            r.rounded++;
        }
        else r.skipped++;
        return null;
    }

    // Beyond this no chunk of any world lies, and a float no longer names every whole number.
    private const double CellLimit = 1 << 24;

    /// <summary>
    /// A record off the whole numbers put on the cell that holds its point (chunk origin plus
    /// position, rounded down), named from the whole chunk origin below its own: every later edit
    /// then finds it by its cell instead of comparing against it. Null when the point lies beyond
    /// any world.
    /// </summary>
    private static Change? OnItsCell(float[] v, byte block, byte rot)
    {
        double ox = Math.Floor((double)v[3]), oz = Math.Floor((double)v[4]);
        double x = Math.Floor((double)v[3] + v[0]), y = Math.Floor((double)v[1]), z = Math.Floor((double)v[4] + v[2]);
        if (Math.Abs(ox) > CellLimit || Math.Abs(oz) > CellLimit || Math.Abs(x) > CellLimit || Math.Abs(y) > CellLimit || Math.Abs(z) > CellLimit)
            return null;
        return new Change(new Vector3((float)(x - ox), (float)y, (float)(z - oz)), new Vector2((float)ox, (float)oz), block, rot);
    }

    /// <summary>count floats from field from on, into values; false when one is missing or not a number.</summary>
    private static bool Floats(string[] f, int from, int count, CultureInfo c, float[] values)
    {
        if (f.Length < from + count) return false;
        for (int k = 0; k < count; k++)
            if (!SaveText.TryFloat(f[from + k], c, out values[k])) return false;
        return true;
    }
}
