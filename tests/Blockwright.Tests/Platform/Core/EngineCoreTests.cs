/*
 * Checks the engine's basic promises: angle conversion, the order of component hooks, fixed steps,
 * cloning, lookups, timed routines, reparenting, preferences and scene loads. The tests that need
 * an engine make their own and drive it by hand with Frame or Frames, so game time moves only as
 * far as a test asks. The small Behaviour classes record what the engine calls on them, and the
 * tests read those records afterwards.
 */
using System.Collections;
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Platform.Core;

public class EngineCoreTests
{
    /// <summary>
    /// Logs each hook in the order it arrives. The value, the reference and the list also serve the
    /// clone test, which needs one field of each kind.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int value;
        public List<string> calls = new();
        public SceneObject? other;
        public override void Awake() => calls.Add("awake");
        public override void Start() => calls.Add("start");
        public override void Update() => calls.Add("update");
        public override void LateUpdate() => calls.Add("late");
        public override void FixedUpdate() => calls.Add("fixed");
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw carries +z toward +x
    [InlineData(90, 0, 0, 0, -1, 0)]   // a positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForwardAsTheGameExpects(float x, float y, float z, float fx, float fy, float fz)
    {
        // Turns +z, the forward direction, and compares by distance, since the sine and cosine of
        // a right angle are not exact in single precision.
        var f = Vector3.Transform(Vector3.UnitZ, Euler.FromEuler(x, y, z));
        Assert.True(Vector3.Distance(f, new Vector3(fx, fy, fz)) < 1e-5f, f.ToString());
    }

    [Theory]
    [InlineData(-90, 90, 0)]
    [InlineData(30, 270, 15)]
    [InlineData(0, 359, 0)]
    [InlineData(-45, -90, 0)]
    public void EulerAnglesReadBackInRange(float x, float y, float z)
    {
        var q = Euler.FromEuler(x, y, z);
        var back = Euler.ToEuler(q);
        Assert.InRange(back.X, 0, 359.999f);
        Assert.InRange(back.Y, 0, 359.999f);
        Assert.InRange(back.Z, 0, 359.999f);
        // The angles may come back different from those given: -90 reads as 270, and at a pitch of
        // -90 yaw and roll turn about the same axis, so many pairs fit. The rotations are
        // therefore compared, with the sign of the dot product ignored because q and -q turn
        // alike.
        var again = Euler.FromEuler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q, again)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void HooksRunInFrameOrderAndStartOnce()
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("o");
        var c = o.AddComponent<Counter>();
        // Awake runs inside AddComponent, before any frame; Start waits for the first frame.
        Assert.Equal(new[] { "awake" }, c.calls);
        t.Engine.Frame(0.02f);
        t.Engine.Frame(0.02f);
        // A frame of 0.02 s holds exactly one fixed step, so "fixed" appears once in each frame,
        // ahead of "update".
        Assert.Equal(new[] { "awake", "start", "fixed", "update", "late", "fixed", "update", "late" }, c.calls);
    }

    private sealed class StepCounter : Behaviour
    {
        public int steps;
        public override void FixedUpdate() => steps++;
    }

    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.1f, 5)]
    [InlineData(0.2f, 10)]
    [InlineData(1.0f, 10)]  // a stall: ten steps, and the rest of the second is dropped
    [InlineData(5.0f, 10)]
    public void ALongFrameRunsAtMostTenFixedStepsAndDropsTheBacklog(float dt, int steps)
    {
        using var t = new TestEngine();
        var c = t.Engine.CreateObject("c").AddComponent<StepCounter>();
        // At 0.02 s a step, 0.1 s gives 5 steps and 0.2 s gives 10; a full second would give 50
        // but stops at 10.
        t.Engine.Frame(dt);
        Assert.Equal(steps, c.steps);
        // The next ordinary frame runs one step, not what the long one left over.
        t.Engine.Frame(0.02f);
        Assert.Equal(steps + 1, c.steps);
    }

    [Fact]
    public void CloneStartsWithTemplateFieldsAndRepointsInnerReferences()
    {
        using var t = new TestEngine();
        var template = t.Engine.CreateTemplate("tpl");
        var child = template.AddChild("child");
        var c = template.AddComponent<Counter>();
        c.value = 7;
        // Points inside the template's own tree, so each clone must end up naming its own child
        // instead of this one.
        c.other = child;
        var outside = t.Engine.CreateObject("outside");
        var clone1 = t.Engine.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        c.value = 9; // written into the template after the first clone
        var clone2 = t.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        Assert.Equal(7, clone1.GetComponent<Counter>()!.value);
        Assert.Equal(9, clone2.GetComponent<Counter>()!.value);
        Assert.Same(clone1.transform.Find("child")!.gameObject, clone1.GetComponent<Counter>()!.other);
        Assert.NotSame(c.calls, clone1.GetComponent<Counter>()!.calls);
        Assert.True(clone1.activeSelf);
        // Making clones leaves the template out of the live scene, while the clones themselves are
        // active.
        Assert.False(template.IsLive);
        Assert.Equal(new Vector3(1, 2, 3), clone1.transform.position);
        Assert.NotNull(outside);
    }

    [Fact]
    public void LookupsFollowNamesTagsAndDestruction()
    {
        using var t = new TestEngine();
        var a = t.Engine.CreateObject("a");
        a.tag = "Chunk";
        var b = t.Engine.CreateObject("b");
        b.tag = "Chunk";
        // Renamed after creation: lookup must follow the present name and forget the old one.
        a.name = "0 0";
        Assert.Same(a, t.Engine.Scene.Find("0 0"));
        Assert.Null(t.Engine.Scene.Find("a"));
        Assert.Equal(2, t.Engine.Scene.FindGameObjectsWithTag("Chunk").Count);

        t.Engine.Destroy(b);
        Assert.NotNull(t.Engine.Scene.Find("b")); // queued: gone at the end of the frame
        t.Engine.Frame(0.02f);
        Assert.Null(t.Engine.Scene.Find("b"));

        // Takes effect without a frame, in lookups by name and by tag alike. The tag list is empty
        // because b went at the end of the frame above.
        t.Engine.DestroyImmediate(a);
        Assert.Null(t.Engine.Scene.Find("0 0"));
        Assert.Empty(t.Engine.Scene.FindGameObjectsWithTag("Chunk"));
    }

    /// <summary>
    /// Notes the game time whenever its endless routine wakes: once when it starts and then after
    /// each half second.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public readonly List<double> ticks = new();
        public override void Start() => StartCoroutine(Run());
        private IEnumerator Run()
        {
            while (true)
            {
                ticks.Add(Time.time);
                yield return new WaitForSeconds(0.5f);
            }
        }
    }

    [Fact]
    public void RoutinesWaitScaledSeconds()
    {
        using var t = new TestEngine();
        var w = t.Engine.CreateObject("w").AddComponent<Waiter>();
        t.Frames(60, 0.1f); // 6 s
        // Six seconds hold 12 waits of 0.5 s. The first tick needs no wait, so a 13th fits if the
        // last wait ends within the run.
        Assert.InRange(w.ticks.Count, 12, 13);
        // At a time scale of zero game time stands still, so the pending wait must not end however
        // many frames run.
        t.Engine.Time.timeScale = 0;
        int before = w.ticks.Count;
        t.Frames(30, 0.1f);
        Assert.Equal(before, w.ticks.Count);
    }

    [Fact]
    public void ReparentingKeepsWorldPlacement()
    {
        using var t = new TestEngine();
        var parent = t.Engine.CreateObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Euler.FromEuler(0, 90, 0);
        var child = t.Engine.CreateObject("c");
        child.transform.position = new Vector3(10, 0, 5);
        child.transform.SetParent(parent.transform, true);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 5), child.transform.position) < 1e-4f);
        parent.transform.position = new Vector3(0, 0, 0);
        // The parent moved by -10 along x, and the child must follow from (10, 0, 5) to (0, 0, 5).
        // The parent's 90 degree turn makes this fail if the local offset was worked out without
        // its rotation.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), child.transform.position) < 1e-4f);
    }

    [Fact]
    public void ReparentingUnderATurnedParentAndBackKeepsPositionAndRotation()
    {
        using var t = new TestEngine();
        var rider = t.Engine.CreateObject("rider");
        rider.transform.SetPositionAndRotation(new Vector3(3, 2, 1), Euler.FromEuler(0, 75, 0));
        var car = t.Engine.CreateObject("car");
        var pose = (position: new Vector3(4, 1, 3), rotation: Euler.FromEuler(0, 20, 0));
        car.transform.SetPositionAndRotation(pose.position, pose.rotation);

        car.transform.SetParent(rider.transform, true);
        Assert.True(Vector3.Distance(pose.position, car.transform.position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(pose.rotation, car.transform.rotation)) > 0.99999f);

        // From now on it turns and moves about the parent.
        rider.transform.rotation = Euler.FromEuler(0, 165, 0);
        rider.transform.position += new Vector3(0, 0, 10);
        // The rider turned from 75 to 165 degrees, so the car's yaw of 20 grows by the same 90 to
        // 110.
        Assert.Equal(110f, car.transform.eulerAngles.Y, 2);
        var carried = (car.transform.position, car.transform.rotation);
        // Being carried must not stretch the gap: the offset was (1, -1, 2), a length of about
        // 2.449, and has to stay so.
        Assert.True(MathF.Abs(Vector3.Distance(car.transform.position, rider.transform.position) - Vector3.Distance(pose.position, new Vector3(3, 2, 1))) < 1e-4f);

        // A null parent detaches the car, which must keep the pose it was carried to, not return
        // to the one it had before.
        car.transform.SetParent(null, true);
        Assert.True(Vector3.Distance(carried.position, car.transform.position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(carried.rotation, car.transform.rotation)) > 0.99999f);
    }

    [Fact]
    public void PreferencesSurviveRestartAndDamagedFileReadsEmpty()
    {
        using var t = new TestEngine();
        t.Engine.Prefs.SetInt("launches", 3);
        t.Engine.Prefs.Save();
        // A second engine on the same data folder acts as the restart, so the value can only come
        // from the saved file.
        var again = new Engine(new EngineOptions { DataDir = t.DataDir, AdvertsEnabled = false });
        Assert.Equal(3, again.Prefs.GetInt("launches"));

        File.WriteAllText(Path.Combine(t.DataDir, "prefs.json"), "{ not json");
        var damaged = new Engine(new EngineOptions { DataDir = t.DataDir, AdvertsEnabled = false });
        Assert.False(damaged.Prefs.HasKey("launches"));
        Assert.Contains(damaged.Log.Lines, l => l.StartsWith("preferences damaged"));
        damaged.Prefs.SetInt("launches", 1);
        damaged.Prefs.Save();
        // Read after the new store was saved, to show that saving did not cost the user the
        // damaged text set aside.
        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(t.DataDir, "prefs.json.damaged")));
    }

    [Fact]
    public void SceneLoadKeepsSurvivors()
    {
        using var t = new TestEngine();
        int built = 0;
        t.Engine.RegisterScene("game", e => { built++; e.CreateObject("fresh"); });
        var keep = t.Engine.CreateObject("keep");
        // This flag is the only difference that matters between "keep" and "gone".
        keep.SurvivesSceneLoad = true;
        t.Engine.CreateObject("gone");
        t.Engine.LoadScene("game");
        t.Engine.Frame(0.02f);
        Assert.Equal(1, built);
        Assert.NotNull(t.Engine.Scene.Find("keep"));
        Assert.NotNull(t.Engine.Scene.Find("fresh"));
        Assert.Null(t.Engine.Scene.Find("gone"));
    }
}
