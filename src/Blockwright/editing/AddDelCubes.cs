using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Blockwright.Core;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Services;
using Blockwright.Platform.Physics;
using Blockwright.World;

namespace Blockwright.Editing;

/// <summary>
/// The editing behaviour of the game scene. It owns the edit log, the ordered record of every cell
/// the player changed, which chunks replay whenever they build their meshes, and the block
/// operations: place at the aimed face, remove and turn the aimed block, place at a given cell,
/// fill a box.
/// </summary>
public partial class AddDelCubes : Behaviour
{
    public static AddDelCubes? instance => Singleton<AddDelCubes>.Current;

    /// <summary>The crosshair; its screen position is the aim point outside builder mode.</summary>
    public SceneObject? img_crosshair;
    public float ray_length;
    /// <summary>The block id that placing puts down.</summary>
    public int current_block = 1;
    /// <summary>Least distance between a cell to fill and the player, so nothing is placed where the player stands.</summary>
    public float add_distance;
    public float force;
    public SceneObject? btn_push;
    public SceneObject? btn_talk;
    public SceneObject? btn_get_in_car;
    public SceneObject? btn_get_out_car;
    public bool in_car;

    /// <summary>The edit log, in order.</summary>
    [NotCloned] public ChangeLog changes = new();
    /// <summary>The steps the player can undo and redo in this world.</summary>
    [NotCloned] public EditHistory history = new();

    // The chunks a box has written to, in the order it first reached them; each is rebuilt once
    // when the box ends. Reused between boxes.
    private readonly List<Chunk> boxChunks = new();

    public override void Awake()
    {
        changes = new ChangeLog();
        history = new EditHistory();
        Singleton<AddDelCubes>.Claim(this);
        // An erased world keeps none of its edits, nor the steps to take them back.
        WorldEvents.Erased.Register(this, () =>
        {
            CancelJob();
            changes.Clear();
            history.Clear();
        });
        WorldEvents.Saving.Register(this, FinishJob);
    }

    public override void OnDestroy() => Singleton<AddDelCubes>.Release(this);

    /// <summary>
    /// Told of every record the player's own edits make, after it is in the log: a shared world's
    /// session sends them on. Null in a world of one's own.
    /// </summary>
    [NotCloned] public Action<Change>? recorded;

    /// <summary>Records one edit, replacing the cell's earlier record.</summary>
    public void DoChange(Vector3 pos, Vector2 chunk, byte block, byte rot)
    {
        var change = new Change(pos, chunk, block, rot);
        changes.Record(change);
        recorded?.Invoke(change);
    }

    // ---- aiming ----

    /// <summary>True while builder mode of this scene is on: aim along the pointer, five times as far.</summary>
    public bool BuilderMode => MyBuilder.instance?.edit_mode ?? false;

    /// <summary>Casts this behaviour's aim ray (pointer or crosshair, by builder mode).</summary>
    public bool Aim(out RaycastHit hit) => AimRay.Cast(Engine, BuilderMode, img_crosshair, ray_length, out hit);

    // ---- aimed operations ----

    /// <summary>Places <see cref="current_block"/> in the free cell in front of the aimed face.</summary>
    public void AddCube()
    {
        if (Aim(out var hit)) AddCubeAt(hit);
    }

    /// <summary>Removes the aimed block, or the plant standing on it.</summary>
    public void DelCube()
    {
        if (Aim(out var hit)) DelCubeAt(hit);
    }

    /// <summary>Turns the aimed block a quarter turn.</summary>
    public void RotateCube()
    {
        if (Aim(out var hit)) RotateCubeAt(hit);
    }

    /// <summary>What <see cref="AddCube()"/> does once the aim hit something.</summary>
    public void AddCubeAt(in RaycastHit hit)
    {
        history.Begin();
        try { PlaceAt(hit); }
        finally { history.Commit(); }
    }

    private void PlaceAt(in RaycastHit hit)
    {
        var target = hit.gameObject;
        if (target == null) return;
        var cell = Locate(hit.point + hit.normal / 2f);
        if (!cell.IsSomewhere) return;
        var player = Core?.player;
        // Nothing goes where the player stands.
        if (player != null && Vector3.Distance(cell.Centre, player.transform.position) < add_distance) return;

        if (AimRay.IsChunkGeometry(target))
        {
            // The free cell may belong to the neighbour of the chunk that was hit.
            var chunk = FindChunk(cell.chunkX, cell.chunkZ);
            if (chunk != null && PlaceCell(chunk, cell, (byte)current_block))
            {
                chunk.RebuildMesh();
                SoundManager.Play("place");
            }
            return;
        }
        // Aiming at a thing, a character or a vehicle: a current block that names a template places
        // that object instead, on the aimed cell.
        var objects = ObjectManager.instance;
        if (objects != null && objects.isStandalone(current_block))
        {
            var w = cell.World;
            if (requests != null && requests.Place(current_block, new Int3((int)MathF.Floor(w.X), (int)MathF.Floor(w.Y), (int)MathF.Floor(w.Z)),
                    player?.transform.eulerAngles.Y ?? 0f)) return;
            var placed = objects.Spawn(current_block, cell.World, Quaternion.Identity, true);
            if (placed != null) history.NoteObject(current_block, placed);
        }
    }

    /// <summary>What <see cref="DelCube"/> does once the aim hit something.</summary>
    public void DelCubeAt(in RaycastHit hit)
    {
        history.Begin();
        try { RemoveAt(hit); }
        finally { history.Commit(); }
    }

    private void RemoveAt(in RaycastHit hit)
    {
        if (!TryAimedBlock(hit, out var chunk, out var cell)) return;
        int lx = cell.lx, y = cell.y, lz = cell.lz;
        // A plant standing on the block goes first; the block itself at the next removal.
        byte above = chunk.GetBlocks(lx, y + 1, lz);
        if (above != 0 && chunk.plant_blocks.Contains(above)) y++;
        if (!TryReadRot(chunk, lx, y, lz, out byte rot)) return;
        // The emptied cell keeps its turn, so a block placed there later takes it over.
        DoChange(new Vector3(lx, y, lz), OriginOf(chunk), 0, rot);
        Note(chunk, lx, y, lz, chunk.GetBlocks(lx, y, lz), rot, 0, rot);
        chunk.SetBlocks(lx, y, lz, 0);
        chunk.RebuildMesh();
        SoundManager.Play("remove");
    }

    /// <summary>What <see cref="RotateCube"/> does once the aim hit something.</summary>
    public void RotateCubeAt(in RaycastHit hit)
    {
        history.Begin();
        try { TurnAt(hit); }
        finally { history.Commit(); }
    }

    private void TurnAt(in RaycastHit hit)
    {
        if (!TryAimedBlock(hit, out var chunk, out var cell)) return;
        int lx = cell.lx, y = cell.y, lz = cell.lz;
        if (!TryReadRot(chunk, lx, y, lz, out byte before)) return;
        chunk.BlockRotate(lx, y, lz);
        byte rot = chunk.GetBlocksRot(lx, y, lz), block = chunk.GetBlocks(lx, y, lz);
        DoChange(new Vector3(lx, y, lz), OriginOf(chunk), block, rot);
        Note(chunk, lx, y, lz, block, before, block, rot);
        chunk.RebuildMesh();
        SoundManager.Play("turn");
    }

    // ---- cells given by number ----

    /// <summary>Places <see cref="current_block"/> in the world cell (x, y, z): no aim, no distance test.</summary>
    public void AddCube(int x, int y, int z)
    {
        var cell = Locate(new Vector3(x, y, z));
        if (!cell.IsSomewhere) return;
        var chunk = FindChunk(cell.chunkX, cell.chunkZ);
        history.Begin();
        try
        {
            if (chunk != null && PlaceCell(chunk, cell, (byte)current_block)) chunk.RebuildMesh();
        }
        finally { history.Commit(); }
    }

    /// <summary>
    /// Fills every cell between the two corners (truncated to whole numbers, both inclusive) with
    /// block num, y outermost, then z, then x. It stops at the first cell that cannot be edited
    /// (above or below the world, or in a chunk that does not exist); what came before stays.
    /// Every cell is recorded and written as it comes, and each chunk it reached is rebuilt once
    /// at the end instead of once per cell, which gives the same grid, meshes and log.
    /// </summary>
    public void BoxOfCubes(Vector3 v1, Vector3 v2, int num)
    {
        current_block = num;
        var (lo, hi) = CellArithmetic.BoxBounds(v1, v2);
        int x0 = lo.X, x1 = hi.X, y0 = lo.Y, y1 = hi.Y, z0 = lo.Z, z1 = hi.Z;
        byte block = (byte)num;
        var core = Core;
        int edgeX = core != null && core.chunk_x_size > 0 ? core.chunk_x_size : 16;
        int edgeZ = core != null && core.chunk_z_size > 0 ? core.chunk_z_size : 16;
        bool complete = true;
        boxChunks.Clear();
        Chunk? last = null;
        // However large, a box is one step back.
        history.Begin();
        try
        {
            for (int y = y0; y <= y1 && complete; y++)
            for (int z = z0; z <= z1 && complete; z++)
            for (int x = x0; x <= x1; x++)
            {
                var cell = CellArithmetic.Locate(new Vector3(x, y, z), edgeX, edgeZ);
                var chunk = last;
                bool firstInChunk = false;
                if (chunk == null || chunk.x_offset != cell.chunkX || chunk.z_offset != cell.chunkZ)
                {
                    chunk = BoxChunk(cell.chunkX, cell.chunkZ);
                    firstInChunk = chunk == null;
                    chunk ??= FindChunk(cell.chunkX, cell.chunkZ);
                }
                if (chunk == null || !PlaceCell(chunk, cell, block))
                {
                    complete = false;
                    break;
                }
                if (firstInChunk)
                {
                    boxChunks.Add(chunk);
                    // One cell at a time, this chunk's rebuild after its first cell would replay
                    // the log into its grid before the next cell reads its turn; do that here.
                    chunk.ApplyChanges();
                }
                last = chunk;
            }
        }
        finally
        {
            foreach (var chunk in boxChunks) chunk.RebuildMesh();
            if (boxChunks.Count > 0) SoundManager.Play("fill");
            boxChunks.Clear();
            history.Commit();
        }
        if (complete)
        {
            var streamer = GetComponent<ChunkManager>() ?? Engine.Scene.FindObjectOfType<ChunkManager>();
            if (streamer != null) streamer.need_refresh = true;
        }
    }

    // ---- helpers ----

    private GameCore? Core => GetComponent<GameCore>() ?? GameCore.instance;

    /// <summary>The cell of a world point, with the chunk edges of the world settings read now.</summary>
    public EditCell Locate(Vector3 p)
    {
        var core = Core;
        int x = core != null && core.chunk_x_size > 0 ? core.chunk_x_size : 16;
        int z = core != null && core.chunk_z_size > 0 ? core.chunk_z_size : 16;
        return CellArithmetic.Locate(p, x, z);
    }

    /// <summary>The live chunk whose origin is (x, z), found by its chunk key; null when streaming has not made it.</summary>
    public Chunk? FindChunk(int x, int z) => Engine.Scene.Find(Chunk.ChunkKey(x, z))?.GetComponent<Chunk>();

    private Chunk? BoxChunk(int x, int z)
    {
        foreach (var c in boxChunks)
            if (c.x_offset == x && c.z_offset == z) return c;
        return null;
    }

    /// <summary>
    /// Records and writes one cell, keeping its rotation byte. False, with nothing changed, for a
    /// cell the chunk cannot hold (its grid refuses the rotation read) or a chunk not set up yet.
    /// </summary>
    private bool PlaceCell(Chunk chunk, in EditCell cell, byte block)
    {
        if (!TryReadRot(chunk, cell.lx, cell.y, cell.lz, out byte rot)) return false;
        DoChange(cell.LocalPos, cell.ChunkOrigin, block, rot);
        Note(chunk, cell.lx, cell.y, cell.lz, chunk.GetBlocks(cell.lx, cell.y, cell.lz), rot, block, rot);
        chunk.SetBlocks(cell.lx, cell.y, cell.lz, block);
        return true;
    }

    /// <summary>Notes a cell of a chunk into the step being made, by its world cell.</summary>
    private void Note(Chunk chunk, int lx, int y, int lz, byte oldBlock, byte oldRot, byte newBlock, byte newRot)
    {
        var edit = new CellEdit(chunk.x_offset + lx, y, chunk.z_offset + lz, oldBlock, oldRot, newBlock, newRot);
        if (jobStep != null) EditHistory.NoteTo(jobStep, edit);
        else history.Note(edit);
    }

    private static bool TryReadRot(Chunk chunk, int x, int y, int z, out byte rot)
    {
        try
        {
            rot = chunk.GetBlocksRot(x, y, z);
            return true;
        }
        catch (IndexOutOfRangeException)
        {
            rot = 0;
            return false;
        }
    }

    /// <summary>
    /// The block an aim hit names, as removing and turning take it (and the cursor shows it): the
    /// cell just inside the hit face, in the chunk that was hit. False when the hit is no chunk's.
    /// </summary>
    public bool TryAimedBlock(in RaycastHit hit, out Chunk chunk, out EditCell cell)
    {
        chunk = HitChunk(hit.gameObject)!;
        cell = default;
        if (chunk == null) return false;
        cell = Locate(hit.point - hit.normal / 2f);
        if (!cell.IsSomewhere) return false;
        cell = InChunk(chunk, cell);
        return true;
    }

    /// <summary>
    /// The aimed cell as a cell of the chunk that was hit. A hit exactly on the edge between two
    /// chunks (a player standing on a chunk border and looking along it) puts the point on the
    /// neighbour's side of the border; its local cell read in the hit chunk would name a block a
    /// whole chunk away, so the cell is taken as the hit chunk's nearest one instead.
    /// </summary>
    private EditCell InChunk(Chunk chunk, EditCell cell)
    {
        int ox = chunk.x_offset, oz = chunk.z_offset;
        if (cell.chunkX == ox && cell.chunkZ == oz) return cell;
        var core = Core;
        int x = core != null && core.chunk_x_size > 0 ? core.chunk_x_size : 16;
        int z = core != null && core.chunk_z_size > 0 ? core.chunk_z_size : 16;
        int lx = Math.Clamp(cell.chunkX - ox + cell.lx, 0, x - 1);
        int lz = Math.Clamp(cell.chunkZ - oz + cell.lz, 0, z - 1);
        return new EditCell(lx, cell.y, lz, ox, oz);
    }

    /// <summary>The chunk behind an aimed object: its own for "Chunk", its parent's for "ChunkTransparent".</summary>
    private static Chunk? HitChunk(SceneObject? o)
    {
        if (o == null) return null;
        if (o.CompareTag("Chunk")) return o.GetComponent<Chunk>();
        if (o.CompareTag("ChunkTransparent")) return o.transform.Parent?.gameObject.GetComponent<Chunk>();
        return null;
    }

    private static Vector2 OriginOf(Chunk chunk) => new(chunk.chunk_xyz.X, chunk.chunk_xyz.Z);
}
