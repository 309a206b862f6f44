namespace Blockwright.Platform;

/// <summary>
/// The live scene: every live object, indexed by name and tag so that lookups stay cheap with
/// hundreds of chunks, and the components that receive frame hooks. An object leaves the lists in
/// constant time: its entries are marked gone and each list closes its gaps when it is next read
/// in order or added to (the indexes once half their entries are gone), so destroying ten thousand
/// things of one name and tag in a frame costs ten thousand steps, not their square.
/// </summary>
public sealed class Scene
{
    private readonly Engine engine;
    private readonly List<SceneObject> objects = new();
    private int goneObjects;
    private readonly Dictionary<string, Listing> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Listing> byTag = new(StringComparer.Ordinal);

    /// <summary>The objects of one name or one tag, in the order they were listed; some entries may be gone.</summary>
    private sealed class Listing
    {
        public readonly List<SceneObject> items = new(1);
        public int gone;
        public int Live => items.Count - gone;
    }
    internal readonly List<Component> components = new();
    internal readonly List<Component> pendingStart = new();
    private bool componentsDirty;

    internal Scene(Engine engine) => this.engine = engine;

    /// <summary>Every live object, roots and children alike, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            if (goneObjects > 0)
            {
                objects.RemoveAll(static o => !o.IsLive);
                goneObjects = 0;
            }
            return objects;
        }
    }

    /// <summary>The first live object with this exact name that is active in the hierarchy.</summary>
    public SceneObject? Find(string name)
    {
        if (name == null || !byName.TryGetValue(name, out var listing)) return null;
        foreach (var o in listing.items)
            if (o.listedName == name && o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but also finds inactive objects.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        if (name == null || !byName.TryGetValue(name, out var listing)) return null;
        foreach (var o in listing.items)
            if (o.listedName == name) return o;
        return null;
    }

    /// <summary>Every live object with this tag that is active in the hierarchy.</summary>
    public List<SceneObject> FindGameObjectsWithTag(string tag)
    {
        var result = new List<SceneObject>();
        FindGameObjectsWithTag(tag, result);
        return result;
    }

    public void FindGameObjectsWithTag(string tag, List<SceneObject> into)
    {
        if (!byTag.TryGetValue(tag, out var listing)) return;
        foreach (var o in listing.items)
            if (o.listedTag == tag && o.activeInHierarchy) into.Add(o);
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var listing)) return null;
        foreach (var o in listing.items)
            if (o.listedTag == tag && o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>The camera tagged "MainCamera", else the first camera of the scene.</summary>
    public Camera? MainCamera => FindWithTag("MainCamera")?.GetComponent<Camera>() ?? FindObjectOfType<Camera>();

    /// <summary>The first live component of a type on an active object.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed && c.gameObject.activeInHierarchy) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed && c.gameObject.activeInHierarchy) result.Add(t);
        return result;
    }

    internal void Add(SceneObject o)
    {
        // Gaps first: the object may have left the list before and still have its old entry there.
        _ = Objects;
        o.IsLive = true;
        objects.Add(o);
        o.listedName = Index(byName, o.name, o, static x => x.listedName);
        o.listedTag = Index(byTag, o.tag, o, static x => x.listedTag);
        foreach (var c in o.components)
        {
            c.OnAttach();
            Register(c);
        }
    }

    internal void Remove(SceneObject o)
    {
        if (!o.IsLive) return;
        o.IsLive = false;
        goneObjects++;
        var name = o.listedName;
        var tag = o.listedTag;
        o.listedName = o.listedTag = null;
        Unindex(byName, name, static x => x.listedName);
        Unindex(byTag, tag, static x => x.listedTag);
        componentsDirty = true;
    }

    internal void Register(Component c) => components.Add(c);

    internal void OnRenamed(SceneObject o, string old)
    {
        var listed = o.listedName;
        o.listedName = null;
        Unindex(byName, listed, static x => x.listedName);
        o.listedName = Index(byName, o.name, o, static x => x.listedName);
    }

    internal void OnRetagged(SceneObject o, string old)
    {
        var listed = o.listedTag;
        o.listedTag = null;
        Unindex(byTag, listed, static x => x.listedTag);
        o.listedTag = Index(byTag, o.tag, o, static x => x.listedTag);
    }

    /// <summary>Wakes every not yet woken component of an active tree.</summary>
    internal void AwakeTree(SceneObject root)
    {
        if (!root.activeInHierarchy) return;
        // Components first, then children, so a parent's Awake sees its own setup done first.
        for (int i = 0; i < root.components.Count; i++) AwakeComponent(root.components[i]);
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var child = root.transform.GetChild(i).gameObject;
            if (child.activeSelf) AwakeTree(child);
        }
    }

    internal void AwakeComponent(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        try
        {
            c.Awake();
        }
        catch (Exception e)
        {
            engine.Log.Write($"{c.GetType().Name}.Awake failed: {e}");
        }
        pendingStart.Add(c);
    }

    internal void CompactComponents()
    {
        if (!componentsDirty) return;
        components.RemoveAll(c => c.destroyed);
        pendingStart.RemoveAll(c => c.destroyed);
        componentsDirty = false;
    }

    /// <summary>Lists the object under the key; returns the key, which the object keeps as where it is listed.</summary>
    private static string Index(Dictionary<string, Listing> index, string key, SceneObject o, Func<SceneObject, string?> listedUnder)
    {
        if (!index.TryGetValue(key, out var listing)) index[key] = listing = new Listing();
        // Gaps first: the object may have left this very listing before and still have its old entry.
        if (listing.gone > 0) Close(listing, key, listedUnder);
        listing.items.Add(o);
        return key;
    }

    /// <summary>One entry of the key's listing is gone: its object no longer says it is listed there.</summary>
    private static void Unindex(Dictionary<string, Listing> index, string? key, Func<SceneObject, string?> listedUnder)
    {
        if (key == null || !index.TryGetValue(key, out var listing)) return;
        listing.gone++;
        if (listing.Live <= 0) index.Remove(key);
        else if (listing.gone > 8 && listing.gone > listing.items.Count / 2) Close(listing, key, listedUnder);
    }

    private static void Close(Listing listing, string key, Func<SceneObject, string?> listedUnder)
    {
        listing.items.RemoveAll(o => !o.IsLive || listedUnder(o) != key);
        listing.gone = 0;
    }
}
