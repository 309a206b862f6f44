using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.UI;
using Blockwright.World;

namespace Blockwright.Net;

/// <summary>
/// The game's own world as a session shares it: the core's seed and flat centre, the editor's
/// edit log, and the live chunks, which are rebuilt when a record of theirs comes in. A joined
/// world starts through the core's joined start mode and is never saved on this side.
/// </summary>
public sealed class GameNetWorld : INetWorld
{
    private readonly GameCore core;
    private readonly AddDelCubes editor;
    // Chunks to rebuild once each after a batch of records; reused.
    private readonly List<(int x, int z)> touched = new();
    private readonly HashSet<(int x, int z)> regenerate = new();

    public GameNetWorld(GameCore core, AddDelCubes editor)
    {
        this.core = core;
        this.editor = editor;
    }

    /// <summary>The world of the game core object the behaviour sits on; null outside a game scene.</summary>
    public static GameNetWorld? Of(SceneObject o)
    {
        var core = o.GetComponent<GameCore>() ?? GameCore.instance;
        var editor = o.GetComponent<AddDelCubes>() ?? AddDelCubes.instance;
        return core != null && editor != null ? new GameNetWorld(core, editor) : null;
    }

    public WorldHeader Header => new(core.seed, core.flat_center, core.flat_center_height, core.flat_center_size);
    public ChangeLog Log => editor.changes;
    public WorldShape Shape => new(Edge(core.chunk_x_size), Edge(core.chunk_z_size), core.chunk_y_size > 0 ? core.chunk_y_size : 100,
        core.block_names.Count, editor.ray_length * 5f + 8f);
    public bool IsRunning => core.WorldStarted && GlobalVars.gamestate == GlobalVars.GAME_RUNNING;
    public Vector3? Eye => core.player?.transform.position;
    public bool EditGoesOn => editor.IsBusy;

    private static int Edge(int e) => e > 0 ? e : 16;

    public void Listen(Action<Change>? sink) => editor.recorded = sink;

    public void Begin(WorldHeader header, ChangeLog log)
    {
        editor.recorded = null;
        core.EraseWorld();
        core.seed = header.Seed;
        core.flat_center = header.FlatCenter;
        core.flat_center_height = header.FlatCenterHeight;
        core.flat_center_size = header.FlatCenterSize;
        editor.changes.TakeOver(log);
        core.StartJoined();
        core.Engine.Scene.FindObjectOfType<ManageUI>()?.SetPanel("pnl_running");
    }

    public void Apply(IReadOnlyList<NetCell> cells)
    {
        touched.Clear();
        foreach (var c in cells)
        {
            var change = c.ToChange();
            editor.changes.Record(change);
            var chunk = editor.FindChunk(c.ChunkX, c.ChunkZ);
            if (chunk == null) continue;
            chunk.SetBlocks(c.X, c.Y, c.Z, c.Block);
            chunk.SetBlocksRot(c.X, c.Y, c.Z, c.Rot);
            Touch(c.ChunkX, c.ChunkZ);
        }
        Rebuild();
    }

    public void Restore(IReadOnlyList<(NetCell cell, bool present)> cells)
    {
        touched.Clear();
        regenerate.Clear();
        foreach (var (c, present) in cells)
        {
            if (present) editor.changes.Record(c.ToChange());
            // A cell with no record is as the terrain made it: its chunk makes its cells again.
            else if (editor.changes.Forget(c.ToChange())) regenerate.Add((c.ChunkX, c.ChunkZ));
            Touch(c.ChunkX, c.ChunkZ);
        }
        foreach (var (x, z) in regenerate)
        {
            // Terrain writes only what it grows; the cells start empty, as in a new chunk.
            var chunk = editor.FindChunk(x, z);
            if (chunk?.Grid == null) continue;
            chunk.Grid.Clear();
            chunk.GenerateChunkData();
        }
        Rebuild();
    }

    private void Touch(int x, int z)
    {
        if (touched.Count == 0 || touched[^1] != (x, z) && !touched.Contains((x, z))) touched.Add((x, z));
    }

    private void Rebuild()
    {
        foreach (var (x, z) in touched)
        {
            var chunk = editor.FindChunk(x, z);
            if (chunk != null && !chunk.gameObject.IsDestroyed) chunk.RebuildMesh();
        }
        touched.Clear();
    }

    public void End()
    {
        editor.recorded = null;
        // Back to the title as a player who quits without saving: the world goes, nothing is written.
        core.GetComponent<WorldList>()?.Close();
        core.EraseWorld();
        GlobalVars.gamestate = GlobalVars.GAME_READY;
        core.Engine.Scene.FindObjectOfType<ManageUI>()?.SetPanel("pnl_title");
    }
}
