// The player's integer preferences, kept in one JSON file in the data folder. The file is the one
// thing the game reads at every start, so nothing found at its path may stop the game: only a plain
// file of sane size is opened, and what the store did not read itself it never replaces.
using System.Text.Json;

namespace Blockwright.Platform;

/// <summary>
/// Integer preferences kept in one JSON file. Saving writes a new temporary file beside it and moves
/// it over the old one, so a crash mid-save never leaves a half-written store. A damaged file is
/// reported in the log, kept aside and read as empty. A path that holds something other than a plain
/// file (a folder, a FIFO, a device, a link to one), a file over <see cref="MaxFileBytes"/> or one
/// that cannot be read is reported, read as empty and left as it is: the preferences of this run are
/// then not kept.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Far above any real store (a few dozen keys), small enough to read at once.</summary>
    public const int MaxFileBytes = 1 << 20;
    private const int DamagedCopies = 10;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly HostLog log;
    /// <summary>False when what is at the path must stay as it is.</summary>
    private bool replaceable = true;

    /// <param name="path">The store's file; null keeps the preferences in memory only.</param>
    /// <param name="writable">False when the data folder cannot be written: the file is read but never saved.</param>
    public PreferenceStore(string? path, HostLog log, bool writable = true)
    {
        this.path = path;
        this.log = log;
        replaceable = writable;
        Load();
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;
    public void SetInt(string key, int value) => values[key] = value;
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public IReadOnlyDictionary<string, int> All => values;
    /// <summary>How often the store was asked to save in this run.</summary>
    public int SaveCount { get; private set; }

    public void Save()
    {
        SaveCount++;
        if (path == null || !replaceable) return;
        string? temp = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(dir);
            // A name of its own each time, created new: a file or link planted under a name known
            // in advance is never written through.
            var name = Path.Combine(dir, $"{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
            using (var file = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                temp = name;
                JsonSerializer.Serialize(file, values, new JsonSerializerOptions { WriteIndented = true });
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"preferences not saved: {e.Message}");
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    private void Load()
    {
        if (path == null) return;
        var facts = FileProbe.Of(path);
        switch (facts.Kind)
        {
            case FileKind.Missing:
                return;
            case FileKind.Directory:
                LeaveAlone("is a folder, not a file");
                return;
            case FileKind.Special:
                LeaveAlone(facts.IsLink ? "is a link to a FIFO, a device or a socket" : "is a FIFO, a device or a socket");
                return;
            case FileKind.Unknown:
                LeaveAlone("is unreadable (it cannot be looked at)");
                return;
        }
        if (facts.Size > MaxFileBytes)
        {
            LeaveAlone($"is larger than {MaxFileBytes / (1 << 20)} MB");
            return;
        }

        byte[] bytes;
        try
        {
            bytes = ReadAtMost(path, MaxFileBytes + 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            LeaveAlone($"is unreadable ({e.Message})");
            return;
        }
        if (bytes.Length > MaxFileBytes)
        {
            LeaveAlone($"is larger than {MaxFileBytes / (1 << 20)} MB");
            return;
        }

        try
        {
            // Some editors start a UTF-8 file with a byte-order mark, which the JSON reader refuses.
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(WithoutByteOrderMark(bytes));
            if (read == null) throw new JsonException("empty document");
            foreach (var (k, v) in read) values[k] = v;
        }
        catch (JsonException e)
        {
            values.Clear();
            log.Write($"preferences damaged, starting empty: {e.Message}");
            // Keep the damaged file for a look later instead of losing it at the next save.
            if (replaceable) KeepDamagedCopy(bytes);
        }
    }

    private static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] bytes)
    {
        ReadOnlySpan<byte> mark = [0xEF, 0xBB, 0xBF];
        return bytes.AsSpan().StartsWith(mark) ? bytes.AsSpan(mark.Length) : bytes;
    }

    private void LeaveAlone(string why)
    {
        // In a read-only folder the start has said already that nothing is kept.
        log.Write(replaceable ? $"preferences file {path} {why}: not read, and preferences will not be kept" : $"preferences file {path} {why}: not read");
        replaceable = false;
    }

    private static byte[] ReadAtMost(string file, int limit)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[Math.Min(limit, 4096)];
        int length = 0;
        while (length < limit)
        {
            if (length == buffer.Length) Array.Resize(ref buffer, Math.Min(limit, buffer.Length * 2));
            int n = stream.Read(buffer, length, buffer.Length - length);
            if (n == 0) break;
            length += n;
        }
        Array.Resize(ref buffer, length);
        return buffer;
    }

    /// <summary>Writes the bytes to the first free name of prefs.json.damaged, .damaged.1, ...; never over anything there.</summary>
    private void KeepDamagedCopy(byte[] bytes)
    {
        for (int i = 0; i < DamagedCopies; i++)
        {
            var name = i == 0 ? path + ".damaged" : $"{path}.damaged.{i}";
            if (Taken(name)) continue;
            bool created = false;
            try
            {
                using var file = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                created = true;
                file.Write(bytes);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!created && Taken(name)) continue; // made by someone else meanwhile
                log.Write($"damaged preferences not kept aside: {e.Message}");
                return;
            }
        }
        log.Write($"damaged preferences not kept aside: {DamagedCopies} copies are there already");
    }

    private static bool Taken(string name)
    {
        var facts = FileProbe.Of(name);
        return facts.Kind != FileKind.Missing || facts.IsLink;
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
