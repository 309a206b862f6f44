using Blockwright.Core;
using Blockwright.Persistence;
using Blockwright.Platform;

namespace Blockwright.UI;

/// <summary>
/// The panel Escape brings up, "pnl_exit": over a running world it is the pause menu (resume,
/// save, settings, save and go to the title, save and quit, quit without saving after a question);
/// over the title, where no world runs, it stays the question whether to leave. It sits after the
/// back key on the panel manager's object and decides in the late update, once the back key has
/// walked, so the panel never shows the wrong face for a frame.
/// </summary>
public sealed class PausePanel : Behaviour
{
    public const string PanelName = "pnl_exit";

    public ManageUI? ui;
    /// <summary>The question whether to leave, shown over the title.</summary>
    public SceneObject? exit_box;
    public SceneObject? pause_box;
    /// <summary>"Quit without saving?", in place of the pause box.</summary>
    public SceneObject? confirm_box;
    /// <summary>The pause menu of a world joined over the network, in place of the pause box: nothing to save there.</summary>
    public SceneObject? shared_box;
    /// <summary>Tells whether the running world is another's, joined over the network.</summary>
    public NetWatch? net;
    /// <summary>Says how often the world saves itself, as the preference stands.</summary>
    public Platform.UI.Text? autosave_hint;

    /// <summary>The panel the pause menu came up over: where Resume and Escape go back to.</summary>
    public string resume_to = "pnl_running";
    private bool shown;
    /// <summary>The panel opened from here (settings, open to network) that steps back here.</summary>
    private string? subPanel;

    private WorldList? worlds => WorldList.instance;

    public override void LateUpdate()
    {
        bool now = ui != null && ui.curr_pnl == PanelName;
        if (now && !shown) Entered();
        shown = now;
    }

    /// <summary>True while the panel shows the pause menu rather than the question whether to leave.</summary>
    public bool Pausing => pause_box != null && pause_box.activeSelf || confirm_box != null && confirm_box.activeSelf
        || shared_box != null && shared_box.activeSelf;

    private void Entered()
    {
        var u = ui!;
        // Back from a panel opened here: Resume and Escape still go where the pause began.
        if (subPanel != null && u.prev_pnl == subPanel) u.prev_pnl = resume_to;
        else resume_to = u.prev_pnl;
        subPanel = null;
        // A joined world is its host's: no save of it here, so the list does not count it as open.
        bool joined = resume_to != "pnl_title" && net is { State: SharedState.Joined };
        bool pause = joined || resume_to != "pnl_title" && worlds is { IsOpen: true };
        if (autosave_hint != null) autosave_hint.text = AutosaveHint(GameCore.instance?.GetComponent<Autosave>()?.IntervalSeconds ?? 0);
        exit_box?.SetActive(!pause);
        pause_box?.SetActive(pause && !joined);
        shared_box?.SetActive(joined);
        confirm_box?.SetActive(false);
    }

    /// <summary>The line under the pause menu's controls for an autosave interval in seconds (0 or less: off).</summary>
    public static string AutosaveHint(int seconds) =>
        seconds <= 0 ? "Autosave is off; the world still saves at the end."
        : seconds % 60 == 0 ? $"Autosave every {Minutes(seconds / 60)} of play and at the end."
        : $"Autosave every {seconds} seconds of play and at the end.";

    private static string Minutes(int n) => n == 1 ? "minute" : $"{n} minutes";

    public void Resume() => ui?.SetPanel(resume_to);

    public void Save() => worlds?.SaveAsked();

    public void OpenSettings() => OpenSub(() => ui?.SetPanel("pnl_settings"), "pnl_settings");

    /// <summary>Shows a panel that steps back here (its show makes it the current panel).</summary>
    public void OpenSub(Action show, string panelName)
    {
        subPanel = panelName;
        show();
    }

    /// <summary>Saves, leaves the world and shows the title; a failed save keeps the world open.</summary>
    public void SaveAndGoToTitle()
    {
        var w = worlds;
        if (w == null || !w.SaveAsked()) return;
        w.Close();
        // A world opened to the network closes to it as well: the next world started is not shared.
        if (net is { Shared: true }) net.session!.Leave();
        ui?.SetPanel("pnl_title");
    }

    /// <summary>Saves and quits; a failed save keeps the game open, so quitting never loses the world.</summary>
    public void SaveAndQuit()
    {
        var w = worlds;
        if (w == null || !w.SaveAsked()) return;
        w.Close();
        GameCore.instance?.Quit();
    }

    public void AskQuitWithoutSaving()
    {
        pause_box?.SetActive(false);
        confirm_box?.SetActive(true);
    }

    public void KeepPlaying()
    {
        confirm_box?.SetActive(false);
        pause_box?.SetActive(true);
    }

    /// <summary>Quits and leaves the world as it was last saved: the save on the way out is skipped too.</summary>
    public void QuitWithoutSaving()
    {
        worlds?.Close();
        GameCore.instance?.Quit();
    }
}
