/*
 * Checks how ObjectManager.Spawn numbers, limits, places and drops things. Most tests build a
 * small catalogue with f.Objects(...) in an EditFixture, so the number given to Spawn is a
 * template's one-based place in that call. The saved-world test runs the full game scene with its
 * own catalogue instead, because it needs saving and loading. The last argument of Spawn decides
 * whether the pose is adjusted or taken as given, and the tests on poses cover both.
 */
using System.Numerics;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Tests.Game.Editing;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Entities;

public class ObjectSpawningTests
{
    /// <summary>True when two rotations turn every axis the same way (q and −q are one rotation).</summary>
    private static void SameRotation(Quaternion expected, Quaternion actual)
    {
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            // The gap between the two turned unit axes is at most the error angle in radians, so
            // 1e-4 allows for float rounding of about 0.006 degrees.
            var d = Vector3.Transform(axis, expected) - Vector3.Transform(axis, actual);
            Assert.True(d.Length() < 1e-4f, $"expected {expected}, got {actual}");
        }
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Length() < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void TemplatesAreNumberedFromOneInCatalogueOrder()
    {
        using var f = new EditFixture();
        var objects = f.Objects(f.ThingTemplate("a"), f.ThingTemplate("b"), f.ThingTemplate("c"));
        Assert.Equal(new[] { 1, 2, 3 }, objects.standalone_objects.Select(t => t.GetComponent<StandaloneObject>()!.block_index));
        // Numbers 0 and 4 lie just outside the three templates, so both ends of the range are
        // tried.
        Assert.Equal(new[] { false, true, true, true, false }, Enumerable.Range(0, 5).Select(objects.isStandalone));
        // A clone keeps its template's number.
        Assert.Equal(3, objects.Spawn(3, Vector3.Zero, Quaternion.Identity, false)!.GetComponent<StandaloneObject>()!.block_index);
    }

    [Theory]
    [InlineData("destroyed at once")]
    [InlineData("destroyed at the frame's end")]
    [InlineData("a parent destroyed")]
    public void TheLimitRefusesWithAMessageAndADestroyedObjectGivesItsPlaceBack(string how)
    {
        using var f = new EditFixture();
        var objects = f.Objects(f.ThingTemplate("crate"));
        objects.objects_limit = 2;
        // The limit is set before this line, and ToList runs the lazy Select at once, so the first
        // two spawns take the places and the third gets null.
        var placed = Enumerable.Range(0, 3).Select(i => objects.Spawn(1, new Vector3(i, 70, 0), Quaternion.Identity, false)).ToList();
        Assert.Null(placed[2]);
        Assert.Equal(2, objects.objects_num);
        // Clones carry the tag "NPC", so this count shows that the refused spawn left no stray
        // object in the scene.
        Assert.Equal(2, f.Engine.Scene.FindGameObjectsWithTag("NPC").Count);
        Assert.Single(f.Engine.Log.Lines, l => l == "message: no more objects allowed");

        var gone = placed[0]!;
        switch (how)
        {
            case "destroyed at once": f.Engine.DestroyImmediate(gone); break;
            // Destroy takes effect at the end of a frame, so one has to run before the count is
            // read.
            case "destroyed at the frame's end": f.Engine.Destroy(gone); f.Engine.Frame(1f / 60f); break;
            default:
                // Here the thing goes as a child of the holder and is itself never passed to a
                // destroy call, so its place must come back through its own destruction.
                var holder = f.Engine.CreateObject("holder");
                gone.transform.SetParent(holder.transform, true);
                f.Engine.DestroyImmediate(holder);
                break;
        }
        Assert.Equal(1, objects.objects_num);
        // Just one place came free: the first spawn takes it and the next is refused again.
        Assert.NotNull(objects.Spawn(1, Vector3.Zero, Quaternion.Identity, false));
        Assert.Null(objects.Spawn(1, Vector3.Zero, Quaternion.Identity, false));
        Assert.Equal(2, objects.objects_num);
    }

    [Theory]
    [InlineData(150, 3)]
    [InlineData(200, 2)]
    public void ContinuingASavedWorldAgainAndAgainKeepsEveryObject(int count, int continues)
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        var objects = ObjectManager.instance!;
        // Templates 1 to 4 take turns on a grid 20 wide: i = 45 gives template 2 at (5, 40, 2).
        for (int i = 0; i < count; i++) Assert.NotNull(objects.Spawn(1 + i % 4, new Vector3(i % 20, 40, i / 20), Quaternion.Identity, false));
        Assert.True(g.Core.SaveToPersistent());
        for (int n = 0; n < continues; n++)
        {
            // The previous round's objects are still in the scene when the save is loaded again.
            // Leftovers would raise both counts, and places given back too late would upset
            // objects_num.
            g.Core.StartGameFromSave();
            g.Host.Frames(1);
            Assert.Equal(count, g.Engine.Scene.FindObjectsOfType<StandaloneObject>().Count);
            Assert.Equal(count, objects.objects_num);
        }
        Assert.True(g.Core.SaveToPersistent());
        // The file holds one line per object, so a loss or a duplicate from the reloads would show
        // here.
        Assert.Equal(count, File.ReadAllLines(Path.Combine(g.Host.DataDir, "npcdata.txt")).Length);
    }

    [Fact]
    public void AnUnknownNumberIsDroppedWithoutAMessage()
    {
        using var f = new EditFixture();
        var objects = f.Objects(f.ThingTemplate("crate"));
        // With no place free, a known number would be refused with the message. Its absence shows
        // that the unknown number 2 is turned away before the limit is considered.
        objects.objects_limit = 0;
        Assert.Null(objects.Spawn(2, Vector3.Zero, Quaternion.Identity, true));
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Contains("no more objects"));
        Assert.Equal(0, objects.objects_num);
    }

    /// <summary>
    /// Yaws strictly between 45 and 135 give heading 90, between 135 and 225 give 0, between 225
    /// and 315 give −90, and the rest give 180. The cases sit one degree either side of the
    /// boundaries.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(46f, 90f)]
    [InlineData(134f, 90f)]
    [InlineData(136f, 0f)]
    [InlineData(224f, 0f)]
    [InlineData(226f, -90f)]
    [InlineData(314f, -90f)]
    [InlineData(0f, 180f)]
    [InlineData(359f, 180f)]
    // The boundaries themselves belong to the default.
    [InlineData(45f, 180f)]
    [InlineData(135f, 180f)]
    [InlineData(225f, 180f)]
    [InlineData(315f, 180f)]
    public void AHandPlacedThingTurnsByThePlayersYawAndShiftsByItsHalfSize(float yaw, float heading)
    {
        using var f = new EditFixture();
        var objects = f.Objects(f.ThingTemplate("crate"));
        f.World.Player.transform.rotation = Euler.FromEuler(0, yaw, 0);
        // The rotation passed in is crooked on purpose: with adjustment on, none of it may show in
        // the result, which depends on the player's yaw alone.
        var o = objects.Spawn(1, new Vector3(3.5f, 10, 7.5f), Euler.FromEuler(10, 20, 30), true)!;
        // The one-cell box of the template: extents (0.5, 0.5, 0.5), added along the world axes.
        Near(new Vector3(4, 10.5f, 8), o.transform.position);
        SameRotation(Euler.FromEuler(-90, heading, 0), o.transform.rotation);
    }

    [Fact]
    public void ACharacterStandsUprightALittleAboveWhereItWasAsked()
    {
        using var f = new EditFixture();
        var objects = f.Objects(f.ThingTemplate("walker", npc: true));
        f.World.Player.transform.rotation = Euler.FromEuler(0, 100, 0);
        // Neither the player's yaw of 100 nor the given rotation may reach a character, and its
        // position rises by 0.1 without the half-size shift a thing gets.
        var o = objects.Spawn(1, new Vector3(3, 10, 7), Euler.FromEuler(0, 77, 12), true)!;
        Near(new Vector3(3, 10.1f, 7), o.transform.position);
        SameRotation(Quaternion.Identity, o.transform.rotation);
    }

    [Fact]
    public void WithoutAdjustmentTheCloneKeepsThePoseItWasGiven()
    {
        using var f = new EditFixture();
        var objects = f.Objects(f.ThingTemplate("crate"), f.ThingTemplate("walker", npc: true));
        var rot = Euler.FromEuler(-90, 33, 0);
        // Template 1 is a thing and template 2 a character, so both kinds are shown to skip their
        // adjustment.
        foreach (int n in new[] { 1, 2 })
        {
            var o = objects.Spawn(n, new Vector3(1.25f, 20.5f, -3.75f), rot, false)!;
            // Compared exactly, not with Near, since the position should pass through without any
            // arithmetic.
            Assert.Equal(new Vector3(1.25f, 20.5f, -3.75f), o.transform.position);
            SameRotation(rot, o.transform.rotation);
            Assert.Equal("NPC", o.tag);
        }
    }
}
