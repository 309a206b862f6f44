using System.Numerics;
using Blockwright.Editing;

namespace Blockwright.Net;

/// <summary>
/// The world a session shares, as the session sees it: the header, the edit log, the shape edits
/// are checked against, and the few things a session does to it. The game's own world
/// (<see cref="GameNetWorld"/>) shows every record in its chunks; <see cref="LogWorld"/> is the
/// log alone, for a world nobody looks at (benches, tests with many players in one process).
/// </summary>
public interface INetWorld
{
    WorldHeader Header { get; }
    ChangeLog Log { get; }
    WorldShape Shape { get; }

    /// <summary>Whether a world is open to be shared (the host can only open a running world).</summary>
    bool IsRunning { get; }

    /// <summary>Where this side's own player's eye is, for its edits; null where there is none (a dedicated server).</summary>
    Vector3? Eye { get; }

    /// <summary>True while one of this side's own edits goes on over several frames (a big box).</summary>
    bool EditGoesOn { get; }

    /// <summary>
    /// From now on every record this side's own player makes goes to the sink too (after it is
    /// in the log); null stops that. Records the session writes itself never do.
    /// </summary>
    void Listen(Action<Change>? sink);

    /// <summary>A joining player's world: the old one goes (nothing saved), this one starts from the header and the log.</summary>
    void Begin(WorldHeader header, ChangeLog log);

    /// <summary>Records cells in this order and shows them.</summary>
    void Apply(IReadOnlyList<NetCell> cells);

    /// <summary>Puts cells back as the authority holds them: a record, or none (as generated).</summary>
    void Restore(IReadOnlyList<(NetCell cell, bool present)> cells);

    /// <summary>A joined world ends (the connection is gone or the player left): back to the title, nothing written.</summary>
    void End();
}
