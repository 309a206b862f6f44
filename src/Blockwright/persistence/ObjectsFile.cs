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
        var r = new ObjectsRead();
        var v = new float[6];
        for (int i = 0; i < lines.Count; i++)
        {
            var f = SaveText.Fields(lines[i]);
            if (f.Length < 1 || !SaveText.TryInt(f[0], c, out int template))
            {
                r.error = new TextError(i, "template number missing or not a whole number");
                break;
            }
            bool ok = f.Length >= 7;
            for (int k = 0; ok && k < 6; k++) ok = SaveText.TryFloat(f[k + 1], c, out v[k]);
            if (!ok)
            {
                r.error = new TextError(i, "position or angles missing or not a number");
                break;
            }
            r.objects.Add(new SavedObject(template, new Vector3(v[0], v[1], v[2]), new Vector3(v[3], v[4], v[5])));
        }
        return r;
    }
}
