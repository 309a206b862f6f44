using Blockwright.Entities;
using Blockwright.Services;
using Blockwright.World;

namespace Blockwright.Editing;

/// <summary>
/// Taking edits back and doing them again. An undone cell gets its earlier block and turn through
/// the edit log, as any edit does, so the log (and so a save) always holds what the world shows;
/// a cell whose chunk streaming has let go meanwhile is put right in the log alone, and shows so
/// when its chunk comes back. Every chunk a step reaches is rebuilt once, at the end.
/// </summary>
public partial class AddDelCubes
{
    // The chunks a step wrote to, found once each (null: not in the world now). Reused.
    private readonly List<(int x, int z, Chunk? chunk)> stepChunks = new();

    /// <summary>Takes the last edit back, all of it now; false, and a word on screen, when there is nothing to undo.</summary>
    public bool Undo() => Replay(back: true, overFrames: false);

    /// <summary>Does the last undone edit again, all of it now; false, and a word on screen, when there is nothing to redo.</summary>
    public bool Redo() => Replay(back: false, overFrames: false);

    private void Apply(EditStep step, bool back)
    {
        if (step.IsObject) ApplyObject(step, back);
        if (step.cells.Count == 0) return;
        var cells = step.cells;
        stepChunks.Clear();
        try
        {
            // Back in the reverse order of writing, so a cell written twice in one step ends as it began.
            if (back)
                for (int i = cells.Count - 1; i >= 0; i--) WriteCell(cells[i], back);
            else
                for (int i = 0; i < cells.Count; i++) WriteCell(cells[i], back);
        }
        finally
        {
            foreach (var (_, _, chunk) in stepChunks)
                if (chunk != null && !chunk.gameObject.IsDestroyed) chunk.RebuildMesh();
            stepChunks.Clear();
        }
        SoundManager.Play(back ? "remove" : "place");
    }

    private void WriteCell(in CellEdit e, bool back)
    {
        byte block = back ? e.OldBlock : e.NewBlock, rot = back ? e.OldRot : e.NewRot;
        var cell = Locate(new System.Numerics.Vector3(e.X, e.Y, e.Z));
        DoChange(cell.LocalPos, cell.ChunkOrigin, block, rot);
        var chunk = StepChunk(cell.chunkX, cell.chunkZ);
        if (chunk == null) return;
        chunk.SetBlocks(cell.lx, cell.y, cell.lz, block);
        chunk.SetBlocksRot(cell.lx, cell.y, cell.lz, rot);
    }

    private Chunk? StepChunk(int x, int z)
    {
        // The last one found first: a step's cells come in runs along x.
        for (int i = stepChunks.Count - 1; i >= 0; i--)
            if (stepChunks[i].x == x && stepChunks[i].z == z) return stepChunks[i].chunk;
        var chunk = FindChunk(x, z);
        stepChunks.Add((x, z, chunk));
        return chunk;
    }

    /// <summary>An undone object leaves the world (the player gets out first if it is their car); a redone one is set down where it stood.</summary>
    private void ApplyObject(EditStep step, bool back)
    {
        var objects = ObjectManager.instance;
        if (back)
        {
            var o = step.placed;
            step.placed = null;
            if (o == null || o.IsDestroyed) return;
            if (in_car && current_car != null && current_car.gameObject == o) GetOutCar();
            if (requests != null && requests.Remove(o)) return;
            Engine.DestroyImmediate(o); // gives its place under the objects limit back
            return;
        }
        if (requests != null && requests.PutBack(step)) return;
        step.placed = objects?.Spawn(step.objectNumber, step.objectPosition, step.objectRotation, false);
    }
}
