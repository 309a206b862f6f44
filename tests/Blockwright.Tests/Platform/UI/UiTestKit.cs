/*
 * Gives the interface tests their building blocks: helpers that create canvases and boxes, helpers
 * that move pointers, and components that record what reaches them. A test first makes a canvas,
 * hangs boxes on it and adds a recorder or hold button, then calls Pointer or Lift, which set the
 * input and run a frame so that events have been delivered when the call returns. Assertions then
 * read the recorder's lists, the button's flag or a screen rect.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Tests.Platform.UI;

/// <summary>Builds small screen interfaces and drives pointers for the UI tests.</summary>
internal static class UiTestKit
{
    public static SceneObject MakeCanvas(Engine e, string name = "Canvas", int sortingOrder = 0)
    {
        var o = e.CreateObject(name);
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return o;
    }

    /// <summary>A child pinned by its lower-left corner to its parent's lower-left corner.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = parent.AddChild(name);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    /// <summary>
    /// The Image makes the box visible to both drawing and ray hits; a plain Box has no graphic and
    /// catches nothing itself.
    /// </summary>
    public static SceneObject ImageBox(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = Box(parent, name, x, y, w, h);
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>
    /// One call is one frame, so a press and its release take two calls. The pointer keeps its
    /// state until the next call for the same id, which lets several fingers be held at once.
    /// </summary>
    public static void Pointer(Engine e, int id, float x, float y, bool pressed)
    {
        e.Input.SetPointer(id, new Vector2(x, y), pressed);
        e.Frame(1f / 60f);
    }

    /// <summary>
    /// Takes the pointer away altogether, as when a finger leaves the glass, whereas Pointer with
    /// pressed false leaves it hovering at its position.
    /// </summary>
    public static void Lift(Engine e, int id)
    {
        e.Input.RemovePointer(id);
        e.Frame(1f / 60f);
    }

    /// <summary>
    /// The tolerance absorbs rounding from canvas scaling. A NaN in either rect fails, since
    /// comparisons with NaN are false.
    /// </summary>
    public static void AssertRect(UiRect expected, UiRect actual, float tolerance = 1e-3f)
    {
        bool close = MathF.Abs(expected.x - actual.x) < tolerance && MathF.Abs(expected.y - actual.y) < tolerance
                     && MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}

/// <summary>Writes every pointer event it receives into a shared log as "kind:object".</summary>
internal sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Tests may replace this with a list shared by several recorders, which gives one order of
    /// events across objects.
    /// </summary>
    public List<string> log = new();
    public List<Vector2> dragDeltas = new();
    public SceneObject? lastPress;

    public void OnPointerDown(PointerEventData d)
    {
        // Copied during the event because the pointer's own pointerPress is cleared on release.
        lastPress = d.pointerPress;
        log.Add($"down:{name}");
    }

    public void OnPointerUp(PointerEventData d) => log.Add($"up:{name}");
    public void OnPointerClick(PointerEventData d) => log.Add($"click:{name}");
    public void OnBeginDrag(PointerEventData d) => log.Add($"begin:{name}");

    public void OnDrag(PointerEventData d)
    {
        dragDeltas.Add(d.delta);
        log.Add($"drag:{name}");
    }

    public void OnEndDrag(PointerEventData d) => log.Add($"end:{name}");
    public void OnPointerEnter(PointerEventData d) => log.Add($"enter:{name}");
    public void OnPointerExit(PointerEventData d) => log.Add($"exit:{name}");
}

/// <summary>A hold button as the steering pad uses them: held from its pointer's down to that pointer's up.</summary>
internal sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>
    /// Changes only on events, so a button hidden while held stays pressed until its up arrives.
    /// </summary>
    public bool is_pressed;
    public void OnPointerDown(PointerEventData d) => is_pressed = true;
    public void OnPointerUp(PointerEventData d) => is_pressed = false;
}
