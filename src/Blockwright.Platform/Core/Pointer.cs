// One pointer on the screen: the mouse or a finger.
using System.Numerics;

namespace Blockwright.Platform;

/// <summary>One pointer: the mouse (id −1) or a touch, in screen pixels with y up from the bottom.</summary>
public struct Pointer
{
    public int id;
    public Vector2 position;
    public bool pressed;
}
