/*
 * Runs the world list inside whole game scenes, each on a data folder, and checks the files on
 * disk together with the panels. Worlds are started, saved, renamed, deleted and continued through
 * buttons, Ctrl+S or direct calls to WorldList. A save writes the data folder's own files and also
 * a folder under "worlds", and much of what is tested is how the list tells those two places
 * apart. The Worlds helper reads a static instance, so it is used only once a fixture has been
 * built.
 */
using Blockwright.Core;
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Scenes;
using Blockwright.Tests.Support;
using Blockwright.UI;

namespace Blockwright.Tests.Game.Persistence;

/// <summary>Worlds in folders of their own: made, continued, renamed and deleted, beside the pair in the data folder.</summary>
public class WorldListTests
{
    /// <summary>
    /// Only makes up a path; the random part keeps test runs from finding each other's worlds.
    /// </summary>
    private static string NewDir() => Path.Combine(Path.GetTempPath(), "blockwright-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Looked up at each use rather than stored, so a test that builds a second scene gets the
    /// instance current at that moment.
    /// </summary>
    private static WorldList Worlds => WorldList.instance!;
    /// <summary>
    /// Raises the button's onClick directly, whichever panel is showing.
    /// </summary>
    private static void Click(GameSceneFixture g, string control) => g.Object(control).GetComponent<Button>()!.onClick.Invoke();
    private static bool ContinueUsable(GameSceneFixture g) => g.Object("btn_continue").GetComponent<Button>()!.interactable;

    private static void CtrlS(GameSceneFixture g)
    {
        // Control goes down before S, and a frame runs with both held so the shortcut can be
        // noticed. The second frame lets the release register, so that the next call counts as a
        // new press.
        g.Engine.Input.Press(Key.LeftControl);
        g.Engine.Input.Press(Key.S);
        g.Host.Frames(1);
        g.Engine.Input.Release(Key.S);
        g.Engine.Input.Release(Key.LeftControl);
        g.Host.Frames(1);
    }

    [Theory]
    [InlineData("Castle", "Castle")]
    [InlineData("  my world. ", "my world")]
    [InlineData("a/b\\c:d*e?f\"g<h>i|j", "a_b_c_d_e_f_g_h_i_j")]
    [InlineData("../../etc", "_.._etc")]
    [InlineData("..", "world")]
    [InlineData("", "world")]
    [InlineData("CON", "_CON")]
    [InlineData("lpt1.txt", "_lpt1.txt")]
    [InlineData("tab\there", "tab_here")]
    [InlineData("Höhle 日本", "Höhle 日本")]
    public void TypedNamesBecomeOneSafeFolderName(string typed, string folder)
    {
        // Each forbidden or control character becomes one underscore, then blanks and dots are
        // trimmed from the ends: "../../etc" turns into ".._.._etc" and then "_.._etc". A name
        // with nothing left becomes "world", and a Windows device name gets a leading underscore
        // even when it has an extension.
        Assert.Equal(folder, WorldFolders.SafeFolderName(typed));
        var root = Path.Combine(Path.GetTempPath(), "worlds-root");
        Assert.NotNull(WorldFolders.InsideWorlds(root, WorldFolders.SafeFolderName(typed)));
    }

    [Fact]
    public void LongNamesAreCutAndFreeNamesSkipTakenOnesWhateverTheirCase()
    {
        Assert.Equal(WorldFolders.MaxFolderName, WorldFolders.SafeFolderName(new string('x', 300)).Length);
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "Castle", "castle (2)" };
        // "Castle (2)" counts as taken because the set ignores case, so the first free number is
        // 3.
        Assert.Equal("Castle (3)", WorldFolders.FreeName("Castle", taken.Contains));
        Assert.Equal("Tower", WorldFolders.FreeName("Tower", taken.Contains));
        string longName = new('y', WorldFolders.MaxFolderName);
        // Adding " (2)" to a name already at the limit would exceed it, so the name itself has to
        // be shortened to make room.
        string free = WorldFolders.FreeName(longName, n => n == longName);
        Assert.True(free.Length <= WorldFolders.MaxFolderName && free.EndsWith(" (2)"), free);
        Assert.Null(WorldFolders.InsideWorlds("/data/worlds", ".."));
    }

    /// <summary>
    /// New world from the title gets a folder named by the date and time; Ctrl+S writes the data
    /// folder's pair as always and the world's folder; the next launch lists it once and Continue
    /// opens it.
    /// </summary>
    [Fact]
    public void ANewWorldIsSavedInItsFolderAndTheNextLaunchContinuesIt()
    {
        string dir = NewDir();
        // Both scenes get the same folder, which is how the second one finds what the first has
        // saved.
        using var first = new GameSceneFixture(dataDir: dir);
        int seed;
        string folder;
        {
            Assert.False(ContinueUsable(first));
            first.StartEmpty();
            folder = Worlds.Current!;
            Assert.Equal(Path.Combine(dir, "worlds"), Path.GetDirectoryName(folder));
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d-\d\d-\d\d$", Path.GetFileName(folder));
            first.Host.Frames(60); // the chunks an edit lands in
            first.Editor.AddCube(2, 50, 2);
            CtrlS(first);
            seed = first.Core.seed;
            Assert.True(File.Exists(Path.Combine(dir, SaveFiles.WorldFileName)));
            Assert.Equal(File.ReadAllText(Path.Combine(dir, SaveFiles.WorldFileName)), File.ReadAllText(Path.Combine(folder, SaveFiles.WorldFileName)));
        }

        using var second = new GameSceneFixture(dataDir: dir);
        var list = Worlds.List();
        // The world now lies on disk twice, in the data folder and in its own. The list has to see
        // that both are one world and report the folder, not the data folder's copy.
        var only = Assert.Single(list);
        Assert.Equal((folder, seed, false), (only.Folder, only.Seed, only.InDataFolder));
        Assert.Equal(Path.GetFileName(folder), only.Name);
        Assert.True(ContinueUsable(second));
        Assert.True(GameBoot.Autostart(second.Engine, "save"));
        Assert.Equal((seed, folder, "pnl_running"), (second.Core.seed, Worlds.Current, second.Panels.curr_pnl));
        Assert.Single(second.Editor.changes);
    }

    [Fact]
    public void TypedNamesAreShownAsTypedAndTheSameNameTwiceKeepsBothWorlds()
    {
        using var g = new GameSceneFixture();
        var panel = g.Object(WorldsPanel.PanelName).GetComponent<WorldsPanel>()!;
        // The third name turns into the same folder name as the first apart from case, so it must
        // be numbered as well; on a file system that ignores case the two would otherwise share a
        // folder.
        string[] typed = { "Castle: north/keep", "Castle: north/keep", "castle_ north_keep" };
        foreach (var name in typed)
        {
            Click(g, "btn_worlds");
            Assert.Equal(WorldsPanel.PanelName, g.Panels.curr_pnl);
            // Nothing is clicked before typing, so opening the panel must already have given the
            // name field the keyboard.
            g.Engine.Input.Type(name);
            g.Host.Frames(1);
            Assert.Equal(name, panel.name_field!.value);
            Click(g, "btn_worlds_new");
            Assert.Equal("pnl_running", g.Panels.curr_pnl);
            Assert.True(Worlds.SaveWorld(announce: false));
        }
        var folders = Directory.GetDirectories(Path.Combine(g.Host.DataDir, "worlds")).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "Castle_ north_keep", "Castle_ north_keep (2)", "castle_ north_keep (3)" }, folders);
        // The shown names keep their colon and slash, so they can't be derived from the folder
        // names.
        Assert.Equal(typed.Order(), Worlds.List().Select(w => w.Name).Order());
    }

    /// <summary>
    /// A pair saved in the data folder before worlds had folders is the first world of the list
    /// and continues in place; a new world saved over it copies it into a folder of its own first.
    /// </summary>
    [Fact]
    public void ThePairInTheDataFolderIsAWorldOfItsOwnAndIsCopiedBeforeAnotherWorldIsSavedThere()
    {
        // The file is written in the fixture's setup callback so that it is there when the scene
        // first looks for worlds.
        using var g = new GameSceneFixture(e =>
            File.WriteAllText(Path.Combine(e.Paths.PersistentDataPath, SaveFiles.WorldFileName), "4242 0 20 2\n1 30 2 0 0 0 1 0 0 0 1\n3 17 12 -32 64 5 2\n"));
        string dir = g.Host.DataDir;
        var first = Assert.Single(Worlds.List());
        Assert.Equal((WorldFolders.DataFolderWorldName, 4242, true), (first.Name, first.Seed, first.InDataFolder));
        Assert.True(ContinueUsable(g));

        Assert.True(GameBoot.Autostart(g.Engine, "save"));
        Assert.Equal((4242, dir), (g.Core.seed, Worlds.Current));
        g.Host.Frames(60);
        g.Editor.AddCube(1, 50, 1);
        CtrlS(g);
        // Taking off the header and pose leaves two records: the one from the prepared file and
        // the cube just added.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(dir, SaveFiles.WorldFileName)).Length - 2); // saved in place
        Assert.False(Directory.Exists(Path.Combine(dir, "worlds")) && Directory.GetDirectories(Path.Combine(dir, "worlds")).Length > 0);

        Worlds.StartNew("Fresh");
        g.Host.Frames(1);
        // This save writes over the data folder's files, which until now were the only copy of
        // world 4242, so they must be copied to a folder first.
        CtrlS(g);
        var kept = Path.Combine(dir, "worlds", WorldFolders.DataFolderWorldName);
        Assert.StartsWith("4242 ", File.ReadAllText(Path.Combine(kept, SaveFiles.WorldFileName)));
        Assert.StartsWith(g.Core.seed + " ", File.ReadAllText(Path.Combine(dir, SaveFiles.WorldFileName)));
        var names = Worlds.List().Select(w => (w.Name, w.InDataFolder)).ToList();
        Assert.Equal(new[] { ("Fresh", false), (WorldFolders.DataFolderWorldName, false) }, names);

        // Both records come back, which shows that the copy was made from the last save and not
        // from the file the test began with.
        Worlds.Open(Worlds.List().Single(w => w.Name == WorldFolders.DataFolderWorldName));
        Assert.Equal(4242, g.Core.seed);
        Assert.Equal(2, g.Editor.changes.Count);
    }

    [Fact]
    public void RenameKeepsTheFolderAndDeleteAsksThenRemovesTheWorldAndThePairItWrote()
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        CtrlS(g);
        string saved = Worlds.Current!;
        Worlds.Close();
        g.Panels.SetPanel("pnl_title");

        var panel = g.Object(WorldsPanel.PanelName).GetComponent<WorldsPanel>()!;
        Click(g, "btn_worlds");
        // With an empty field the first click only asks for a name; the second, after typing,
        // carries out the rename.
        Click(g, "btn_world_rename");
        Assert.Contains("Type the new name", panel.status!.text);
        g.Engine.Input.Type("Harbour");
        g.Host.Frames(1);
        Click(g, "btn_world_rename");
        Assert.Equal("Harbour", panel.names[0].text);
        // Only the shown name changes, so the path stays valid for whatever still holds it.
        Assert.Equal(saved, Assert.Single(Worlds.List()).Folder);

        Click(g, "btn_world_delete");
        Assert.True(panel.confirm_box!.activeSelf);
        Assert.Contains("Harbour", panel.confirm_text!.text);
        Click(g, "btn_delete_keep");
        Assert.True(Directory.Exists(saved));
        Click(g, "btn_world_delete");
        Click(g, "btn_delete_confirm");
        Assert.False(Directory.Exists(saved));
        // If the data folder's files were left behind, the deleted world would return to the list
        // as a world of its own.
        Assert.False(File.Exists(Path.Combine(g.Host.DataDir, SaveFiles.WorldFileName)));
        Assert.Empty(Worlds.List());
        Assert.False(panel.rows[0].activeSelf);
        Assert.False(ContinueUsable(g));
    }

    [Fact]
    public void ContinueInTheListOpensThatWorldAndCountsItAsPlayedLast()
    {
        using var g = new GameSceneFixture();
        var seeds = new List<int>();
        foreach (var name in new[] { "one", "two", "three" })
        {
            Worlds.StartNew(name);
            g.Host.Frames(1);
            seeds.Add(g.Core.seed);
            Assert.True(Worlds.SaveWorld(announce: false));
            Thread.Sleep(20); // distinct times played
        }
        Assert.Equal(new[] { "three", "two", "one" }, Worlds.List().Select(w => w.Name));
        Worlds.Close();
        g.Panels.SetPanel("pnl_title");
        Click(g, "btn_worlds");
        var panel = g.Object(WorldsPanel.PanelName).GetComponent<WorldsPanel>()!;
        Assert.Equal(new[] { "three", "two", "one" }, panel.names.Take(3).Select(t => t.text));
        // The list is newest first, so row 1 is "two", which is also index 1 in the order of
        // creation.
        Assert.Equal($"seed {seeds[1]}", panel.details[1].text.Split("  ")[0]);
        // Row 2 is the oldest world, "one", whose seed is seeds[0]. It then heads the list without
        // a save, so opening it is enough to count as playing.
        panel.Continue(2);
        Assert.Equal((seeds[0], "pnl_running"), (g.Core.seed, g.Panels.curr_pnl));
        Assert.Equal("one", Worlds.List()[0].Name);
    }

    /// <summary>
    /// Where nothing can be written under the data folder (here a file stands where the worlds
    /// folder would go) the list still shows the world saved there, a new world plays on, and its
    /// autosave says once that it failed.
    /// </summary>
    [Fact]
    public void WithNowhereToWriteTheListStillShowsAndPlayGoesOn()
    {
        using var g = new GameSceneFixture(e =>
        {
            string dir = e.Paths.PersistentDataPath;
            File.WriteAllText(Path.Combine(dir, SaveFiles.WorldFileName), "77 0 20 2\n1 30 2 0 0 0 1 0 0 0 1\n");
            // A plain file under the folder's name makes creating the folder fail without relying
            // on permissions.
            File.WriteAllText(Path.Combine(dir, WorldFolders.WorldsFolderName), "not a folder");
        });
        Assert.Equal(77, Assert.Single(Worlds.List()).Seed);
        g.StartEmpty();
        Assert.Equal("pnl_running", g.Panels.curr_pnl);
        // 500 frames of a quarter second make 125 seconds of play, and the failure must be logged
        // exactly once in that time.
        g.Host.Frames(4 * 125, 0.25f);
        Assert.Equal(1, g.Engine.Log.Lines.Count(l => l == "autosave failed"));
        Assert.True(g.Core.player!.transform.position.Y > -10); // still in the world, still playing
        // World 77 could not be copied to a folder, so the new world's autosave must leave its
        // file as it was.
        Assert.StartsWith("77 ", File.ReadAllText(Path.Combine(g.Host.DataDir, SaveFiles.WorldFileName)));
    }
}
