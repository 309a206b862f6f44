using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Persistence;

/// <summary>
/// Saves the open world into its folder every so many seconds of play, and once more whenever the
/// game ends with a world open (the window closed, Quit, the frame budget of a scripted run), so
/// an hour of building is never lost. Nothing is saved while no world is open: the title never
/// writes an empty world over a saved one. A failing save is said once and tried again at the
/// next interval, never at once.
/// </summary>
public sealed class Autosave : Behaviour
{
    /// <summary>The preference: seconds of play between saves; 0 switches saving on a timer off.</summary>
    public const string PrefKey = "autosave_seconds";
    public const int DefaultSeconds = 120;

    /// <summary>Shows "saved" for a moment after a save on the timer; may be absent.</summary>
    public Text? note;
    public float note_seconds = 2f;

    /// <summary>Play time since the last save on the timer (or since the world opened).</summary>
    public float timer;
    private bool failing;
    private float noteLeft;
    private string? lastWorld;

    private WorldList? worlds => GetComponent<WorldList>() ?? WorldList.instance;

    /// <summary>The interval in seconds from the preference; 0 or less is off.</summary>
    public int IntervalSeconds => Prefs.HasKey(PrefKey) ? Prefs.GetInt(PrefKey) : DefaultSeconds;

    // Any save of the world (the player's own too) starts the interval again.
    public override void Awake() => WorldEvents.Saved.Register(this, _ => timer = 0f);

    public override void Start()
    {
        if (note != null) note.gameObject.SetActive(false);
    }

    public override void Update()
    {
        TickNote();
        var w = worlds;
        if (w == null || !w.IsOpen)
        {
            timer = 0f;
            lastWorld = null;
            return;
        }
        // Another world opened: its interval starts now, and it has not failed yet.
        if (w.Current != lastWorld)
        {
            lastWorld = w.Current;
            timer = 0f;
            failing = false;
        }
        int interval = IntervalSeconds;
        if (interval <= 0) return;
        // Play time: a paused game (time scale 0) does not count.
        timer += Time.deltaTime;
        if (timer < interval) return;
        timer = 0f;
        SaveOnTimer(w);
    }

    private void SaveOnTimer(WorldList w)
    {
        if (w.SaveWorld(announce: false))
        {
            failing = false;
            Log.Write("autosaved");
            ShowNote();
            return;
        }
        Log.Write("autosave failed");
        if (!failing) GameCore.instance?.ShowMessage("autosave failed: the world could not be saved");
        failing = true;
    }

    /// <summary>The save on the way out, whichever way the game ends.</summary>
    public override void OnApplicationQuit()
    {
        var w = worlds;
        if (w == null || !w.IsOpen) return;
        Log.Write(w.SaveWorld(announce: false) ? "saved on the way out" : "the save on the way out failed");
    }

    private void ShowNote()
    {
        if (note == null) return;
        note.gameObject.SetActive(true);
        noteLeft = note_seconds;
    }

    private void TickNote()
    {
        if (note == null || noteLeft <= 0f) return;
        noteLeft -= Time.unscaledDeltaTime;
        if (noteLeft <= 0f) note.gameObject.SetActive(false);
    }
}
