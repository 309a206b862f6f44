using System.Numerics;

namespace Blockwright.Platform.UI;

/// <summary>What the event system remembers of one pointer between frames.</summary>
internal sealed class PointerTracker
{
    public readonly PointerEventData data;
    /// <summary>Objects the pointer is over (the hit object and its ancestors), deepest first.</summary>
    public readonly List<SceneObject> hovered = new();
    public bool down;
    /// <summary>The click handler found under the pointer when it went down.</summary>
    public SceneObject? clickTarget;
    /// <summary>The position of the previous event of this pointer, which drag deltas are measured from.</summary>
    public Vector2 lastEventPosition;
    public Vector2 lastPosition;
    public int seenStamp;

    public PointerTracker(int id) => data = new PointerEventData(id);

    public int id => data.pointerId;
}
