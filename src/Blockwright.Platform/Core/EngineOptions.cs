// What a host chooses when it makes the engine: where data lives, the random seed, the editor flag.
namespace Blockwright.Platform;

public sealed class EngineOptions
{
    /// <summary>The application's name, given by the host: it names the data folder under the user's data directory.</summary>
    public string? AppName { get; init; }
    /// <summary>Persistent data folder; null picks the user's data directory.</summary>
    public string? DataDir { get; init; }
    /// <summary>Seed of the engine's random source; null seeds from the clock.</summary>
    public int? RandomSeed { get; init; }
    /// <summary>True inside an authoring editor: development keys and controls are on.</summary>
    public bool IsEditor { get; init; }
    /// <summary>Keep the prefs file in memory only (tests that do not care about it).</summary>
    public bool InMemoryPrefs { get; init; }
    /// <summary>The stand-in advert service shows its house adverts.</summary>
    public bool AdvertsEnabled { get; init; } = true;
    /// <summary>The application's product name (capture file names) and package identifier (its store page).</summary>
    public string ProductName { get; init; } = "Blockwright";
    public string PackageId { get; init; } = "org.blockwright.game";
    /// <summary>Configuration the host hands to the game by name (addresses of outside services).</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();
}
