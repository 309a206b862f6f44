/*
 * Pins down which fields a clone takes from its template and which references are turned towards
 * the copy. Setup makes a template tree of a root and a child, with a live object outside it; a
 * test fills the fields of Probe, clones the template and compares the two probes. Target, Point,
 * Pointed and Owner let one theory cover objects, transforms and components alike. The caller of
 * Setup disposes the engine it gets back.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Platform.Core;

/// <summary>One test per rule of what a clone copies.</summary>
public class ClonerTests
{
    /// <summary>
    /// Holds a field declared one level above Probe, so that the tests can tell whether base class
    /// fields are copied too.
    /// </summary>
    private class ProbeBase : Behaviour
    {
        public int inherited;
    }

    /// <summary>
    /// Has a field for each rule under test. Those down to numbers must reach the clone, the
    /// private secret included; those from owned on must keep what the clone's own construction
    /// gave them.
    /// </summary>
    private sealed class Probe : ProbeBase
    {
        public int number;
        private string secret = "constructed";
        public string Secret => secret;
        public void Tell(string s) => secret = s;

        public SceneObject? obj;
        public Transform? place;
        public Component? part;
        public Mesh? mesh;
        public object? plain;
        public List<SceneObject> objects = new();
        public object[] things = Array.Empty<object>();
        public int[] numbers = Array.Empty<int>();

        public readonly List<int> owned = new();
        internal int bookkeeping;
        public Action? callback;
        public Dictionary<string, int> lookup = new();
        [NotCloned] public int runtime;
    }

    /// <summary>
    /// An empty component for references to point at, one inside the template tree and one outside
    /// it.
    /// </summary>
    private sealed class Other : Behaviour { }

    /// <summary>A template "tpl" with a Probe and a child "child" carrying Other, and a live object outside it.</summary>
    private static (TestEngine t, SceneObject template, Probe probe, SceneObject outside) Setup()
    {
        var t = new TestEngine();
        var template = t.Engine.CreateTemplate("tpl");
        var probe = template.AddComponent<Probe>();
        var child = template.AddChild("child");
        child.AddComponent<Other>();
        var outside = t.Engine.CreateObject("outside");
        outside.AddComponent<Other>();
        return (t, template, probe, outside);
    }

    private static SceneObject Clone(TestEngine t, SceneObject template) => t.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity);

    [Fact]
    public void EveryFieldOfTheComponentAndItsBasesIsCopiedAsTheTemplateHasItNow()
    {
        var (t, template, probe, _) = Setup();
        using var _t = t;
        probe.number = 7;
        probe.inherited = 3;
        probe.Tell("told");
        var first = Clone(t, template).GetComponent<Probe>()!;
        // Changed between the two clones: each takes the values of the moment it is made, so the
        // first keeps 7 and the second gets 9.
        probe.number = 9;
        var second = Clone(t, template).GetComponent<Probe>()!;

        Assert.Equal((7, 3, "told"), (first.number, first.inherited, first.Secret));
        Assert.Equal(9, second.number);
    }

    /// <summary>What a reference names, in the tree rooted at root (or outside it).</summary>
    private static object Target(string which, SceneObject root, SceneObject outside)
    {
        // The child is looked up under the root passed in, so one key names the template's part or
        // the matching part of the clone, depending on that root.
        var child = root.transform.Find("child")!.gameObject;
        return which switch
        {
            "root" => root,
            "child" => child,
            "child transform" => child.transform,
            "child component" => child.GetComponent<Other>()!,
            "own component" => root.GetComponent<Probe>()!,
            "outside" => outside,
            "outside transform" => outside.transform,
            "outside component" => outside.GetComponent<Other>()!,
            _ => throw new ArgumentException(which),
        };
    }

    /// <summary>
    /// Picks the field by the run-time type of the target. Pointed has to pick by the same types,
    /// or the test would read a field that was never set.
    /// </summary>
    private static void Point(Probe p, object target)
    {
        switch (target)
        {
            case SceneObject o: p.obj = o; break;
            case Transform tr: p.place = tr; break;
            case Component c: p.part = c; break;
        }
    }

    /// <summary>
    /// Chooses by the original target, not by what the copy holds, so a reference lost in cloning
    /// comes back as null and fails the test.
    /// </summary>
    private static object? Pointed(Probe p, object target) => target switch
    {
        SceneObject => p.obj,
        Transform => p.place,
        _ => p.part,
    };

    [Theory]
    [InlineData("root", true)]
    [InlineData("child", true)]
    [InlineData("child transform", true)]
    [InlineData("child component", true)]
    [InlineData("own component", true)]
    [InlineData("outside", false)]
    [InlineData("outside transform", false)]
    [InlineData("outside component", false)]
    public void ReferencesIntoTheTreeNameTheCopyAndOthersStayAsTheyWere(string which, bool inside)
    {
        var (t, template, probe, outside) = Setup();
        using var _t = t;
        var target = Target(which, template, outside);
        Point(probe, target);
        // This list can hold only scene objects, so a transform or component is represented by the
        // object it belongs to; the array below takes the target itself.
        probe.objects.Add(Owner(target));
        probe.things = new[] { target };

        var clone = Clone(t, template);
        var copy = clone.GetComponent<Probe>()!;
        // For "child" this is the child of the clone, found afresh under the clone's root; for
        // "outside" it is the very object the template refers to.
        var expected = inside ? Target(which, clone, outside) : target;

        Assert.Same(expected, Pointed(copy, target));
        // Elements of lists and arrays follow the same rule.
        Assert.Same(Owner(expected), copy.objects.Single());
        Assert.Same(expected, copy.things.Single());
    }

    private static SceneObject Owner(object target) => target switch
    {
        Component c => c.gameObject,
        Transform tr => tr.gameObject,
        _ => (SceneObject)target,
    };

    [Fact]
    public void ListsAndArraysAreNewContainersWhileOtherReferencesAreShared()
    {
        var (t, template, probe, _) = Setup();
        using var _t = t;
        probe.objects.Add(template);
        probe.numbers = new[] { 1, 2 };
        probe.mesh = new Mesh("m");
        probe.plain = new object();

        var copy = Clone(t, template).GetComponent<Probe>()!;

        Assert.NotSame(probe.objects, copy.objects);
        Assert.NotSame(probe.numbers, copy.numbers);
        Assert.Equal(new[] { 1, 2 }, copy.numbers);
        // Equal contents alone could come from a shared array; writing 5 into the copy and still
        // reading 1 in the template rules that out.
        copy.numbers[0] = 5;
        Assert.Equal(1, probe.numbers[0]);
        Assert.Same(probe.mesh, copy.mesh);
        Assert.Same(probe.plain, copy.plain);
    }

    [Theory]
    [InlineData("readonly")]
    [InlineData("internal")]
    [InlineData("delegate")]
    [InlineData("dictionary")]
    [InlineData("marked")]
    public void WhatIsNeverCopiedStaysAsTheCopyWasConstructed(string kind)
    {
        var (t, template, probe, _) = Setup();
        using var _t = t;
        // Each field gets something other than its constructed value, so that a copy would show as
        // a count or number above zero or a delegate that is not null.
        probe.owned.Add(1);
        probe.bookkeeping = 3;
        probe.callback = () => { };
        probe.lookup["a"] = 1;
        probe.runtime = 4;

        var copy = Clone(t, template).GetComponent<Probe>()!;

        object? constructed = kind switch
        {
            "readonly" => copy.owned.Count,
            "internal" => copy.bookkeeping,
            "delegate" => copy.callback,
            "dictionary" => copy.lookup.Count,
            "marked" => copy.runtime,
            _ => throw new ArgumentException(kind),
        };
        // Two empty containers and two untouched integers all come down to 0; only the delegate
        // starts as null.
        Assert.Equal(kind == "delegate" ? null : 0, constructed);
    }
}
