using System.Text.Json;

namespace Blockwright.Platform;

/// <summary>
/// Integer preferences kept in one JSON file. Saving writes a temporary file and moves it over
/// the old one, so a crash mid-save never leaves a half-written store. A damaged file is reported
/// in the log and read as empty.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly HostLog log;

    public PreferenceStore(string? path, HostLog log)
    {
        this.path = path;
        this.log = log;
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
        if (path == null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = path + ".tmp";
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(file, values, new JsonSerializerOptions { WriteIndented = true });
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"preferences not saved: {e.Message}");
        }
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path));
            if (read == null) throw new JsonException("empty document");
            foreach (var (k, v) in read) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            values.Clear();
            log.Write($"preferences damaged, starting empty: {e.Message}");
            // Keep the damaged file for a look later instead of overwriting it at the next save.
            try { File.Copy(path, path + ".damaged", overwrite: true); }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException) { }
        }
    }
}
