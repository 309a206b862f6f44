namespace Blockwright.Core;

/// <summary>
/// What happens to the world, told to whoever cares: <see cref="GameCore"/> raises these from its
/// start modes and its save, and the subsystems above it (music, adverts, the streamer, the editor,
/// autosave, the world list) subscribe in their own start-up. So the core starts and erases worlds
/// without knowing any of them.
/// </summary>
public static class WorldEvents
{
    /// <summary>
    /// The old world is gone: its chunks and placed objects are destroyed. Listeners drop what they
    /// kept of it (the editor its edit log) and the streamer builds afresh.
    /// </summary>
    public static readonly GameEvent Erased = new();

    /// <summary>The saved world of the folder given was read into the erased world, before it starts.</summary>
    public static readonly GameEvent<string> Loaded = new();

    /// <summary>A start mode got its world running (the game state is running); not raised when a start fails.</summary>
    public static readonly GameEvent<StartMode> Started = new();

    /// <summary>
    /// A save is about to be written: whatever is still changing the world over several frames (a
    /// box being filled) finishes now, so the save holds the world as it will stand.
    /// </summary>
    public static readonly GameEvent Saving = new();

    /// <summary>The world was saved into the folder given (its world data file was written).</summary>
    public static readonly GameEvent<string> Saved = new();

    /// <summary>Drops every listener, as at a launch.</summary>
    public static void Reset()
    {
        Erased.Clear();
        Loaded.Clear();
        Started.Clear();
        Saving.Clear();
        Saved.Clear();
    }
}
