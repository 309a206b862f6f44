using Blockwright.Core;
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
    public static TouchArea? instance => Singleton<TouchArea>.Current;
    public Vector2 delta_pos;

    public override void Start() => Singleton<TouchArea>.Claim(this);

    public override void OnDestroy() => Singleton<TouchArea>.Release(this);

    public void OnPointerDown(PointerEventData eventData) => delta_pos = Vector2.Zero;

    public void OnDrag(PointerEventData eventData) => delta_pos = eventData.delta;

    public void OnPointerUp(PointerEventData eventData) => delta_pos = Vector2.Zero;
}
