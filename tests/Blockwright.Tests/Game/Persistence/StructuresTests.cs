/*
 * Starts the game from its structure sources and checks the world, the objects and the game state
 * that result. There are two sources: a voxel text, which wins when present, and a template world
 * with its objects file in the save format. The tests pick one by setting the text assets on the
 * Structures component to null or to a small text before the start. A failed import keeps the
 * records read before the error, but the game stays at GAME_READY.
 */
using System.Numerics;
using Blockwright.Core;
using Blockwright.Entities;
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.Scenes;
using Blockwright.Services;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Persistence;

/// <summary>The structure import and the Village start, in the real game scene.</summary>
public class StructuresTests
{
    private static Structures Of(GameSceneFixture g) => g.Core.GetComponent<Structures>()!;

    /// <summary>True when the start asked for an interstitial: it either showed one or loaded a fresh one.</summary>
    private static Func<bool> AdvertAsked(GameSceneFixture g)
    {
        // Call this before the start: it remembers the current interstitial, and the returned
        // function compares against it later.
        var ads = AdsManager.instance!;
        var before = ads.interstitialAD;
        return () => !ReferenceEquals(before, ads.interstitialAD) || g.Engine.Ads.VisibleInterstitial != null;
    }

    [Fact]
    public void TheVillageButtonStartsAFlatWorldHoldingTheVillageAndShowsTheRunningPanel()
    {
        using var g = new GameSceneFixture();
        // Switched off first, so that the start itself has to turn it on.
        g.Core.flat_center = false;
        var asked = AdvertAsked(g);
        Assert.True(Blockwright.Scenes.GameBoot.Autostart(g.Engine, "structures"));

        Assert.True(g.Core.flat_center);
        Assert.True(g.Editor.changes.Count >= 3000);
        // Voxel records carry no rotation into the world, so their edits have rotation 0.
        Assert.All(g.Editor.changes, c => Assert.Equal(0, c.rot));
        Assert.Equal(GlobalVars.GAME_RUNNING, GlobalVars.gamestate);
        Assert.Equal("pnl_running", g.Panels.curr_pnl);
        Assert.True(asked());
        // The village keeps the scene's seed and the player where the scene put them.
        Assert.Equal(0, g.Core.seed);
        Assert.Equal(new Vector3(0, 40, 0), g.Core.player!.transform.position);

        // The chunk under the player shows the square's cobblestones on the flat ground.
        Assert.True(g.Host.RunUntil(() => g.Editor.FindChunk(0, 0) != null, 300));
        // The chunk appears only after some frames, so its blocks are read once it has been found
        // and one more frame has run.
        g.Host.Frames(1);
        var chunk = g.Editor.FindChunk(0, 0)!;
        // Height flat_center_height is where the village's lowest layer is expected to lie.
        Assert.Equal(g.Core.GetBlockIndex("cobblestone"), chunk.GetBlocks(0, g.Core.flat_center_height, 0));
    }

    [Fact]
    public void WithBothSourcesOnlyTheVoxelTextIsReadAndWithNeitherNothingIs()
    {
        using var g = new GameSceneFixture();
        var s = Of(g);
        // One name, then one voxel. The fourth number picks the name counted from 0, so 0 is stone
        // here.
        s.qef_u_data_file = new TextAsset("tiny", "1\nstone:\n0 0 0 0 1\n");
        g.Core.StartWithStructures();
        Assert.Equal(0, g.Core.seed); // the template world would have set 31337
        Assert.Equal(g.Core.GetBlockIndex("stone"), Assert.Single(g.Editor.changes).block);
        // The template's objects file is still set, so an empty list shows that it was not read.
        Assert.Empty(g.Engine.Scene.FindObjectsOfType<StandaloneObject>());

        // No source at all counts as a success: the flat world starts, and the edit from the first
        // start is gone.
        s.qef_u_data_file = null;
        s.changes_data_file = null;
        g.Core.StartWithStructures();
        Assert.Empty(g.Editor.changes);
        Assert.True(g.Core.flat_center);
        Assert.Equal(GlobalVars.GAME_RUNNING, GlobalVars.gamestate);
    }

    /// <summary>The template ships with the game: it reads the same under a decimal-comma culture.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTemplateWorldBringsItsSeedFlatCentrePoseEditsAndObjects(bool decimalComma)
    {
        // Restored in the finally block, so a failed check cannot leave the comma culture to later
        // tests.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        if (decimalComma) System.Globalization.CultureInfo.CurrentCulture = SaveTextTests.DecimalComma();
        try
        {
            TemplateWorld();
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Kept apart so that the fixture is built, used and disposed entirely under the culture the
    /// caller has set.
    /// </summary>
    private static void TemplateWorld()
    {
        using var g = new GameSceneFixture();
        // The voxel text would win over the template, so it has to go first.
        Of(g).qef_u_data_file = null;
        g.Core.StartWithStructures();

        Assert.Equal(31337, g.Core.seed);
        Assert.True(g.Core.flat_center);
        Assert.Equal(20, g.Core.flat_center_height);
        Assert.Equal(2, g.Core.flat_center_size);
        Assert.Equal(new Vector3(2.5f, 23, -3.5f), g.Core.player!.transform.position);
        var look = g.Core.player.GetComponent<Blockwright.Player.FPController>()!.m_CharacterTargetRot;
        // Compared to three decimals, since the angle comes back out of a quaternion.
        Assert.Equal(45f, Euler.ToEuler(look).Y, 3);
        Assert.Equal(13, g.Editor.changes.Count);
        Assert.Equal(new[] { 1, 2, 5 }, g.Engine.Scene.FindObjectsOfType<StandaloneObject>().Select(o => o.block_index));
        Assert.Equal(3, ObjectManager.instance!.objects_num);
        Assert.Equal(GlobalVars.GAME_RUNNING, GlobalVars.gamestate);
    }

    /// <summary>
    /// In the first text the names are numbered 0 and 1. The first voxel uses 1 and is kept; the
    /// second asks for 2, which does not exist, and fails. The other two break before any voxel is
    /// read.
    /// </summary>
    [Theory]
    [InlineData("2\nstone:\nplanks:\n0 0 0 1 1\n1 0 0 2 1\n", 1)]
    [InlineData("x\nstone:\n", 0)]
    [InlineData("", 0)]
    public void AFailingImportKeepsItsEarlierRecordsButLeavesTheGameStateTheAdvertAndTheTitleAlone(string text, int kept)
    {
        using var g = new GameSceneFixture();
        Of(g).qef_u_data_file = new TextAsset("bad", text);
        var asked = AdvertAsked(g);
        // True even though the import fails, so the return value does not tell whether the game is
        // running.
        Assert.True(Blockwright.Scenes.GameBoot.Autostart(g.Engine, "structures"));

        Assert.Equal(kept, g.Editor.changes.Count);
        Assert.Equal(GlobalVars.GAME_READY, GlobalVars.gamestate);
        Assert.False(asked());
        Assert.Equal("pnl_title", g.Panels.curr_pnl);
        Assert.Contains("structure import failed", g.Engine.Log.Lines);
    }

    [Fact]
    public void ATemplateWorldWithoutItsObjectsFileFailsAfterItsWorldLines()
    {
        using var g = new GameSceneFixture();
        var s = Of(g);
        s.qef_u_data_file = null;
        s.npc_data_file = null;
        g.Core.StartWithStructures();
        // The world lines are applied before the objects file is missed, so the seed and all 13
        // edits are already in place.
        Assert.Equal(31337, g.Core.seed);
        Assert.Equal(13, g.Editor.changes.Count);
        Assert.Equal(GlobalVars.GAME_READY, GlobalVars.gamestate);
    }

    /// <summary>A world saved by the development save, on a decimal-comma machine, imports as a template world.</summary>
    [Fact]
    public void AWorldSavedForTheEditorBecomesATemplateWorld()
    {
        string cwd = Directory.GetCurrentDirectory();
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        string scratch = Path.Combine(Path.GetTempPath(), "blockwright-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        try
        {
            // The development save writes to an Assets folder under the current directory, so this
            // must come before SaveEdit.
            Directory.SetCurrentDirectory(scratch);
            System.Globalization.CultureInfo.CurrentCulture = SaveTextTests.DecimalComma();
            using var g = new GameSceneFixture(isEditor: true);
            g.StartEmpty();
            // A negative chunk origin and a rotation other than 0 make sure that both survive the
            // round trip.
            g.Editor.DoChange(new Vector3(3, 30, 4), new Vector2(-GameScene.ChunkEdge, 0), 7, 1);
            g.Core.player!.transform.position = new Vector3(1.5f, 33.25f, 2);
            ObjectManager.instance!.Spawn(3, new Vector3(0.5f, 31, 0.5f), Quaternion.Identity, false);
            // Taken before the import, which sets the seed from the saved header.
            int seed = g.Core.seed;
            g.Core.SaveEdit();

            var s = Of(g);
            s.qef_u_data_file = null;
            s.changes_data_file = new TextAsset("made", File.ReadAllText(Path.Combine(scratch, "Assets", "obdata.txt")));
            s.npc_data_file = new TextAsset("made_objects", File.ReadAllText(Path.Combine(scratch, "Assets", "npcdata.txt")));
            g.Core.StartWithStructures();

            Assert.Equal(GlobalVars.GAME_RUNNING, GlobalVars.gamestate);
            Assert.Equal(seed, g.Core.seed);
            // The import lifts the player by 2 just as continuing does: 33.25 becomes 35.25.
            Assert.Equal(new Vector3(1.5f, 35.25f, 2), g.Core.player.transform.position);
            var c = Assert.Single(g.Editor.changes);
            Assert.Equal((new Vector3(3, 30, 4), new Vector2(-GameScene.ChunkEdge, 0), (byte)7, (byte)1), (c.pos, c.chunk, c.block, c.rot));
            Assert.Equal(3, Assert.Single(g.Engine.Scene.FindObjectsOfType<StandaloneObject>()).block_index);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
            // The directory is left before it is deleted, because some systems refuse to remove
            // the current directory.
            Directory.SetCurrentDirectory(cwd);
            Directory.Delete(scratch, recursive: true);
        }
    }
}
