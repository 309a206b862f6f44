using System.Collections;

namespace Blockwright.Platform;

/// <summary>
/// Resumes routines between frame updates. A routine waits for scaled seconds, for the end of the
/// frame, or (yielding anything else) for the next frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();
    private readonly List<Routine> snapshot = new();

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        running.Add(routine);
        Step(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in running)
            if (r.owner == owner) r.IsRunning = false;
    }

    /// <summary>Resumes every routine whose wait is over; endOfFrame selects the end-of-frame waiters.</summary>
    internal void Resume(bool endOfFrame)
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var r in snapshot)
        {
            if (!r.IsRunning || r.atEndOfFrame != endOfFrame) continue;
            if (r.owner.destroyed) { r.IsRunning = false; continue; }
            // Routines of inactive objects pause, as their behaviours do.
            if (!r.owner.gameObject.activeInHierarchy) continue;
            if (!endOfFrame && (engine.Time.time < r.resumeAt || engine.Time.frameCount < r.resumeFrame)) continue;
            Step(r);
        }
        running.RemoveAll(r => !r.IsRunning);
    }

    private void Step(Routine r)
    {
        if (!r.IsRunning) return;
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            engine.Log.Write($"routine of {r.owner.GetType().Name} failed: {e}");
            more = false;
        }
        if (!more)
        {
            r.IsRunning = false;
            return;
        }
        r.atEndOfFrame = false;
        r.resumeFrame = engine.Time.frameCount + 1;
        r.resumeAt = 0;
        switch (r.body.Current)
        {
            case WaitForSeconds w:
                r.resumeAt = engine.Time.time + w.seconds;
                r.resumeFrame = 0;
                break;
            case WaitForEndOfFrame:
                r.atEndOfFrame = true;
                break;
            default:
                break; // the next frame
        }
    }
}
