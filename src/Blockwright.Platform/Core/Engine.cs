using System.Numerics;
using Blockwright.Platform.Ads;
using Blockwright.Platform.Net;
using Blockwright.Platform.Physics;
using Blockwright.Platform.UI;

namespace Blockwright.Platform;

/// <summary>
/// The host engine: owns the scene and every service, and runs one frame per <see cref="Frame"/>.
/// Frame order: pending scene load, Start of new behaviours, UI pointer events, fixed steps
/// (FixedUpdate then physics), Update, routines, LateUpdate, end-of-frame routines, queued
/// destructions.
/// </summary>
public sealed class Engine
{
    private readonly Dictionary<string, Action<Engine>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<SceneObject> destroyed = new();
    private string? pendingScene;
    private double fixedAccumulator;
    private const int MaxFixedStepsPerFrame = 10;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new HostLog();
        Paths = new AppPaths(Options.DataDir, Options.AppName, Log);
        Prefs = new PreferenceStore(Options.InMemoryPrefs ? null : System.IO.Path.Combine(Paths.PersistentDataPath, "prefs.json"), Log, Paths.CanKeepFiles);
        Random = new RandomSource(Options.RandomSeed);
        Scene = new Scene(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Ads = new AdService(this, Options.AdvertsEnabled);
    }

    public EngineOptions Options { get; }
    public Time Time { get; } = new();
    public Input Input { get; } = new();
    public Screen Screen { get; } = new();
    public HostLog Log { get; }
    public AppPaths Paths { get; }
    public PreferenceStore Prefs { get; }
    public RandomSource Random { get; }
    public Scene Scene { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AdService Ads { get; }
    /// <summary>Where audio sources sound; silent until a host puts its device in.</summary>
    public AudioOutput Audio { get; set; } = new AudioOutput();
    public NetworkStatus Network { get; } = new();
    public string ProductName => Options.ProductName;
    public string PackageId => Options.PackageId;

    /// <summary>A configured value by name, or null.</summary>
    public string? Setting(string key) => Options.Settings.TryGetValue(key, out var v) ? v : null;
    public bool IsEditor => Options.IsEditor;
    public bool QuitRequested { get; private set; }
    public string? ActiveSceneName { get; private set; }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Opens an address in the user's browser; the host decides how (never through a shell).</summary>
    public Action<string>? OpenAddress { get; set; }

    public void RegisterScene(string sceneName, Action<Engine> build) => sceneBuilders[sceneName] = build;

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public void LoadScene(string sceneName) => pendingScene = sceneName;

    // ---- objects ----

    /// <summary>A new live, active object at the root of the scene.</summary>
    public SceneObject CreateObject(string objectName)
    {
        var o = new SceneObject(this, objectName);
        Scene.Add(o);
        return o;
    }

    /// <summary>A new template: an inactive object kept outside the scene, for cloning.</summary>
    public SceneObject CreateTemplate(string objectName)
    {
        var o = new SceneObject(this, objectName);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Clones an object tree into the live scene at a world position and rotation. The copy's root
    /// is active even when the original is an (inactive) template; its behaviours wake at once.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Cloner.Clone(this, original, live: true);
        copy.SetActive(true);
        copy.transform.localPosition = position;
        copy.transform.localRotation = rotation;
        if (parent != null) copy.transform.SetParent(parent, true);
        AddTreeToScene(copy);
        Scene.AwakeTree(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject original) =>
        Instantiate(original, original.transform.position, original.transform.rotation);

    /// <summary>Makes a template tree live in place (scene builders use this for objects they assembled).</summary>
    public void MakeLive(SceneObject root)
    {
        if (root.IsLive) return;
        AddTreeToScene(root);
        Scene.AwakeTree(root);
    }

    private void AddTreeToScene(SceneObject root)
    {
        Scene.Add(root);
        foreach (var child in root.transform.Children) AddTreeToScene(child.gameObject);
    }

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || o.queuedForDestroy) return;
        o.queuedForDestroy = true;
        destroyQueue.Add(o);
    }

    /// <summary>Destroys an object and its children now: lookups no longer find them.</summary>
    public void DestroyImmediate(SceneObject? o)
    {
        if (o == null || o.IsDestroyed) return;
        o.transform.Parent?.DetachChildrenListOnly(o.transform);
        DestroyTree(o);
    }

    private void DestroyTree(SceneObject o)
    {
        o.IsDestroyed = true;
        var children = o.transform.Children.ToArray();
        foreach (var child in children) DestroyTree(child.gameObject);
        foreach (var c in o.components)
        {
            if (c.destroyed) continue;
            if (c.awoken)
            {
                try { c.OnDestroy(); }
                catch (Exception e) { Log.Write($"{c.GetType().Name}.OnDestroy failed: {e}"); }
            }
            if (o.IsLive) c.OnDetach();
            c.destroyed = true;
        }
        if (o.IsLive) Scene.Remove(o);
    }

    // ---- frame loop ----

    /// <summary>Runs one frame of dt seconds (before time scaling).</summary>
    public void Frame(float dt)
    {
        if (pendingScene != null) LoadPendingScene();

        Time.unscaledDeltaTime = dt;
        Time.unscaledTime += dt;
        Time.deltaTime = dt * Time.timeScale;
        Time.time += Time.deltaTime;
        Time.frameCount++;

        RunStarts();
        Ads.Update();
        if (!Ads.BlocksInput) Ui.ProcessPointers();

        fixedAccumulator += Time.deltaTime;
        int steps = 0;
        float step = Time.fixedDeltaTime;
        while (fixedAccumulator >= step - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            steps++;
            Time.deltaTime = step;
            ForEachComponent(static c => c.FixedUpdate(), FrameHooks.FixedUpdate);
            Physics.Step(step);
        }
        if (steps == MaxFixedStepsPerFrame) fixedAccumulator = 0; // a long stall: drop the backlog
        Time.deltaTime = dt * Time.timeScale;

        ForEachComponent(static c => c.Update(), FrameHooks.Update);
        Routines.Resume(endOfFrame: false);
        ForEachComponent(static c => c.LateUpdate(), FrameHooks.LateUpdate);
        Routines.Resume(endOfFrame: true);

        if (destroyQueue.Count > 0)
        {
            // Objects destroyed while the queue is worked off wait for the next frame's end.
            destroyed.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var o in destroyed)
            {
                o.queuedForDestroy = false;
                DestroyImmediate(o);
            }
            destroyed.Clear();
        }
        Scene.CompactComponents();
        Input.EndFrame();
    }

    /// <summary>Tells every behaviour that the application ends.</summary>
    public void Shutdown()
    {
        foreach (var c in Scene.components.ToArray())
        {
            if (c.destroyed || !c.awoken) continue;
            try { c.OnApplicationQuit(); }
            catch (Exception e) { Log.Write($"{c.GetType().Name}.OnApplicationQuit failed: {e}"); }
        }
    }

    private readonly List<Component> startBatch = new();

    private void RunStarts()
    {
        var pending = Scene.pendingStart;
        // Behaviours made during another's Start also start this frame; those on inactive objects
        // wait in the list until their object is shown.
        for (int guard = 0; guard < 8 && pending.Count > 0; guard++)
        {
            startBatch.Clear();
            startBatch.AddRange(pending);
            pending.Clear();
            bool startedAny = false;
            foreach (var c in startBatch)
            {
                if (c.destroyed || c.started) continue;
                if (!c.enabled || !c.gameObject.activeInHierarchy)
                {
                    pending.Add(c);
                    continue;
                }
                c.started = true;
                startedAny = true;
                try { c.Start(); }
                catch (Exception e) { Log.Write($"{c.GetType().Name}.Start failed: {e}"); }
            }
            if (!startedAny) break;
        }
        startBatch.Clear();
    }

    private void ForEachComponent(Action<Component> hook, FrameHooks which)
    {
        var list = Scene.components;
        int count = list.Count; // components added during the pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if ((c.Hooks & which) == 0) continue;
            if (!c.started || c.destroyed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            try { hook(c); }
            catch (Exception e) { Log.Write($"{c.GetType().Name} failed: {e}"); }
        }
    }

    private void LoadPendingScene()
    {
        var sceneName = pendingScene!;
        pendingScene = null;
        foreach (var o in Scene.Objects.ToArray())
            if (o.transform.Parent == null && !o.SurvivesSceneLoad && !o.IsDestroyed) DestroyImmediate(o);
        Scene.CompactComponents();
        ActiveSceneName = sceneName;
        if (sceneBuilders.TryGetValue(sceneName, out var build)) build(this);
        else Log.Write($"no scene named {sceneName}");
    }
}
