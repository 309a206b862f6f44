namespace Blockwright.Platform;

/// <summary>
/// Anything attached to a scene object. Behaviours override the hooks they need; the engine calls
/// them in the order of its frame loop. Fields are copied when the owning object is cloned.
/// </summary>
public abstract class Component
{
    [NotCloned] internal bool awoken;
    [NotCloned] internal bool started;
    [NotCloned] internal bool destroyed;
    [NotCloned] private FrameHooks hooks = FrameHooks.Unknown;

    /// <summary>Which per-frame hooks this component's type overrides: the frame loop calls only those.</summary>
    internal FrameHooks Hooks => hooks != FrameHooks.Unknown ? hooks : hooks = FrameHookTable.Of(GetType());

    /// <summary>The object this component is attached to.</summary>
    public SceneObject gameObject { get; internal set; } = null!;

    /// <summary>A disabled component receives no frame hooks.</summary>
    public bool enabled = true;

    public Transform transform => gameObject.transform;
    public Engine Engine => gameObject.Engine;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabled && !destroyed && gameObject.activeInHierarchy;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>When the component comes alive (at once for live objects, at clone time for clones).</summary>
    public virtual void Awake() { }
    /// <summary>Before the component's first frame.</summary>
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnApplicationQuit() { }
    public virtual void OnDestroy() { }
    /// <summary>Called on the copy after cloning, once fields are copied and references re-pointed.</summary>
    protected internal virtual void OnCloned() { }
    /// <summary>Called when the object joins the live scene or leaves it; used by engine services (physics, UI).</summary>
    protected internal virtual void OnAttach() { }
    protected internal virtual void OnDetach() { }
    /// <summary>Called just before the object itself is re-parented (UI rects remember their screen place here).</summary>
    protected internal virtual void OnParentChanging(bool worldPositionStays) { }
    /// <summary>Called after the object itself was re-parented.</summary>
    protected internal virtual void OnParentChanged() { }
}
