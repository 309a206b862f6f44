using System.Numerics;

namespace Blockwright.Platform.UI;

/// <summary>
/// The event system and draw-list builder of the screen interface. Every frame, before Update,
/// <see cref="ProcessPointers"/> turns each pointer of the engine's input into events on the
/// top-most ray-catching graphic under it: enter and exit, down, up (to the element that got the
/// down, wherever the pointer is now), click (up over the same element), begin-drag, drag and
/// end-drag. Each pointer is followed on its own, so two fingers can hold two buttons at once.
/// Draw order, which is also hit order reversed: canvases by sortingOrder, then each canvas tree
/// depth first, parents before children and later siblings on top.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sortedCanvases = new();
    private readonly List<PointerTracker> trackers = new();
    private readonly List<Pointer> pointerSnapshot = new();
    private readonly List<SceneObject> chain = new();
    private readonly List<List<Component>> handlerBuffers = new();
    private int handlerDepth;
    private int stamp;

    public UiSystem(Engine engine) => this.engine = engine;

    /// <summary>How far (screen pixels) a held pointer must move from its press before a drag begins.</summary>
    public float dragThreshold { get; set; } = 5f;

    /// <summary>Live canvases in the order they joined the scene.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    // ---- queries ----

    /// <summary>The top-most ray-catching graphic at a screen point (invalid when there is none).</summary>
    public RaycastResult Raycast(Vector2 screenPosition)
    {
        Graphic? top = null;
        foreach (var canvas in SortedRootCanvases())
            WalkForRaycast(canvas.gameObject, RectLayout.CanvasSpace(canvas), screenPosition, ref top, null);
        return new RaycastResult(top);
    }

    /// <summary>Every ray-catching graphic at a screen point, top-most first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPosition)
    {
        var list = new List<RaycastResult>();
        RaycastAll(screenPosition, list);
        return list;
    }

    /// <summary>Every ray-catching graphic at a screen point, top-most first, added to the list after clearing it.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> into)
    {
        into.Clear();
        Graphic? top = null;
        foreach (var canvas in SortedRootCanvases())
            WalkForRaycast(canvas.gameObject, RectLayout.CanvasSpace(canvas), screenPosition, ref top, into);
        into.Reverse();
    }

    /// <summary>True when the pointer (mouse by default) is currently over a ray-catching graphic.</summary>
    public bool IsPointerOverUi(int pointerId = Input.MouseId)
    {
        foreach (var p in engine.Input.Pointers)
            if (p.id == pointerId) return Raycast(p.position).isValid;
        return false;
    }

    /// <summary>The event data of a pointer the event system follows, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId)
    {
        foreach (var t in trackers)
            if (t.id == pointerId) return t.data;
        return null;
    }

    // ---- events ----

    /// <summary>Called by the engine once per frame, before Update.</summary>
    public void ProcessPointers()
    {
        stamp++;
        pointerSnapshot.Clear();
        pointerSnapshot.AddRange(engine.Input.Pointers);
        foreach (var p in pointerSnapshot)
        {
            var t = Tracker(p.id);
            t.seenStamp = stamp;
            Process(t, p.position, p.pressed, gone: false);
        }
        for (int i = trackers.Count - 1; i >= 0; i--)
        {
            var t = trackers[i];
            if (t.seenStamp == stamp) continue;
            // The pointer vanished (a touch ended): release it where it was last seen.
            Process(t, t.lastPosition, pressed: false, gone: true);
            trackers.RemoveAt(i);
        }
    }

    private PointerTracker Tracker(int id)
    {
        foreach (var t in trackers)
            if (t.id == id) return t;
        var created = new PointerTracker(id);
        trackers.Add(created);
        return created;
    }

    private void Process(PointerTracker t, Vector2 position, bool pressed, bool gone)
    {
        var data = t.data;
        var hit = Raycast(position);
        data.position = position;
        data.pointerCurrentRaycast = hit;
        UpdateHover(t, hit.gameObject);

        if (pressed && !t.down) Press(t, hit);
        else if (t.down)
        {
            // A resting finger keeps its last drag, by design of the touch controls; a mouse held still
            // is not a finger pressing on: once it drags it reports every frame, so its movement reads
            // zero when it stops and a mouse look stops with the mouse.
            if (position != t.lastEventPosition || (t.id == Input.MouseId && t.data.dragging)) Drag(t, position);
            if (!pressed) Release(t, hit);
        }
        t.lastPosition = position;

        // A lifted finger is over nothing any more; the mouse keeps hovering.
        if (gone || (!pressed && t.id != Input.MouseId)) UpdateHover(t, null);
    }

    private void Press(PointerTracker t, RaycastResult hit)
    {
        var data = t.data;
        var target = hit.gameObject;
        data.pressPosition = data.position;
        data.delta = Vector2.Zero;
        data.dragging = false;
        t.down = true;
        t.lastEventPosition = data.position;
        t.clickTarget = HandlerObject<IPointerClickHandler>(target);
        var downTarget = HandlerObject<IPointerDownHandler>(target);
        data.pointerPress = downTarget ?? t.clickTarget;
        data.pointerDrag = HandlerObject<IDragHandler>(target);
        Send<IPointerDownHandler>(downTarget, data, static (h, d) => h.OnPointerDown(d), requireActive: true);
    }

    private void Drag(PointerTracker t, Vector2 position)
    {
        var data = t.data;
        if (data.pointerDrag == null) return;
        if (!data.dragging)
        {
            if (Vector2.Distance(position, data.pressPosition) < dragThreshold) return;
            data.dragging = true;
            data.delta = position - t.lastEventPosition;
            Send<IBeginDragHandler>(data.pointerDrag, data, static (h, d) => h.OnBeginDrag(d), requireActive: true);
        }
        data.delta = position - t.lastEventPosition;
        t.lastEventPosition = position;
        Send<IDragHandler>(data.pointerDrag, data, static (h, d) => h.OnDrag(d), requireActive: true);
    }

    private void Release(PointerTracker t, RaycastResult hit)
    {
        var data = t.data;
        data.delta = Vector2.Zero;
        // The element that saw the press always sees the release, even if it was hidden meanwhile,
        // so a hold button cannot stay held.
        Send<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d), requireActive: false);
        var clickNow = HandlerObject<IPointerClickHandler>(hit.gameObject);
        if (clickNow != null && clickNow == t.clickTarget)
            Send<IPointerClickHandler>(clickNow, data, static (h, d) => h.OnPointerClick(d), requireActive: true);
        if (data.dragging)
        {
            Send<IDropHandler>(HandlerObject<IDropHandler>(hit.gameObject), data, static (h, d) => h.OnDrop(d), requireActive: true);
            Send<IEndDragHandler>(data.pointerDrag, data, static (h, d) => h.OnEndDrag(d), requireActive: false);
        }
        data.pointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        t.clickTarget = null;
        t.down = false;
    }

    /// <summary>
    /// Sends exit to every object no longer under the pointer and enter to every newly reached one,
    /// by comparing the hit object's ancestor chain with the objects entered before. Moving from a
    /// box onto an entry inside it therefore never exits the box, and re-parenting cannot leave a
    /// stale entered object behind.
    /// </summary>
    private void UpdateHover(PointerTracker t, SceneObject? over)
    {
        var data = t.data;
        chain.Clear();
        for (var tr = over?.transform; tr != null; tr = tr.Parent) chain.Add(tr.gameObject);

        for (int i = 0; i < t.hovered.Count; i++)
        {
            var o = t.hovered[i];
            if (!chain.Contains(o) || o.IsDestroyed)
                Send<IPointerExitHandler>(o, data, static (h, d) => h.OnPointerExit(d), requireActive: false);
        }
        foreach (var o in chain)
            if (!t.hovered.Contains(o))
                Send<IPointerEnterHandler>(o, data, static (h, d) => h.OnPointerEnter(d), requireActive: true);
        t.hovered.Clear();
        t.hovered.AddRange(chain);
    }

    /// <summary>The hit object or its nearest ancestor with an enabled component implementing T.</summary>
    private static SceneObject? HandlerObject<T>(SceneObject? start) where T : class
    {
        for (var tr = start?.transform; tr != null; tr = tr.Parent)
        {
            foreach (var c in tr.gameObject.components)
                if (c is T && c.enabled && !c.destroyed) return tr.gameObject;
        }
        return null;
    }

    private void Send<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call, bool requireActive) where T : class
    {
        if (target == null || target.IsDestroyed) return;
        if (requireActive && !target.activeInHierarchy) return;
        if (handlerDepth == handlerBuffers.Count) handlerBuffers.Add(new List<Component>());
        var buffer = handlerBuffers[handlerDepth++];
        buffer.Clear();
        foreach (var c in target.components)
            if (c is T && c.enabled && !c.destroyed) buffer.Add(c);
        try
        {
            foreach (var c in buffer)
            {
                if (c.destroyed) continue;
                try { call((c as T)!, data); }
                catch (Exception e) { engine.Log.Write($"{c.GetType().Name} pointer event failed: {e}"); }
            }
        }
        finally
        {
            buffer.Clear();
            handlerDepth--;
        }
    }

    // ---- walking the canvases ----

    private List<Canvas> SortedRootCanvases()
    {
        sortedCanvases.Clear();
        foreach (var c in canvases)
        {
            if (!c.enabled || c.destroyed || !c.gameObject.activeInHierarchy || !c.isRootCanvas) continue;
            // Insertion keeps canvases of equal order in the order they joined the scene.
            int i = sortedCanvases.Count;
            while (i > 0 && sortedCanvases[i - 1].sortingOrder > c.sortingOrder) i--;
            sortedCanvases.Insert(i, c);
        }
        return sortedCanvases;
    }

    private static void WalkForRaycast(SceneObject o, in UiSpace space, Vector2 point, ref Graphic? top, List<RaycastResult>? all)
    {
        if (!space.blocksRaycasts) return;
        UiRect screenRect = space.ScreenRect;
        bool inside = screenRect.Contains(point);
        if (inside)
        {
            foreach (var c in o.components)
            {
                if (c is not Graphic g || !g.enabled || g.destroyed || !g.raycastTarget) continue;
                top = g;
                all?.Add(new RaycastResult(g));
            }
        }
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf) continue;
            WalkForRaycast(child, RectLayout.ChildSpace(space, child), point, ref top, all);
        }
    }

    // ---- drawing ----

    /// <summary>
    /// Clears the list and fills it with what the screen interface shows, in drawing order (see
    /// <see cref="UiDrawCommand"/> for the coordinate conventions). Inactive objects, disabled
    /// graphics, empty texts and fully transparent graphics add nothing.
    /// </summary>
    public void BuildDrawList(List<UiDrawCommand> into)
    {
        into.Clear();
        foreach (var canvas in SortedRootCanvases())
            WalkForDraw(canvas.gameObject, RectLayout.CanvasSpace(canvas), into);
    }

    private static void WalkForDraw(SceneObject o, in UiSpace space, List<UiDrawCommand> into)
    {
        foreach (var c in o.components)
        {
            if (c is not Graphic g || !g.enabled || g.destroyed) continue;
            var rect = space.ScreenRect;
            var color = g.color;
            color.r *= g.tint.r;
            color.g *= g.tint.g;
            color.b *= g.tint.b;
            color.a *= g.tint.a * space.alpha;
            if (color.a <= 0f) continue;
            var cmd = new UiDrawCommand
            {
                x = rect.x,
                y = rect.y,
                width = rect.width,
                height = rect.height,
                mirrorX = space.scale.X < 0,
                mirrorY = space.scale.Y < 0,
                color = color,
                graphic = g,
            };
            if (g.Fill(ref cmd, space)) into.Add(cmd);
        }
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf) continue;
            WalkForDraw(child, RectLayout.ChildSpace(space, child), into);
        }
    }
}
