/*
 * Checks which world events are raised by starting, loading and saving, in what order, and that a
 * failed start or save is not announced. Listen subscribes to the static WorldEvents and turns
 * each event into a word in one list, so a single comparison covers both presence and order. It
 * must be called before the action under test. The last test uses a GameEvent of its own to show
 * how subscriptions end and in what order listeners are called.
 */
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Scenes;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Core;

/// <summary>The world events the start modes and the save raise, and who hears them.</summary>
public class WorldEventsTests
{
    /// <summary>Writes down every world event, in order, as one short word each.</summary>
    private static List<string> Listen(Behaviour owner)
    {
        var heard = new List<string>();
        WorldEvents.Erased.Register(owner, () => heard.Add("erased"));
        // Only the folder's last name is kept, which is enough to tell where the world came from.
        WorldEvents.Loaded.Register(owner, folder => heard.Add("loaded " + Path.GetFileName(folder)));
        WorldEvents.Started.Register(owner, mode => heard.Add("started " + mode));
        WorldEvents.Saved.Register(owner, folder => heard.Add("saved " + Path.GetFileName(folder)));
        return heard;
    }

    [Theory]
    [InlineData("empty", "erased|started Empty")]
    [InlineData("structures", "erased|started Structures")]
    [InlineData("save", "erased|loaded {data}|started Save")]
    public void EachStartModeErasesThenStartsAndTheSavedWorldIsLoadedBetween(string mode, string expected)
    {
        // The save is there in every case, so the other two modes also prove that they leave it
        // unread.
        using var g = new GameSceneFixture(e =>
            File.WriteAllText(Path.Combine(e.Paths.PersistentDataPath, "obdata.txt"), "4242 0 20 2\n"));
        var heard = Listen(g.Core);
        Assert.True(GameBoot.Autostart(g.Engine, mode));
        // Attribute arguments must be constants, so the data folder's name is filled in here, once
        // the fixture has made it.
        Assert.Equal(expected.Replace("{data}", Path.GetFileName(g.Host.DataDir)), string.Join("|", heard));
    }

    [Fact]
    public void AFailedStartOrSaveTellsNoOneItHappened()
    {
        using var g = new GameSceneFixture();
        var heard = Listen(g.Core);
        // An empty structures asset makes the start fail after the old world has been erased, so
        // "erased" is heard and "started" is not.
        g.Core.GetComponent<Blockwright.Persistence.Structures>()!.qef_u_data_file = new TextAsset("broken", "");
        g.Core.StartWithStructures();
        Assert.Equal(new[] { "erased" }, heard);

        heard.Clear();
        g.Core.StartEmpty();
        string world = Path.Combine(g.Host.DataDir, "obdata.txt");
        // The blocked save must add nothing: the one "saved" expected below comes from the second
        // try.
        Directory.CreateDirectory(world + ".tmp");
        Assert.False(g.Core.SaveToPersistent());
        Directory.Delete(world + ".tmp");
        Assert.True(g.Core.SaveToPersistent());
        Assert.Equal(new[] { "erased", "started Empty", "saved " + Path.GetFileName(g.Host.DataDir) }, heard);
    }

    [Fact]
    public void AListenerEndsWithItsObjectAndTheRestHearInTheOrderTheySubscribed()
    {
        using var host = new TestEngine();
        var gone = host.Engine.CreateObject("gone").AddComponent<Probe>();
        var first = host.Engine.CreateObject("first").AddComponent<Probe>();
        var second = host.Engine.CreateObject("second").AddComponent<Probe>();
        var heard = new List<string>();
        var erased = new GameEvent();
        foreach (var p in new[] { gone, first, second }) erased.Register(p, () => heard.Add(p.name));
        // Destroyed at once, so the object is already gone when the event is first raised.
        host.Engine.DestroyImmediate(gone.gameObject);
        erased.Raise();
        erased.Unregister(first);
        erased.Raise();
        // The first raise reaches "first" and "second"; after "first" unregisters, the second
        // raise reaches only "second".
        Assert.Equal(new[] { "first", "second", "second" }, heard);
    }

    private sealed class Probe : Behaviour;
}
