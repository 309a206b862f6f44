/*
 * Follows a world from its start through erasing and rebuilding, and the application through two
 * launches on one data folder. The world tests use a WorldFixture and call GameCore directly,
 * running frames only where the streamer has to build chunks. The launch test installs the whole
 * game on bare engines instead. GlobalVars and AddDelCubes.instance are static and outlive an
 * engine, so the launch test sets the game state first and checks which engine the instance
 * belongs to.
 */
using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Scenes;
using Blockwright.Tests.Support;
using Blockwright.Tests.Game.World;

namespace Blockwright.Tests.Game.Core;

public class WorldLifecycleTests
{
    [Fact]
    public void StartEmptyRunsANewWorldWithASeedBelowOneHundredThousand()
    {
        using var w = new WorldFixture();
        // Moved and turned away first, so that the position and rotation checks below prove a
        // reset.
        w.Player.transform.SetPositionAndRotation(new Vector3(5, 5, 5), Quaternion.CreateFromYawPitchRoll(1, 0, 0));
        var seeds = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            w.Core.StartEmpty();
            seeds.Add(w.Core.seed);
        }
        Assert.All(seeds, s => Assert.InRange(s, 0, 99999));
        // Among 300 draws from 100,000 values about half a repeat is expected (300 × 299 / 2 /
        // 100,000), so 250 is a loose bound that still catches a fixed seed or a narrow range.
        Assert.True(seeds.Count > 250, "seeds are drawn at random");
        Assert.Equal(GlobalVars.GAME_RUNNING, GlobalVars.gamestate);
        Assert.Equal(new Vector3(0, 40, 0), w.Player.transform.position);
        Assert.Equal(Quaternion.Identity, w.Player.transform.rotation);
        Assert.Contains("start", w.Engine.Log.Lines);
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    public void StartEmptyClearsTheFlatCentreUnlessTheSceneOverridesIt(bool overrideIt, bool flatBefore, bool flatAfter)
    {
        // The override keeps whatever the scene chose, true or false; without it the start sets
        // the flag to false.
        using var w = new WorldFixture(configure: c =>
        {
            c.flat_center_override = overrideIt;
            c.flat_center = flatBefore;
        });
        w.Core.StartEmpty();
        Assert.Equal(flatAfter, w.Core.flat_center);
    }

    [Fact]
    public void EraseWorldRemovesChunksObjectsAndEditsAtOnce()
    {
        using var w = new WorldFixture(8, chunksByChunks: 3);
        w.Core.StartEmpty();
        w.Host.Frames(20);
        // This setting gives five chunks, not the nine of a full 3 × 3 square.
        Assert.Equal(5, w.ChunkNames().Count);
        var npc = w.Engine.CreateObject("car");
        npc.tag = "NPC";
        var bystander = w.Engine.CreateObject("tree");
        w.Editor.DoChange(new Vector3(1, 50, 1), Vector2.Zero, 4, 0);
        int seed = w.Core.seed;
        // Cleared by hand, so that finding it set below proves EraseWorld asked for the refresh.
        w.Streamer.need_refresh = false;

        w.Core.EraseWorld();

        // No frame runs between the erase and these checks, so removal put off to the end of a
        // frame would fail here.
        Assert.Empty(w.Engine.Scene.FindGameObjectsWithTag("Chunk"));
        Assert.Null(w.Engine.Scene.Find("0 0"));
        Assert.True(npc.IsDestroyed);
        Assert.False(bystander.IsDestroyed);
        Assert.Empty(w.Editor.changes);
        Assert.True(w.Streamer.need_refresh);
        Assert.Equal(seed, w.Core.seed);
        Assert.Equal(GlobalVars.GAME_RUNNING, GlobalVars.gamestate);

        // The streamer then rebuilds the world, without the erased edit.
        w.Host.Frames(20);
        Assert.Equal(5, w.ChunkNames().Count);
        // Block 4 was the edit made above; had its record survived the erase, the rebuilt chunk
        // could show it again.
        Assert.NotEqual(4, w.Engine.Scene.Find("0 0")!.GetComponent<Blockwright.World.Chunk>()!.GetBlocks(1, 50, 1));
    }

    [Fact]
    public void EachLaunchIsCountedBeforeTheGameSceneLoads()
    {
        GlobalVars.gamestate = GlobalVars.GAME_READY;
        using var first = new TestEngine();
        for (int launch = 1; launch <= 2; launch++)
        {
            // A new engine on the same data folder is the next launch of the application.
            var engine = launch == 1 ? first.Engine : new Engine(new EngineOptions { DataDir = first.DataDir, RandomSeed = 1 });
            GameBoot.Install(engine);
            for (int i = 0; i < 3; i++) engine.Frame(TestEngine.Dt);
            Assert.Equal(launch, GlobalVars.launches);
            // A fresh store reads the file itself, so the count must have reached the disk and not
            // just memory.
            Assert.Equal(launch, new PreferenceStore(Path.Combine(first.DataDir, "prefs.json"), engine.Log).GetInt("launches"));
            Assert.Equal("game", engine.ActiveSceneName);
            Assert.NotNull(engine.Scene.FindObjectOfType<GameCore>());
            // The static instance must belong to this launch's engine, not to the one before.
            Assert.Same(engine, AddDelCubes.instance?.Engine);
            Assert.Equal(GlobalVars.GAME_READY, GlobalVars.gamestate);
            Assert.Empty(engine.Scene.FindGameObjectsWithTag("Chunk"));
        }
    }
}
