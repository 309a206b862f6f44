/*
 * Shows the saved worlds a page at a time and carries out what is chosen for a row. Refresh is the
 * hub: it reads the list again from WorldList, settles the page number and fills the rows, so page
 * turns, renames and confirmed deletions end in it. Row numbers passed in count from the top of
 * the shown page and are turned into entries by At. Deleting takes two calls, AskDelete and then
 * ConfirmDelete or KeepWorld, which share toDelete. Without a WorldList the list shows as empty
 * and nothing can be opened, created, renamed or deleted.
 */
using System.Globalization;
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.UI;

/// <summary>
/// The world list, "pnl_worlds": a page of worlds, each with its picture, name, seed and when it
/// was last played, to continue, rename (to the name typed above the list) or delete (after a
/// question); and a new world named as typed, or by the date and time when nothing is.
/// </summary>
public sealed class WorldsPanel : Behaviour
{
    public const string PanelName = "pnl_worlds";

    public ManageUI? ui;
    public TextField? name_field;
    public Text? status;
    public Text? page_label;
    /// <summary>
    /// The four row arrays run in parallel: Refresh uses one index for them all, so each of the
    /// others needs at least as many elements as this one.
    /// </summary>
    public SceneObject[] rows = Array.Empty<SceneObject>();
    public RawImage[] pictures = Array.Empty<RawImage>();
    public Text[] names = Array.Empty<Text>();
    public Text[] details = Array.Empty<Text>();
    public SceneObject? confirm_box;
    public Text? confirm_text;
    /// <summary>The page controls, shown while there is more than one page.</summary>
    public SceneObject? previous, next;

    public int page;
    public List<WorldEntry> worlds = new();
    /// <summary>
    /// Holds the entry itself, not its row, so a list read again before the answer cannot change
    /// which world is meant.
    /// </summary>
    private WorldEntry? toDelete;
    /// <summary>
    /// Keyed by world folder; the stamp is the picture file's last write time, or DateTime.MinValue
    /// when there is none to read.
    /// </summary>
    private readonly Dictionary<string, (DateTime stamp, Texture? picture)> pictureCache = new();

    private WorldList? list => WorldList.instance;

    /// <summary>Opens the list afresh (the title's Worlds control).</summary>
    public void Show()
    {
        page = 0;
        name_field?.Clear();
        Say("");
        Refresh();
        ui?.SetPanel(PanelName);
    }

    public void Refresh()
    {
        worlds = list?.List() ?? new List<WorldEntry>();
        // Rounds up: 11 worlds on 5 rows give (11 + 4) / 5 = 3 pages. No worlds still count as one
        // page, which keeps the clamp's range valid.
        int pages = Math.Max(1, (worlds.Count + rows.Length - 1) / Math.Max(1, rows.Length));
        // NextPage and PreviousPage step without a check and rely on this; it also steps back when
        // the last page loses its only world.
        page = Math.Clamp(page, 0, pages - 1);
        for (int i = 0; i < rows.Length; i++)
        {
            var world = At(i);
            rows[i].SetActive(world != null);
            if (world == null) continue;
            names[i].text = world.Name;
            details[i].text = Details(world, CultureInfo.CurrentCulture);
            pictures[i].texture = Picture(world);
            pictures[i].color = pictures[i].texture != null ? Color.White : new Color(0.2f, 0.25f, 0.3f, 1f);
        }
        if (page_label != null) page_label.text = worlds.Count == 0 ? "no worlds yet" : pages == 1 ? "" : $"page {page + 1} of {pages}";
        previous?.SetActive(page > 0);
        next?.SetActive(page < pages - 1);
        confirm_box?.SetActive(false);
    }

    /// <summary>The line under a world's name: its seed and when it was last played.</summary>
    public static string Details(WorldEntry world, CultureInfo culture)
    {
        string seed = world.Seed is int s ? "seed " + s.ToString(culture) : "seed unknown";
        string played = world.LastPlayed is DateTime t ? "played " + t.ToLocalTime().ToString("yyyy-MM-dd HH:mm", culture) : "never played";
        string where = world.InDataFolder ? "  ·  in the data folder" : "";
        return seed + "  ·  " + played + where;
    }

    /// <summary>
    /// Row 2 on page 1 with 5 rows is world 7; past the end of the list it gives null, which hides
    /// the row.
    /// </summary>
    private WorldEntry? At(int row)
    {
        int i = page * rows.Length + row;
        return i < worlds.Count ? worlds[i] : null;
    }

    private Texture? Picture(WorldEntry world)
    {
        DateTime stamp;
        try { stamp = File.Exists(world.Picture) ? File.GetLastWriteTimeUtc(world.Picture) : DateTime.MinValue; }
        catch (Exception e) when (SaveFiles.IsFileFault(e)) { stamp = DateTime.MinValue; }
        // A null picture is remembered too, so a world without one is not loaded again until its
        // file's stamp changes.
        if (pictureCache.TryGetValue(world.Folder, out var cached) && cached.stamp == stamp) return cached.picture;
        var picture = stamp == DateTime.MinValue ? null : WorldPicture.Load(world.Picture);
        pictureCache[world.Folder] = (stamp, picture);
        return picture;
    }

    public void NextPage()
    {
        page++;
        Refresh();
    }

    public void PreviousPage()
    {
        page--;
        Refresh();
    }

    public void Continue(int row)
    {
        var world = At(row);
        if (world == null || list == null) return;
        list.Open(world);
        ui?.SetPanel("pnl_running");
    }

    /// <summary>A new world named as typed; with nothing typed, by the date and time.</summary>
    public void NewWorld()
    {
        if (list == null) return;
        string typed = name_field?.value ?? "";
        list.StartNew(typed);
        ui?.SetPanel("pnl_running");
    }

    public void Rename(int row)
    {
        var world = At(row);
        if (world == null || list == null) return;
        string typed = name_field?.value ?? "";
        // Tests the cleaned name, so text that cleaning empties counts as nothing typed.
        if (WorldFolders.CleanName(typed).Length == 0)
        {
            Say("Type the new name into the field above first.");
            return;
        }
        if (list.Rename(world, typed))
        {
            Say($"Renamed to \"{WorldFolders.CleanName(typed)}\".");
            name_field?.Clear();
        }
        else Say("The name could not be kept (is the data folder read-only?).");
        // Leaves the status line alone, so the message just set stays; after a failure the typed
        // name stays too.
        Refresh();
    }

    public void AskDelete(int row)
    {
        toDelete = At(row);
        if (toDelete == null || confirm_box == null) return;
        if (confirm_text != null) confirm_text.text = $"Delete \"{toDelete.Name}\"?\nIts saves and picture are gone for good.";
        confirm_box.SetActive(true);
    }

    public void ConfirmDelete()
    {
        var world = toDelete;
        // Cleared before the deletion, so a second confirmation finds nothing to delete.
        toDelete = null;
        confirm_box?.SetActive(false);
        if (world == null || list == null) return;
        Say(list.Delete(world) ? $"\"{world.Name}\" deleted." : $"\"{world.Name}\" could not be deleted.");
        Refresh();
    }

    public void KeepWorld()
    {
        toDelete = null;
        confirm_box?.SetActive(false);
    }

    private void Say(string text)
    {
        if (status != null) status.text = text;
    }
}
