using System.Text.Json;

namespace Blockwright.Platform;

/// <summary>
/// Fills a record's public fields (and properties) by name from a JSON object; members the text
/// lacks keep their defaults and extra members are ignored. Text that is not JSON throws
/// <see cref="JsonException"/>.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static T FromJson<T>(string json) where T : new() =>
        JsonSerializer.Deserialize<T>(json, Options) ?? new T();
}
