using System.Globalization;
using System.Numerics;

namespace Blockwright.Persistence;

/// <summary>One saved standalone object: its template number, position and Euler angles in degrees.</summary>
public readonly record struct SavedObject(int template, Vector3 position, Vector3 euler);

/// <summary>The objects read before the failing line (if any) and where it failed.</summary>
public sealed class ObjectsRead
{
    public readonly List<SavedObject> objects = new();
    public TextError? error;
    public bool Failed => error != null;
}

/// <summary>The objects file: one line per standalone object, template number, position x y z, Euler angles x y z.</summary>
public static class ObjectsFile
{
    public static List<string> Write(IEnumerable<SavedObject> objects, CultureInfo c)
    {
        var lines = new List<string>();
        foreach (var o in objects)
            lines.Add(string.Join(" ", SaveText.Int(o.template, c),
                SaveText.Float(o.position.X, c), SaveText.Float(o.position.Y, c), SaveText.Float(o.position.Z, c),
                SaveText.Float(o.euler.X, c), SaveText.Float(o.euler.Y, c), SaveText.Float(o.euler.Z, c)));
        return lines;
    }

    public static ObjectsRead Read(IReadOnlyList<string> lines, CultureInfo c)
    {
        var reader = new Reader(c);
        for (int i = 0; i < lines.Count && !reader.result.Failed; i++) reader.Add(lines[i]);
        return reader.result;
    }

    /// <summary>Reads an objects file a line at a time, as it streams in; lines after a failing one are only counted.</summary>
    public sealed class Reader(CultureInfo c)
    {
        public readonly ObjectsRead result = new();
        private readonly float[] v = new float[6];

        /// <summary>Lines handed in so far.</summary>
        public int Lines { get; private set; }

        public void Add(string line)
        {
            int i = Lines++;
            if (result.error != null) return;
            var f = SaveText.Fields(line);
            if (f.Length < 1 || !SaveText.TryInt(f[0], c, out int template))
            {
                result.error = new TextError(i, "template number missing or not a whole number");
                return;
            }
            bool ok = f.Length >= 7;
            for (int k = 0; ok && k < 6; k++) ok = SaveText.TryFloat(f[k + 1], c, out v[k]);
            if (!ok)
            {
                result.error = new TextError(i, "position or angles missing or not a number");
                return;
            }
            result.objects.Add(new SavedObject(template, new Vector3(v[0], v[1], v[2]), new Vector3(v[3], v[4], v[5])));
        }
    }
}
