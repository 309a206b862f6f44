using System.Numerics;
using Blockwright.Core;
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.UI;

namespace Blockwright.Scenes;

/// <summary>
/// The screens of worlds that last: the world list with its pictures, the pause menu inside the
/// exit panel with its question before quitting without saving, and the small "saved" note of
/// the autosave. Every layout value of these lives here.
/// </summary>
public static class WorldsInterface
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Off = new(1100, 0);
    public const int RowsPerPage = 4;

    public sealed record Built(WorldsPanel Worlds, PausePanel Pause, SceneObject WorldsPanel, SceneObject PauseBox);

    /// <summary>
    /// Call once the title, running and exit panels are built and the panel manager has its panels:
    /// titleBox gets the Worlds control, exitPanel the pause menu beside its question.
    /// </summary>
    public static Built Build(Engine engine, UiFactory f, SceneObject canvas, ManageUI ui, GameCore core,
        SceneObject titleBox, SceneObject exitPanel, SceneObject exitBox, SceneObject running)
    {
        var worlds = BuildWorldsPanel(f, canvas, ui);
        // Half the row: Join takes the other half.
        f.TextButton(titleBox, "btn_worlds", "Worlds", Centre, new Vector2(-97, -160), new Vector2(186, 54), worlds.Show);

        // Beside the back key and after it, so the panel shows its right face in the frame Escape opens it.
        var pause = ui.gameObject.AddComponent<PausePanel>();
        pause.ui = ui;
        pause.exit_box = exitBox;
        pause.pause_box = BuildPauseBox(f, exitPanel, pause);
        pause.confirm_box = BuildQuitQuestion(f, exitPanel, pause);
        pause.pause_box.SetActive(false);
        pause.confirm_box.SetActive(false);

        var autosave = core.GetComponent<Autosave>();
        if (autosave != null)
        {
            // Under the switch row at the top right, clear of its captions.
            autosave.note = f.Label(running, "autosave_note", "saved", 18, TextAnchor.MiddleRight, new Vector2(1, 1),
                new Vector2(-120, -112), new Vector2(200, 24), UiFactory.Accent);
            autosave.note.gameObject.SetActive(false);
        }
        return new Built(worlds, pause, worlds.gameObject, pause.pause_box);
    }

    /// <summary>The size of a control of the pause menu.</summary>
    public static readonly Vector2 PauseButton = new(420, 56);

    /// <summary>The place of row i of the pause menu, 0 at the top.</summary>
    public static Vector2 PauseRow(int i) => new(0, 175 - i * 64);

    private static SceneObject BuildPauseBox(UiFactory f, SceneObject panel, PausePanel pause)
    {
        var box = f.Box(panel, "pause_box", new Vector2(560, 640));
        f.Label(box, "pause_title", "Paused", 44, TextAnchor.MiddleCenter, Centre, new Vector2(0, 260), new Vector2(500, 60), UiFactory.Accent);
        // Row 3 is left for the control that opens the world to the network.
        var buttons = new (string name, string caption, Action action, int row)[]
        {
            ("btn_pause_resume", "Resume", pause.Resume, 0),
            ("btn_pause_save", "Save", pause.Save, 1),
            ("btn_pause_settings", "Settings", pause.OpenSettings, 2),
            ("btn_pause_title", "Save and go to title", pause.SaveAndGoToTitle, 4),
            ("btn_pause_save_quit", "Save and quit", pause.SaveAndQuit, 5),
            ("btn_pause_quit", "Quit without saving", pause.AskQuitWithoutSaving, 6),
        };
        foreach (var (name, caption, action, row) in buttons)
            f.TextButton(box, name, caption, Centre, PauseRow(row), PauseButton, action);
        pause.autosave_hint = f.Label(box, "pause_hint", PausePanel.AutosaveHint(Autosave.DefaultSeconds), 16,
            TextAnchor.MiddleCenter, Centre, new Vector2(0, -283), new Vector2(520, 24));
        return box;
    }

    private static SceneObject BuildQuitQuestion(UiFactory f, SceneObject panel, PausePanel pause)
    {
        var box = f.Box(panel, "quit_question_box", new Vector2(720, 280));
        f.Label(box, "quit_question", "Quit without saving?", 40, TextAnchor.MiddleCenter, Centre, new Vector2(0, 75), new Vector2(680, 60));
        f.Label(box, "quit_question_hint", "What changed since the last save is lost.", 18, TextAnchor.MiddleCenter, Centre, new Vector2(0, 25), new Vector2(680, 30));
        f.TextButton(box, "btn_quit_confirm", "Quit", Centre, new Vector2(-150, -70), new Vector2(250, 64), pause.QuitWithoutSaving);
        f.TextButton(box, "btn_quit_keep", "Keep playing", Centre, new Vector2(150, -70), new Vector2(250, 64), pause.KeepPlaying);
        return box;
    }

    private static WorldsPanel BuildWorldsPanel(UiFactory f, SceneObject canvas, ManageUI ui)
    {
        var panel = f.Fill(canvas, WorldsPanel.PanelName);
        var list = panel.AddComponent<WorldsPanel>();
        list.ui = ui;
        var box = f.Box(panel, "worlds_box", new Vector2(1120, 680));
        f.Label(box, "worlds_title", "Worlds", 44, TextAnchor.MiddleCenter, Centre, new Vector2(0, 298), new Vector2(600, 56), UiFactory.Accent);

        // The name field: a new world takes it, Rename gives it to a world of the list.
        f.Label(box, "worlds_name_caption", "Name", 22, TextAnchor.MiddleRight, Centre, new Vector2(-440, 232), new Vector2(120, 40));
        var field = f.Rect(box, "worlds_name", Centre, Centre, new Vector2(-120, 232), new Vector2(500, 50));
        f.Picture(field, f.Sprites.Get("plain", false), new Color(0.75f, 0.8f, 0.9f), sliced: true, catchesPointer: false);
        var fieldText = f.Label(field, "text", "", 22, TextAnchor.MiddleLeft, Centre, new Vector2(8, 0), new Vector2(470, 44));
        var text = field.AddComponent<TextField>();
        text.label = fieldText;
        text.hint = "type a name (or leave it: the date and time)";
        text.max_length = WorldFolders.MaxName;
        list.name_field = text;
        f.TextButton(box, "btn_worlds_new", "New world", Centre, new Vector2(300, 232), new Vector2(220, 54), list.NewWorld);
        list.status = f.Label(box, "worlds_status", "", 18, TextAnchor.MiddleCenter, Centre, new Vector2(0, 188), new Vector2(1000, 28), UiFactory.Accent);

        int n = RowsPerPage;
        list.rows = new SceneObject[n];
        list.pictures = new RawImage[n];
        list.names = new Text[n];
        list.details = new Text[n];
        for (int i = 0; i < n; i++)
        {
            int row = i;
            var o = f.Rect(box, $"world_row_{i}", Centre, Centre, new Vector2(0, 118 - i * 108), new Vector2(1060, 100));
            f.Picture(o, f.Sprites.White, new Color(1f, 1f, 1f, 0.06f), catchesPointer: false);
            var picture = f.Rect(o, "picture", new Vector2(0, 0.5f), Centre, new Vector2(86, 0), new Vector2(160, 90));
            var raw = picture.AddComponent<RawImage>();
            raw.raycastTarget = false;
            list.pictures[i] = raw;
            list.names[i] = f.Label(o, "name", "", 26, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(375, 18), new Vector2(400, 36));
            list.details[i] = f.Label(o, "details", "", 16, TextAnchor.MiddleLeft, new Vector2(0, 0.5f), new Vector2(375, -20), new Vector2(400, 24));
            f.TextButton(o, "btn_world_continue", "Continue", new Vector2(1, 0.5f), new Vector2(-385, 0), new Vector2(160, 54), () => list.Continue(row));
            f.TextButton(o, "btn_world_rename", "Rename", new Vector2(1, 0.5f), new Vector2(-225, 0), new Vector2(140, 54), () => list.Rename(row));
            f.TextButton(o, "btn_world_delete", "Delete", new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(130, 54), () => list.AskDelete(row));
            list.rows[i] = o;
        }

        list.previous = f.TextButton(box, "btn_worlds_previous", "Previous", Centre, new Vector2(-400, -300), new Vector2(200, 52), list.PreviousPage).gameObject;
        list.page_label = f.Label(box, "worlds_page", "", 18, TextAnchor.MiddleCenter, Centre, new Vector2(-200, -300), new Vector2(200, 30));
        list.next = f.TextButton(box, "btn_worlds_next", "Next", Centre, new Vector2(0, -300), new Vector2(200, 52), list.NextPage).gameObject;
        f.TextButton(box, "btn_worlds_back", "Back", Centre, new Vector2(400, -300), new Vector2(200, 52), ui.SetPrevPanel);

        // Over all the rows, so the question is the only thing to answer.
        var confirm = f.Box(box, "delete_question_box", new Vector2(1080, 444), new Vector2(0, -48));
        // Solid behind its words: the rows of the list must not show through.
        var backing = f.Rect(confirm, "delete_question_backing", Centre, Centre, Vector2.Zero, new Vector2(1064, 428));
        f.Picture(backing, f.Sprites.White, new Color(0.13f, 0.16f, 0.22f, 1f), catchesPointer: false);
        list.confirm_text = f.Label(confirm, "delete_question", "", 26, TextAnchor.MiddleCenter, Centre, new Vector2(0, 45), new Vector2(640, 100));
        f.TextButton(confirm, "btn_delete_confirm", "Delete", Centre, new Vector2(-140, -75), new Vector2(230, 60), list.ConfirmDelete);
        f.TextButton(confirm, "btn_delete_keep", "Keep it", Centre, new Vector2(140, -75), new Vector2(230, 60), list.KeepWorld);
        confirm.SetActive(false);
        list.confirm_box = confirm;

        panel.GetRectTransform().anchoredPosition = Off;
        panel.SetActive(false);
        ui.panels.Add(panel);
        return list;
    }
}
