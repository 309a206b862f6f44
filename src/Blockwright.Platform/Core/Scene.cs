namespace Blockwright.Platform;

/// <summary>
/// The live scene: every live object, indexed by name and tag so that lookups stay cheap with
/// hundreds of chunks, and the components that receive frame hooks.
/// </summary>
public sealed class Scene
{
    private readonly Engine engine;
    private readonly List<SceneObject> objects = new();
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    internal readonly List<Component> components = new();
    internal readonly List<Component> pendingStart = new();
    private bool componentsDirty;

    internal Scene(Engine engine) => this.engine = engine;

    /// <summary>Every live object, roots and children alike, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>The first live object with this exact name that is active in the hierarchy.</summary>
    public SceneObject? Find(string name)
    {
        if (name == null || !byName.TryGetValue(name, out var list)) return null;
        foreach (var o in list)
            if (o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>Like <see cref="Find"/>, but also finds inactive objects.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        if (name == null || !byName.TryGetValue(name, out var list) || list.Count == 0) return null;
        return list[0];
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
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
            if (o.activeInHierarchy) into.Add(o);
    }

    public SceneObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (o.activeInHierarchy) return o;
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
        o.IsLive = true;
        objects.Add(o);
        Index(byName, o.name, o);
        Index(byTag, o.tag, o);
        foreach (var c in o.components)
        {
            c.OnAttach();
            Register(c);
        }
    }

    internal void Remove(SceneObject o)
    {
        objects.Remove(o);
        Unindex(byName, o.name, o);
        Unindex(byTag, o.tag, o);
        o.IsLive = false;
        componentsDirty = true;
    }

    internal void Register(Component c) => components.Add(c);

    internal void OnRenamed(SceneObject o, string old)
    {
        Unindex(byName, old, o);
        Index(byName, o.name, o);
    }

    internal void OnRetagged(SceneObject o, string old)
    {
        Unindex(byTag, old, o);
        Index(byTag, o.tag, o);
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

    private static void Index(Dictionary<string, List<SceneObject>> index, string key, SceneObject o)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SceneObject>(1);
        list.Add(o);
    }

    private static void Unindex(Dictionary<string, List<SceneObject>> index, string key, SceneObject o)
    {
        if (index.TryGetValue(key, out var list))
        {
            list.Remove(o);
            if (list.Count == 0) index.Remove(key);
        }
    }
}
