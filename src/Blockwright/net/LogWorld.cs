using System.Numerics;
using Blockwright.Editing;

namespace Blockwright.Net;

/// <summary>
/// A shared world that is only its edit log: what the authority needs to check and order edits,
/// and what a scripted player needs to edit and follow. Its <see cref="Edit"/> is a player's own
/// edit, told to the session as the game's editor tells it.
/// </summary>
public sealed class LogWorld : INetWorld
{
    private Action<Change>? sink;

    public LogWorld(WorldHeader header, WorldShape shape)
    {
        Header = header;
        Shape = shape;
    }

    public WorldHeader Header { get; private set; }
    public ChangeLog Log { get; private set; } = new();
    public WorldShape Shape { get; }
    public bool IsRunning { get; private set; } = true;
    public Vector3? Eye { get; set; } = new Vector3(0, 40, 0);
    public bool EditGoesOn { get; set; }
    /// <summary>How many times a joined world began and ended here.</summary>
    public int Begun { get; private set; }
    public int Ended { get; private set; }

    /// <summary>The shape of the game's worlds: its chunks, 100 high, and the 40-block reach of builder mode.</summary>
    public static WorldShape GameShape(int blockCount) => new(Scenes.GameScene.ChunkEdge, Scenes.GameScene.ChunkEdge, 100, blockCount, 48f);

    public void Listen(Action<Change>? s) => sink = s;

    /// <summary>This side's player edits a cell: recorded at once, and told to the session.</summary>
    public void Edit(in NetCell cell)
    {
        var c = cell.ToChange();
        Log.Record(c);
        sink?.Invoke(c);
    }

    public void Begin(WorldHeader header, ChangeLog log)
    {
        Header = header;
        Log = log;
        IsRunning = true;
        Begun++;
    }

    public void Apply(IReadOnlyList<NetCell> cells)
    {
        foreach (var c in cells) Log.Record(c.ToChange());
    }

    public void Restore(IReadOnlyList<(NetCell cell, bool present)> cells)
    {
        foreach (var (cell, present) in cells)
        {
            if (present) Log.Record(cell.ToChange());
            else WorldHash.Forget(Log, cell);
        }
    }

    public void End()
    {
        IsRunning = false;
        Ended++;
    }
}
