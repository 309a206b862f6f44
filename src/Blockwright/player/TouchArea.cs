using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;

namespace Blockwright.Player;

/// <summary>
/// The look area: keeps the movement of the last drag over it, in screen pixels (x right, y up).
/// A finger that rests after dragging keeps its last movement, so the view keeps turning.
/// </summary>
public sealed class TouchArea : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public static TouchArea? instance;
    public Vector2 delta_pos;

    public override void Start() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OnPointerDown(PointerEventData eventData) => delta_pos = Vector2.Zero;

    public void OnDrag(PointerEventData eventData) => delta_pos = eventData.delta;

    public void OnPointerUp(PointerEventData eventData) => delta_pos = Vector2.Zero;
}
