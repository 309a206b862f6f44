using System.Numerics;

namespace Blockwright.Platform;

/// <summary>
/// A named, tagged object of the scene with a transform, components and children. An object is
/// either live (in the engine's scene) or a template (an inactive tree kept outside the scene and
/// only ever cloned).
/// </summary>
public sealed class SceneObject
{
    private string objectName;
    private string objectTag = "Untagged";
    private bool isActive = true;
    internal readonly List<Component> components = new();

    public Engine Engine { get; }
    public Transform transform { get; }

    /// <summary>Layer number, 0 to 31; layer 2 is skipped by ray casts on the default mask.</summary>
    public int layer;

    /// <summary>True while the object belongs to the live scene.</summary>
    public bool IsLive { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>The name and tag the scene's indexes list this object under; null while not listed.</summary>
    internal string? listedName, listedTag;
    /// <summary>Waiting in the engine's queue of objects destroyed at the end of the frame.</summary>
    internal bool queuedForDestroy;
    /// <summary>Kept alive through scene loads.</summary>
    public bool SurvivesSceneLoad { get; set; }

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        objectName = name;
        transform = new Transform(this);
    }

    public string name
    {
        get => objectName;
        set
        {
            if (objectName == value) return;
            var old = objectName;
            objectName = value;
            if (IsLive) Engine.Scene.OnRenamed(this, old);
        }
    }

    public string tag
    {
        get => objectTag;
        set
        {
            if (objectTag == value) return;
            var old = objectTag;
            objectTag = value;
            if (IsLive) Engine.Scene.OnRetagged(this, old);
        }
    }

    public bool CompareTag(string t) => objectTag == t;

    public bool activeSelf => isActive;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.Parent)
                if (!t.gameObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (isActive == value) return;
        isActive = value;
        if (IsLive && value) Engine.Scene.AwakeTree(this);
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Adds a component; on a live, active object it wakes at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        if (IsLive)
        {
            c.OnAttach();
            Engine.Scene.Register(c);
            if (activeInHierarchy) Engine.Scene.AwakeComponent(c);
        }
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Depth-first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.Children)
        {
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(into);
        foreach (var child in transform.Children)
            child.gameObject.GetComponentsInChildren(into, includeInactive);
    }

    internal void OnParentChanging(bool worldPositionStays)
    {
        foreach (var c in components) c.OnParentChanging(worldPositionStays);
    }

    internal void OnParentChanged()
    {
        foreach (var c in components) c.OnParentChanged();
    }

    public override string ToString() => $"SceneObject({objectName})";

    /// <summary>Convenience for scene builders: a child object placed at a local position.</summary>
    public SceneObject AddChild(string childName, Vector3? localPosition = null)
    {
        var child = IsLive ? Engine.CreateObject(childName) : Engine.CreateTemplate(childName);
        child.transform.SetParent(transform, false);
        if (localPosition.HasValue) child.transform.localPosition = localPosition.Value;
        return child;
    }
}
