using System.Text;

namespace Blockwright.Persistence;

/// <summary>
/// The file side of a save. A file is never written in place: its lines go to a temporary file
/// beside it, flushed to the disk, and only then moved over the old one, whose previous content is
/// kept as a ".bak" copy. A crash, a kill or a full disk mid-save leaves the old file whole.
/// </summary>
public static class SaveFiles
{
    public const string WorldFileName = "obdata.txt";
    public const string ObjectsFileName = "npcdata.txt";
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes the lines, each ended by the platform's line end, into path + ".tmp" and flushes it; returns that path.</summary>
    public static string WriteTemp(string path, IReadOnlyList<string> lines)
    {
        string temp = path + TempSuffix;
        // Whatever stands at the temporary name (a file left by a killed save, or a link planted
        // there) is removed, never written through; the file is then made anew, and a folder in the
        // way fails the save.
        RemoveFileOrLink(temp);
        using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(file, Utf8, 1 << 16))
        {
            string end = Environment.NewLine;
            for (int i = 0; i < lines.Count; i++)
            {
                writer.Write(lines[i]);
                writer.Write(end);
            }
            writer.Flush();
            file.Flush(flushToDisk: true);
        }
        return temp;
    }

    /// <summary>Keeps the old file as path + ".bak", then moves the flushed temporary file over it in one rename.</summary>
    public static void Commit(string temp, string path)
    {
        // A copy, not a move, so that the file itself is there at every moment. The old backup goes
        // first, so the copy makes a new file and never writes through a link standing at its name.
        if (File.Exists(path))
        {
            string backup = path + BackupSuffix;
            RemoveFileOrLink(backup);
            File.Copy(path, backup, overwrite: false);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Deletes a file or a link (the link itself, not what it points to) at the path; a folder stays.</summary>
    private static void RemoveFileOrLink(string path)
    {
        var entry = new FileInfo(path);
        if (entry.LinkTarget != null || entry.Exists) File.Delete(path);
    }

    /// <summary>Removes a temporary file left by a save that did not finish; never fails.</summary>
    public static void Discard(string? temp)
    {
        if (temp == null) return;
        try { File.Delete(temp); }
        catch (Exception e) when (IsFileFault(e)) { }
    }

    public static List<string> ReadLines(string path) => SaveText.SplitLines(File.ReadAllText(path, Utf8));

    /// <summary>The faults a file operation may meet on an ordinary machine: what a save or a load catches.</summary>
    public static bool IsFileFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;
}
