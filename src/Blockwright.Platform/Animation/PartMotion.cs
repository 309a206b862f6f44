// How one part of a box model moves with a parameter of the model's animator.
using System.Numerics;

namespace Blockwright.Platform;

public enum MotionKind
{
    /// <summary>Swings to and fro about the axis, faster and wider with the parameter; at rest at 0.</summary>
    Swing,
    /// <summary>Turns on about the axis at a rate proportional to the parameter (a wheel).</summary>
    Spin,
}

/// <summary>
/// Turns its object (a limb, a wheel) about a local axis from its rest rotation, driven by one float
/// parameter of the nearest <see cref="Animator"/> at or above it. Runs after the frame's updates,
/// so it shows the parameter the behaviours set in this frame.
/// </summary>
public sealed class PartMotion : Behaviour
{
    public string parameter = "speed";
    public MotionKind kind = MotionKind.Swing;
    /// <summary>Turning axis in the part's own frame at rest.</summary>
    public Vector3 axis = Vector3.UnitX;
    /// <summary>Swing: the largest angle either side, in degrees, reached at <see cref="fullAt"/>.</summary>
    public float amplitude = 30f;
    /// <summary>Swing: the parameter value at which the swing is full; below it the swing narrows to nothing.</summary>
    public float fullAt = 1f;
    /// <summary>Swing: radians of the cycle per unit of the parameter per second. Spin: degrees per unit per second.</summary>
    public float rate = 6f;
    /// <summary>Swing: where in the cycle the part starts, in radians (opposite limbs differ by π).</summary>
    public float phaseOffset;

    [NotCloned] private Animator? animator;
    [NotCloned] private int slot = -1;
    [NotCloned] private Quaternion rest;
    [NotCloned] private float phase;
    [NotCloned] private float angle;

    public override void Start()
    {
        rest = transform.localRotation;
        animator = gameObject.GetComponentInParent<Animator>();
        if (animator != null) slot = animator.Slot(parameter);
    }

    /// <summary>The angle the part stands at now, in degrees from its rest rotation.</summary>
    public float Angle => angle;

    public override void LateUpdate()
    {
        if (animator == null) return;
        float value = animator.GetFloat(slot);
        float dt = Time.deltaTime;
        if (kind == MotionKind.Spin)
        {
            angle = (angle + value * rate * dt) % 360f;
        }
        else
        {
            phase = (phase + value * rate * dt) % MathF.Tau;
            float reach = fullAt > 0f ? Math.Clamp(MathF.Abs(value) / fullAt, 0f, 1f) : 1f;
            angle = amplitude * reach * MathF.Sin(phase + phaseOffset);
        }
        transform.localRotation = rest * Quaternion.CreateFromAxisAngle(axis, angle * MathF.PI / 180f);
    }
}
