using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Entities;

/// <summary>
/// A push for something that walks on its own mover rather than sliding under physics (a sheep, a
/// dog): the push carries it about a cell along the push, fading out, and it stops at what it meets.
/// </summary>
public sealed class Shove : Behaviour
{
    /// <summary>How far one push carries it, in cells.</summary>
    public float distance = 1f;
    /// <summary>How long the push lasts, in seconds.</summary>
    public float duration = 0.4f;

    [NotCloned] private Vector3 start;
    [NotCloned] private float left;

    /// <summary>True while a push is carrying it.</summary>
    public bool moving => left > 0f;

    /// <summary>Pushes it along the ground in that direction; a straight up or down push does nothing.</summary>
    public void Push(Vector3 direction)
    {
        direction.Y = 0;
        float length = direction.Length();
        if (!(length > 1e-4f) || !(duration > 0f)) return;
        // Speed fading linearly to zero over the push covers the distance.
        start = direction / length * (2f * distance / duration);
        left = duration;
    }

    public override void Update()
    {
        if (left <= 0f) return;
        var mover = GetComponent<CharacterController>();
        float dt = MathF.Min(Time.deltaTime, left);
        float fade = (left - dt / 2f) / duration;
        left -= dt;
        if (mover == null || !mover.enabled) return;
        mover.Move(start * fade * dt);
    }
}
