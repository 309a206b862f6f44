using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.Player;

/// <summary>The look area: keeps the movement of the last drag over it, in screen pixels (x right, y up).</summary>
public sealed class TouchArea : Behaviour
{
    public static TouchArea? instance;
    public Vector2 delta_pos;

    public override void Start() => instance = this;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
