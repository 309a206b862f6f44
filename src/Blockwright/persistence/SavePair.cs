using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Blockwright.Platform;

namespace Blockwright.Persistence;

/// <summary>How an unfinished save found in a folder was settled.</summary>
public enum Settled
{
    /// <summary>No unfinished save was there.</summary>
    Nothing,
    /// <summary>The new pair was whole: it was moved into place.</summary>
    Forward,
    /// <summary>A file of the new pair was incomplete: the previous pair was put back.</summary>
    Back,
    /// <summary>The folder could not be put right; the commit record stays for the next try.</summary>
    Unsettled,
}

/// <summary>
/// Replaces the two save files as one, the way journaled stores commit: both new files are written
/// beside the old ones and flushed; then a small commit record naming them, with their lengths and
/// checksums, is written, flushed and moved into place; only then are the old files moved aside
/// (renamed, never copied, so a link stays a link and a full disk cannot cut a backup short) and the
/// new ones moved in; last the record goes. Whatever stops a save, the next look at the folder
/// (<see cref="Recover"/>, before anything reads the pair) finds either no record, and the old pair
/// whole, or a record: it then finishes the moves when both new files are whole, or puts the old
/// pair back when one is not. So the folder always holds exactly the old or exactly the new pair.
/// </summary>
public static class SavePair
{
    public const string RecordName = "save.commit";
    public const string BackupSuffix = ".bak";
    /// <summary>Where a pair that failed to load goes instead, so it never pushes the last good pair out of the backups.</summary>
    public const string DamagedSuffix = ".damaged";
    private const int DamagedCopies = 10;
    private const string Magic = "blockwright save pair 1";

    /// <summary>The pair, in the order its files move.</summary>
    public static readonly string[] Names = { SaveFiles.WorldFileName, SaveFiles.ObjectsFileName };

    private sealed record Entry(string Name, FileSeal Seal, bool Existed);

    private sealed record Record(string Aside, Entry[] Entries);

    /// <summary>
    /// Writes the pair into the folder and commits it. Throws the file fault that stopped it; the
    /// folder then holds the previous pair, and no temporary file of this save.
    /// </summary>
    /// <param name="damaged">The pair in the folder failed to load: it is kept aside as ".damaged" and the backups stay.</param>
    /// <param name="step">Told before every file operation, for tests that stop a save at each one.</param>
    public static void Commit(string folder, IReadOnlyList<string> world, IReadOnlyList<string> objects, bool damaged = false,
        Action<string>? log = null, Action<string>? step = null)
    {
        Directory.CreateDirectory(folder);
        // A save never starts over one it could not settle: its temporary files may be all that is left of the last save.
        if (Recover(folder, log) == Settled.Unsettled) throw new IOException("an unfinished save in the folder could not be settled");
        string record = Path.Combine(folder, RecordName);
        var lines = new[] { world, objects };
        var entries = new Entry[Names.Length];
        string aside = damaged ? DamagedSuffixFor(folder) : BackupSuffix;
        try
        {
            for (int i = 0; i < Names.Length; i++)
            {
                string path = Path.Combine(folder, Names[i]);
                step?.Invoke("write " + Names[i] + SaveFiles.TempSuffix);
                var seal = SaveFiles.WriteTemp(path, lines[i], step);
                // Folders are never moved: one standing at a name the moves need fails the save here, before anything moved.
                if (Directory.Exists(path)) throw new IOException($"{path} is a folder");
                if (Directory.Exists(path + aside)) throw new IOException($"{path + aside} is a folder");
                entries[i] = new Entry(Names[i], seal, SaveFiles.Taken(path));
            }
            step?.Invoke("write " + RecordName + SaveFiles.TempSuffix);
            SaveFiles.WriteTemp(record, RecordLines(new Record(aside, entries)), step);
            step?.Invoke("move " + RecordName);
            File.Move(record + SaveFiles.TempSuffix, record, overwrite: true);
            FolderFlush.Of(folder);
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e))
        {
            RemoveTemps(folder);
            throw;
        }

        // Committed: from here on the new pair is the save, whatever stops the moves.
        try
        {
            foreach (var e in entries)
            {
                string path = Path.Combine(folder, e.Name);
                step?.Invoke("set aside " + e.Name);
                if (SaveFiles.Taken(path)) File.Move(path, path + aside, overwrite: true);
                step?.Invoke("move " + e.Name);
                File.Move(path + SaveFiles.TempSuffix, path, overwrite: true);
            }
            FolderFlush.Of(folder);
            step?.Invoke("remove " + RecordName);
            File.Delete(record);
            FolderFlush.Of(folder);
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e))
        {
            log?.Invoke($"save interrupted: {e.Message}");
            if (Recover(folder, log) != Settled.Forward) throw;
        }
    }

    /// <summary>
    /// Settles an unfinished save in the folder: rolls its commit forward or back, or, without a
    /// commit record, removes what an uncommitted save left. Cheap when there is nothing to do.
    /// </summary>
    public static Settled Recover(string folder, Action<string>? log = null)
    {
        string record = Path.Combine(folder, RecordName);
        try
        {
            if (!SaveFiles.Taken(record))
            {
                RemoveTemps(folder);
                return Settled.Nothing;
            }
            var r = ReadRecord(record);
            if (r == null)
            {
                // Written by a move, a record is whole or absent; one that does not read came from
                // elsewhere, and the pair is left as it is.
                log?.Invoke($"{RecordName} is damaged: kept aside, the save files left as they are");
                File.Move(record, record + DamagedSuffix, overwrite: true);
                RemoveTemps(folder);
                return Settled.Nothing;
            }
            Settled how;
            if (WholeNewPair(folder, r))
            {
                try
                {
                    RollForward(folder, r);
                    how = Settled.Forward;
                }
                catch (Exception e) when (SaveFiles.IsFileFault(e))
                {
                    log?.Invoke($"an unfinished save could not be completed: {e.Message}");
                    RollBack(folder, r);
                    how = Settled.Back;
                }
            }
            else
            {
                RollBack(folder, r);
                how = Settled.Back;
            }
            FolderFlush.Of(folder);
            File.Delete(record);
            FolderFlush.Of(folder);
            log?.Invoke(how == Settled.Forward ? "an unfinished save was completed" : "an unfinished save was undone: the previous save stays");
            return how;
        }
        catch (Exception e) when (SaveFiles.IsFileFault(e))
        {
            log?.Invoke($"an unfinished save could not be settled: {e.Message}");
            return Settled.Unsettled;
        }
    }

    // Both new files whole: each either still waits as its flushed temporary file, or is in place.
    private static bool WholeNewPair(string folder, Record r)
    {
        foreach (var e in r.Entries)
        {
            string path = Path.Combine(folder, e.Name);
            string temp = path + SaveFiles.TempSuffix;
            var at = SaveFiles.Taken(temp) ? SaveFiles.SealOf(temp) : SaveFiles.SealOf(path);
            if (at != e.Seal) return false;
        }
        return true;
    }

    private static void RollForward(string folder, Record r)
    {
        foreach (var e in r.Entries)
        {
            string path = Path.Combine(folder, e.Name);
            string temp = path + SaveFiles.TempSuffix;
            if (!SaveFiles.Taken(temp)) continue; // moved in already
            // The temporary file still there means this file's move did not happen, so what stands
            // at the name is the old file: it goes aside first, as the save would have done.
            if (SaveFiles.Taken(path)) File.Move(path, path + r.Aside, overwrite: true);
            File.Move(temp, path, overwrite: true);
        }
    }

    private static void RollBack(string folder, Record r)
    {
        foreach (var e in r.Entries)
        {
            string path = Path.Combine(folder, e.Name);
            string temp = path + SaveFiles.TempSuffix;
            string aside = path + r.Aside;
            bool moved = !SaveFiles.Taken(temp);
            SaveFiles.RemoveFileOrLink(temp);
            if (moved)
            {
                // Its temporary file gone while the record stands, this file was moved in. The old
                // one comes back from aside; with none there, a file that is not the new one is the
                // old one already put back (by a roll-back that was itself cut off) and stays.
                bool isNew = SaveFiles.SealOf(path) == e.Seal;
                if (e.Existed && SaveFiles.Taken(aside)) File.Move(aside, path, overwrite: true);
                else if (!e.Existed && isNew) SaveFiles.RemoveFileOrLink(path);
            }
            else if (!SaveFiles.Taken(path) && e.Existed && SaveFiles.Taken(aside))
                File.Move(aside, path, overwrite: false); // set aside, not yet replaced
        }
    }

    private static void RemoveTemps(string folder)
    {
        foreach (var name in Names) SaveFiles.RemoveFileOrLink(Path.Combine(folder, name + SaveFiles.TempSuffix));
        SaveFiles.RemoveFileOrLink(Path.Combine(folder, RecordName + SaveFiles.TempSuffix));
    }

    /// <summary>".damaged", or ".damaged.1" to ".damaged.9" when earlier damaged pairs are there; the last is reused once all are taken.</summary>
    private static string DamagedSuffixFor(string folder)
    {
        for (int i = 0; i < DamagedCopies; i++)
        {
            string suffix = i == 0 ? DamagedSuffix : $"{DamagedSuffix}.{i}";
            if (!Names.Any(n => SaveFiles.Taken(Path.Combine(folder, n + suffix)))) return suffix;
        }
        return $"{DamagedSuffix}.{DamagedCopies - 1}";
    }

    // ---- the commit record: a few lines of ASCII, its own checksum last ----

    private static List<string> RecordLines(Record r)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string> { Magic, "aside " + r.Aside };
        foreach (var e in r.Entries)
            lines.Add(string.Join(" ", "file", e.Name, e.Seal.Length.ToString(inv), e.Seal.Sha256, e.Existed ? "1" : "0"));
        lines.Add("check " + Check(lines));
        return lines;
    }

    private static string Check(IEnumerable<string> lines) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(string.Join("\n", lines))));

    /// <summary>The record, or null when it is not one this game wrote whole.</summary>
    private static Record? ReadRecord(string path)
    {
        if (SaveFiles.Refusal(path, out long size) != null || size > 4096) return null;
        var lines = SaveFiles.ReadLines(path);
        if (lines.Count != 3 + Names.Length || lines[0] != Magic || !lines[^1].StartsWith("check ", StringComparison.Ordinal)) return null;
        if (lines[^1] != "check " + Check(lines.Take(lines.Count - 1))) return null;
        string aside = lines[1].StartsWith("aside ", StringComparison.Ordinal) ? lines[1]["aside ".Length..] : "";
        if (aside != BackupSuffix && !aside.StartsWith(DamagedSuffix, StringComparison.Ordinal)) return null;
        var entries = new Entry[Names.Length];
        for (int i = 0; i < Names.Length; i++)
        {
            var f = lines[2 + i].Split(' ');
            if (f.Length != 5 || f[0] != "file" || f[1] != Names[i] || !long.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out long length))
                return null;
            entries[i] = new Entry(f[1], new FileSeal(length, f[3]), f[4] == "1");
        }
        return new Record(aside, entries);
    }
}
