using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Platform.Core;

/// <summary>
/// The scene's lists (its objects, the name and tag indexes, a parent's children, the watchers of a
/// transform) lose an entry in constant time and close their gaps later: every answer must still be
/// the one of a list that never had a gap, in the same order.
/// </summary>
public class SceneListsTests
{
    [Theory]
    [InlineData("destroyed at the frame's end", 3)]
    [InlineData("destroyed at the frame's end", 30)]
    [InlineData("destroyed at once", 30)]
    [InlineData("moved to another parent and back", 30)]
    [InlineData("renamed and named back", 30)]
    [InlineData("retagged and tagged back", 30)]
    [InlineData("destroyed and made anew", 30)]
    public void ListsKeepTheirOrderAndForgetOnlyWhatLeft(string change, int count)
    {
        using var t = new TestEngine();
        var e = t.Engine;
        var holder = e.CreateObject("holder");
        var other = e.CreateObject("other");
        var things = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var o = e.CreateObject("thing");
            o.transform.position = new System.Numerics.Vector3(3f * i, 0, 0);
            o.tag = "NPC";
            o.AddComponent<BoxCollider>();
            o.transform.SetParent(holder.transform, true);
            things.Add(o);
        }
        e.Physics.Raycast(new System.Numerics.Vector3(0, 5, 0), -System.Numerics.Vector3.UnitY, out _, 10f);
        // Every other one (the first among them) takes the change. What each list should hold after,
        // in order: a parent's children, the objects of the name, of the tag, and the scene's objects.
        var changed = things.Where((_, i) => i % 2 == 0).ToList();
        var children = things.ToList();
        var named = things.ToList();
        var tagged = things.ToList();
        var all = things.ToList();
        void Gone(SceneObject o)
        {
            children.Remove(o);
            named.Remove(o);
            tagged.Remove(o);
            all.Remove(o);
        }
        void ToEnd(List<SceneObject> list, SceneObject o)
        {
            list.Remove(o);
            list.Add(o);
        }
        foreach (var o in changed)
        {
            switch (change)
            {
                case "destroyed at the frame's end": e.Destroy(o); e.Destroy(o); Gone(o); break;
                case "destroyed at once": e.DestroyImmediate(o); Gone(o); break;
                case "moved to another parent and back":
                    o.transform.SetParent(other.transform, true);
                    o.transform.SetParent(holder.transform, true);
                    ToEnd(children, o);
                    break;
                case "renamed and named back": o.name = "gone"; o.name = "thing"; ToEnd(named, o); break;
                case "retagged and tagged back": o.tag = "Untagged"; o.tag = "NPC"; ToEnd(tagged, o); break;
                default:
                    e.DestroyImmediate(o);
                    Gone(o);
                    var anew = e.CreateObject("thing");
                    anew.transform.position = new System.Numerics.Vector3(-3f * things.IndexOf(o) - 3f, 0, 0);
                    anew.tag = "NPC";
                    anew.transform.SetParent(holder.transform, true);
                    children.Add(anew);
                    named.Add(anew);
                    tagged.Add(anew);
                    all.Add(anew);
                    break;
            }
        }
        e.Frame(1f / 60f);

        Assert.Equal(children.Select(o => o.transform), holder.transform.Children);
        Assert.Equal(children.Count, holder.transform.childCount);
        Assert.Same(children[^1].transform, holder.transform.GetChild(children.Count - 1));
        Assert.Empty(other.transform.Children);
        Assert.Equal(tagged, e.Scene.FindGameObjectsWithTag("NPC"));
        var foundFirst = e.Scene.Find("thing");
        Assert.True(ReferenceEquals(named[0], foundFirst), $"found #{things.IndexOf(foundFirst!)} of the things (expected #{things.IndexOf(named[0])}), active {foundFirst?.activeInHierarchy}, named {named.IndexOf(foundFirst!)}");
        Assert.Equal(all, e.Scene.Objects.Where(o => o.name == "thing"));
        Assert.Equal(e.Scene.Objects.Count, e.Scene.Objects.Distinct().Count());
        Assert.All(e.Scene.Objects, o => Assert.False(o.IsDestroyed));
        Assert.Null(e.Scene.Find("gone"));
        Assert.DoesNotContain(e.Scene.FindGameObjectsWithTag("Untagged"), o => o.name == "thing");
        var expected = children;

        // The watchers that stayed still hear their parent move: a ray finds each collider where it went.
        holder.transform.position = new System.Numerics.Vector3(500, 0, 0);
        foreach (var o in expected.Where(o => o.GetComponent<BoxCollider>() != null))
        {
            var p = o.transform.position;
            Assert.True(e.Physics.Raycast(p + new System.Numerics.Vector3(0, 5, 0), -System.Numerics.Vector3.UnitY, out var hit, 10f));
            Assert.Same(o, hit.gameObject);
        }
    }
}
