using System.Globalization;
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Services;
using Blockwright.UI;
using Blockwright.World;

namespace Blockwright.Editing;

/// <summary>
/// Edits too big for one frame: a big box fills, and a big step is undone or redone, a slice a
/// frame with a progress bar on screen, so the game never stands still for it. A box goes chunk by
/// chunk: each slice fills whole chunks' shares of the box and rebuilds just those, so every chunk
/// is rebuilt once, as in a box filled at once. At the end of every frame each cell written so far
/// stands in both the grid and the edit log; a save asks for the running edit to finish first.
/// </summary>
public partial class AddDelCubes
{
    /// <summary>Boxes of more cells than this fill over several frames.</summary>
    public const long CellsAtOnce = 65_536;
    /// <summary>About as many cells as one frame writes (a box slice ends after the chunk that passes it).</summary>
    public const int CellsPerFrame = 24_576;

    public const string FillCaption = "filling the box";
    public const string UndoCaption = "undoing";
    public const string RedoCaption = "redoing";

    /// <summary>Shows how far a long edit is; none in scenes without an interface.</summary>
    public ProgressBar? progress;

    [NotCloned] private CellJob? job;
    // The step the running box notes its cells into, while a slice of it runs.
    [NotCloned] private EditStep? jobStep;
    // The frame that ran a slice already: a box asked for during a frame gets its first slice then, and no second.
    [NotCloned] private long jobFrame = -1;

    /// <summary>True while a long edit is under way.</summary>
    public bool IsBusy => job != null;

    /// <summary>
    /// Fills the box between the corners with block num as a player asks for it: at once when it is
    /// small, over several frames when it has more than <see cref="CellsAtOnce"/> cells. Over
    /// frames the cells of chunks the world has not made, and those above or below it, are left out
    /// (and counted in a message), instead of ending the box there.
    /// </summary>
    public void FillBox(Vector3 v1, Vector3 v2, int num)
    {
        FinishJob();
        if (CellArithmetic.BoxCells(v1, v2) <= CellsAtOnce)
        {
            BoxOfCubes(v1, v2, num);
            return;
        }
        current_block = num;
        var (lo, hi) = CellArithmetic.BoxBounds(v1, v2);
        job = new FillJob(lo, hi, (byte)num, EdgeX, EdgeZ, history.Start());
        jobFrame = Time.frameCount;
        StepJob();
    }

    /// <summary>Takes the last edit back; a big step goes over several frames. See <see cref="Undo"/>.</summary>
    public bool UndoOverFrames() => Replay(back: true, overFrames: true);

    /// <summary>Does the last undone edit again; a big step goes over several frames.</summary>
    public bool RedoOverFrames() => Replay(back: false, overFrames: true);

    private bool Replay(bool back, bool overFrames)
    {
        // Undoing the box being filled stops it where it is and takes back what it did.
        if (back && job is FillJob fill && history.IsLatest(fill.step)) CancelJob();
        FinishJob();
        var step = back ? history.TakeUndo() : history.TakeRedo();
        if (step == null)
        {
            Core?.ShowMessage(back ? "nothing to undo" : "nothing to redo");
            return false;
        }
        if (!overFrames || step.cells.Count <= CellsAtOnce)
        {
            Apply(step, back);
            return true;
        }
        if (step.IsObject) ApplyObject(step, back);
        job = new ReplayJob(step, back);
        jobFrame = Time.frameCount;
        StepJob();
        return true;
    }

    /// <summary>Runs one frame's slice of the long edit; false once there is none.</summary>
    public bool StepJob()
    {
        if (job == null) return false;
        bool more = job is FillJob fill ? FillSlice(fill, CellsPerFrame) : ReplaySlice((ReplayJob)job, CellsPerFrame);
        if (more)
        {
            progress?.Show(job.Caption, job.Fraction);
            return true;
        }
        EndJob();
        return false;
    }

    /// <summary>Does the rest of the long edit now (a save, a quit, a new box wait for it).</summary>
    public void FinishJob()
    {
        while (job != null)
            if (!(job is FillJob fill ? FillSlice(fill, int.MaxValue) : ReplaySlice((ReplayJob)job, int.MaxValue))) EndJob();
    }

    /// <summary>Stops the long edit where it is: what it wrote stays written and recorded.</summary>
    public void CancelJob()
    {
        job = null;
        progress?.Hide();
    }

    private void EndJob()
    {
        var ended = job;
        job = null;
        progress?.Hide();
        if (ended is FillJob fill)
        {
            SoundManager.Play("fill");
            var streamer = GetComponent<ChunkManager>() ?? Engine.Scene.FindObjectOfType<ChunkManager>();
            if (streamer != null) streamer.need_refresh = true;
            if (fill.skipped > 0)
                Core?.ShowMessage(fill.skipped.ToString("N0", CultureInfo.InvariantCulture) + " cells of the box lie outside the world made so far: left out");
        }
    }

    /// <summary>Fills whole chunk shares of the box until the budget is spent; false when the box is done.</summary>
    private bool FillSlice(FillJob f, int budget)
    {
        // A log full of holes closes up in a frame of its own rather than in the middle of a slice.
        if (budget < int.MaxValue && changes.WouldCloseUp(budget + f.edgeX * f.edgeZ * (f.hi.Y - f.lo.Y + 1)))
        {
            changes.CloseUp();
            return true;
        }
        long written = 0;
        jobStep = f.step;
        try
        {
            while (f.next < f.columns.Count && written < budget)
            {
                var (cx, cz) = f.columns[f.next++];
                int x0 = Math.Max(f.lo.X, cx), x1 = Math.Min(f.hi.X, cx + f.edgeX - 1);
                int z0 = Math.Max(f.lo.Z, cz), z1 = Math.Min(f.hi.Z, cz + f.edgeZ - 1);
                long share = (long)(x1 - x0 + 1) * (z1 - z0 + 1) * (f.hi.Y - f.lo.Y + 1);
                written += share;
                f.done += share;
                var chunk = FindChunk(cx, cz);
                if (chunk == null)
                {
                    f.skipped += share;
                    continue;
                }
                // As a box filled at once, the chunk's grid takes the log's records before its first cell.
                chunk.ApplyChanges();
                for (int y = f.lo.Y; y <= f.hi.Y; y++)
                for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    if (!PlaceCell(chunk, new EditCell(x - cx, y, z - cz, cx, cz), f.block)) f.skipped++;
                chunk.RebuildMesh();
            }
        }
        finally
        {
            jobStep = null;
            history.Grew(f.step);
        }
        return f.next < f.columns.Count;
    }

    /// <summary>Writes the next cells of an undone or redone step until the budget is spent; false when the step is done.</summary>
    private bool ReplaySlice(ReplayJob r, int budget)
    {
        var cells = r.step.cells;
        stepChunks.Clear();
        try
        {
            for (int n = 0; n < budget && r.done < cells.Count; n++, r.done++)
                WriteCell(cells[r.back ? cells.Count - 1 - r.done : r.done], r.back);
        }
        finally
        {
            foreach (var (_, _, chunk) in stepChunks)
                if (chunk != null && !chunk.gameObject.IsDestroyed) chunk.RebuildMesh();
            stepChunks.Clear();
        }
        return r.done < cells.Count;
    }

    private int EdgeX => Core is { chunk_x_size: > 0 } c ? c.chunk_x_size : 16;
    private int EdgeZ => Core is { chunk_z_size: > 0 } c ? c.chunk_z_size : 16;

    private abstract class CellJob
    {
        public abstract string Caption { get; }
        public abstract float Fraction { get; }
    }

    private sealed class FillJob : CellJob
    {
        public readonly Int3 lo, hi;
        public readonly byte block;
        public readonly int edgeX, edgeZ;
        public readonly EditStep step;
        /// <summary>The chunk origins the box reaches, row by row along x.</summary>
        public readonly List<(int x, int z)> columns = new();
        public int next;
        public long done, skipped;
        private readonly long total;

        public FillJob(Int3 lo, Int3 hi, byte block, int edgeX, int edgeZ, EditStep step)
        {
            this.lo = lo;
            this.hi = hi;
            this.block = block;
            this.edgeX = edgeX;
            this.edgeZ = edgeZ;
            this.step = step;
            total = ((long)hi.X - lo.X + 1) * ((long)hi.Y - lo.Y + 1) * ((long)hi.Z - lo.Z + 1);
            for (long cz = FloorTo(lo.Z, edgeZ); cz <= hi.Z; cz += edgeZ)
            for (long cx = FloorTo(lo.X, edgeX); cx <= hi.X; cx += edgeX)
                columns.Add(((int)cx, (int)cz));
        }

        private static long FloorTo(int v, int edge) => (long)Math.Floor(v / (double)edge) * edge;

        public override string Caption => FillCaption;
        public override float Fraction => total > 0 ? (float)((double)done / total) : 1f;
    }

    private sealed class ReplayJob(EditStep step, bool back) : CellJob
    {
        public readonly EditStep step = step;
        public readonly bool back = back;
        public int done;

        public override string Caption => back ? UndoCaption : RedoCaption;
        public override float Fraction => step.cells.Count > 0 ? (float)done / step.cells.Count : 1f;
    }
}
