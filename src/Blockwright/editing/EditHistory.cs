using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.Editing;

/// <summary>One cell an edit changed: the world cell, and its block and turn before and after.</summary>
public readonly record struct CellEdit(int X, int Y, int Z, byte OldBlock, byte OldRot, byte NewBlock, byte NewRot);

/// <summary>
/// One step the player can take back: the cells one edit changed (a single block, or a whole box)
/// in the order they were written, or one object set down in the world.
/// </summary>
public sealed class EditStep
{
    public readonly List<CellEdit> cells = new();

    /// <summary>The object this step placed (template number, where it stood); none for a block step.</summary>
    public int objectNumber;
    public Vector3 objectPosition;
    public Quaternion objectRotation;
    /// <summary>The placed object while it is in the world; a redo puts a new one there.</summary>
    public SceneObject? placed;

    /// <summary>How many of the cells the history has counted against its budget.</summary>
    internal int counted;

    public bool IsObject => objectNumber != 0;
    public bool IsEmpty => cells.Count == 0 && !IsObject;
}

/// <summary>
/// The undo and redo stacks of one world. Edits note what they change into an open step; the step
/// goes onto the undo stack when the edit ends, and any new step empties the redo stack. The
/// oldest steps are let go past <see cref="MaxSteps"/>, or once the steps together hold more than
/// <see cref="MaxCells"/> cells (sixteen bytes each), so a run of huge boxes cannot eat the memory;
/// the newest step is always kept, however large.
/// </summary>
public sealed class EditHistory
{
    public const int MaxSteps = 128;
    public const long MaxCells = 16_000_000;

    private readonly List<EditStep> undo = new();
    private readonly List<EditStep> redo = new();
    private EditStep? open;
    private int depth;
    private long cells;

    public int UndoCount => undo.Count;
    public int RedoCount => redo.Count;

    /// <summary>Opens a step; nested calls join the outer one.</summary>
    public void Begin()
    {
        if (depth++ == 0) open = new EditStep();
    }

    /// <summary>Notes one changed cell into the open step; a cell that keeps its content is left out.</summary>
    public void Note(in CellEdit edit)
    {
        if (open == null || (edit.OldBlock == edit.NewBlock && edit.OldRot == edit.NewRot)) return;
        open.cells.Add(edit);
    }

    /// <summary>Notes an object set down into the open step.</summary>
    public void NoteObject(int number, SceneObject placed)
    {
        if (open == null) return;
        open.objectNumber = number;
        open.objectPosition = placed.transform.position;
        open.objectRotation = placed.transform.rotation;
        open.placed = placed;
    }

    /// <summary>Closes the step opened by the matching <see cref="Begin"/>; a step that changed something can be undone.</summary>
    public void Commit()
    {
        if (depth == 0 || --depth > 0) return;
        var step = open!;
        open = null;
        if (step.IsEmpty) return;
        redo.Clear();
        Push(undo, step);
    }

    /// <summary>
    /// Puts a new, empty step on the undo stack at once, for an edit that goes on over several
    /// frames: edits made meanwhile come after it, and so are taken back before it.
    /// </summary>
    public EditStep Start()
    {
        var step = new EditStep();
        redo.Clear();
        Push(undo, step);
        return step;
    }

    /// <summary>Notes a changed cell into a step of its own (see <see cref="Start"/>); a cell that keeps its content is left out.</summary>
    public static void NoteTo(EditStep step, in CellEdit edit)
    {
        if (edit.OldBlock != edit.NewBlock || edit.OldRot != edit.NewRot) step.cells.Add(edit);
    }

    /// <summary>A started step took more cells: they count against the budget from now on.</summary>
    public void Grew(EditStep step)
    {
        if (!undo.Contains(step) && !redo.Contains(step)) return;
        cells += step.cells.Count - step.counted;
        step.counted = step.cells.Count;
        Trim(step);
    }

    /// <summary>True when the step is the next to undo.</summary>
    public bool IsLatest(EditStep step) => undo.Count > 0 && undo[^1] == step;

    /// <summary>The step to undo, moved onto the redo stack; null when there is none.</summary>
    public EditStep? TakeUndo() => Move(undo, redo);

    /// <summary>The step to redo, moved back onto the undo stack; null when there is none.</summary>
    public EditStep? TakeRedo() => Move(redo, undo);

    /// <summary>Forgets every step: another world starts.</summary>
    public void Clear()
    {
        undo.Clear();
        redo.Clear();
        open = null;
        depth = 0;
        cells = 0;
    }

    private EditStep? Move(List<EditStep> from, List<EditStep> to)
    {
        if (from.Count == 0) return null;
        var step = from[^1];
        from.RemoveAt(from.Count - 1);
        cells -= step.counted;
        Push(to, step);
        return step;
    }

    private void Push(List<EditStep> stack, EditStep step)
    {
        stack.Add(step);
        step.counted = step.cells.Count;
        cells += step.counted;
        Trim(step);
    }

    private void Trim(EditStep step)
    {
        while (undo.Count > MaxSteps) DropOldest(undo);
        // Over the cell budget, the oldest undo steps go first, then the farthest redo steps; never the step just pushed.
        while (cells > MaxCells)
        {
            if (undo.Count > 0 && undo[0] != step) DropOldest(undo);
            else if (redo.Count > 0 && redo[0] != step) DropOldest(redo);
            else break;
        }
    }

    private void DropOldest(List<EditStep> stack)
    {
        cells -= stack[0].counted;
        stack.RemoveAt(0);
    }
}
