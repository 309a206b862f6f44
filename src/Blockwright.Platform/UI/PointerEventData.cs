using System.Numerics;

namespace Blockwright.Platform.UI;

/// <summary>
/// What a pointer event handler is told. The event system keeps one per pointer and updates it in
/// place; positions are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => this.pointerId = pointerId;

    /// <summary>−1 for the mouse, otherwise the touch id.</summary>
    public int pointerId { get; set; }
    public Vector2 position { get; set; }
    /// <summary>In drag events: the movement since the previous event of this pointer (press or drag).</summary>
    public Vector2 delta { get; set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; set; }
    /// <summary>The object that received the pointer down (or, lacking one, the click handler); null when up.</summary>
    public SceneObject? pointerPress { get; set; }
    /// <summary>The object receiving drag events for this press, if any.</summary>
    public SceneObject? pointerDrag { get; set; }
    /// <summary>The top-most ray-catching graphic under the pointer at this event.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }
    /// <summary>A drag is under way.</summary>
    public bool dragging { get; set; }
}
