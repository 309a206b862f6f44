using Blockwright.Platform;

namespace Blockwright.Scenes;

/// <summary>
/// The values the game object is built from (<see cref="GameBuilder"/>). The defaults are the
/// running game's; tests and the bench change a few, never the way it is put together.
/// </summary>
public sealed record WorldSettings
{
    /// <summary>Edge of a chunk in cells, along x and z alike.</summary>
    public int ChunkEdge { get; init; } = GameScene.ChunkEdge;
    public int ChunksByChunks { get; init; } = GameScene.ChunksByChunks;
    public float SpawnPaceSecs { get; init; } = GameScene.SpawnPaceSecs;
    /// <summary>Chunks of the spawn list whose cells and meshes are made ahead on worker threads; 0 for none.</summary>
    public int PrepareAhead { get; init; } = GameScene.PrepareAhead;
    /// <summary>Terrain seed until a world is started (starting one picks a fresh seed).</summary>
    public int Seed { get; init; }

    /// <summary>Reach of block editing outside builder mode, in cells.</summary>
    public float RayLength { get; init; } = 8f;
    /// <summary>Least distance between a placed block and the player.</summary>
    public float AddDistance { get; init; } = 1.2f;
    /// <summary>
    /// Strength of a push, in newtons. It acts for one physics step (0.02 s), so a 10 kg crate
    /// sets off at about 2.5 units a second and slides half a cell or so before friction stops it.
    /// </summary>
    public float Force { get; init; } = 1300f;

    /// <summary>The player the streamer follows and editing keeps clear of; none for a world without one.</summary>
    public SceneObject? Player { get; init; }
    /// <summary>The block atlas every world material shows; none headless, where nothing is drawn.</summary>
    public Texture? Atlas { get; init; }
    /// <summary>
    /// Builder mode, the aim cursor and the object catalogue. Worlds for tests of the world alone
    /// leave them out; the catalogue's pictures need <see cref="Atlas"/>.
    /// </summary>
    public bool Editing { get; init; } = true;
}
