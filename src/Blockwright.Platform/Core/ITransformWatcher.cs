namespace Blockwright.Platform;

/// <summary>Something that keeps a copy of a world placement and must hear when it goes stale.</summary>
internal interface ITransformWatcher
{
    /// <summary>The watched transform's local position, rotation or scale was written.</summary>
    void TransformMoved();

    /// <summary>The watched transform got a new parent: the chain of transforms above it changed.</summary>
    void ChainChanged();

    /// <summary>Grows each time the watcher stops watching: entries added in an earlier round are gone.</summary>
    int WatchRound { get; }
}
