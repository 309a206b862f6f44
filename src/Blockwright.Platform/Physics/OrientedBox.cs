// A box in world space: centre, three unit axes and the half size along each.
using System.Numerics;

namespace Blockwright.Platform.Physics;

/// <summary>
/// Holds the rotation as three axes, so world points and directions enter box space by dot products
/// and return by weighted sums, and the box can be treated there as axis-aligned. This relies on
/// the axes staying perpendicular and of unit length, which the constructor gets from a unit
/// quaternion; a default value has zero axes and collapses to the origin.
/// </summary>
internal struct OrientedBox
{
    public Vector3 center;
    public Vector3 axisX, axisY, axisZ;
    public Vector3 half;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        this.center = center;
        axisX = Vector3.Transform(Vector3.UnitX, rotation);
        axisY = Vector3.Transform(Vector3.UnitY, rotation);
        axisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // A negative half size would put the lower limit above the upper one in ClosestPoint's
        // clamp.
        this.half = Vector3.Abs(half);
    }

    /// <summary>
    /// Any index other than 0 or 1 gives the Z axis; there is no range check.
    /// </summary>
    public readonly Vector3 Axis(int i) => i == 0 ? axisX : i == 1 ? axisY : axisZ;

    public readonly float Half(int i) => i == 0 ? half.X : i == 1 ? half.Y : half.Z;

    public readonly Vector3 ToLocal(Vector3 world)
    {
        var d = world - center;
        return new Vector3(Vector3.Dot(d, axisX), Vector3.Dot(d, axisY), Vector3.Dot(d, axisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => center + axisX * local.X + axisY * local.Y + axisZ * local.Z;

    /// <summary>
    /// The centre is left out because a direction has no position.
    /// </summary>
    public readonly Vector3 DirectionToLocal(Vector3 d) => new(Vector3.Dot(d, axisX), Vector3.Dot(d, axisY), Vector3.Dot(d, axisZ));

    public readonly Vector3 DirectionToWorld(Vector3 d) => axisX * d.X + axisY * d.Y + axisZ * d.Z;

    /// <summary>Half the box's extent along a unit direction.</summary>
    public readonly float ProjectedRadius(Vector3 dir) =>
        half.X * MathF.Abs(Vector3.Dot(axisX, dir)) + half.Y * MathF.Abs(Vector3.Dot(axisY, dir)) + half.Z * MathF.Abs(Vector3.Dot(axisZ, dir));

    /// <summary>Corner i (bit 0: +x, bit 1: +y, bit 2: +z).</summary>
    public readonly Vector3 Corner(int i) => ToWorld(new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z));

    public readonly Bounds WorldBounds()
    {
        // Each world axis sums what the three box axes add to it: half (2, 1, 1) turned 90° about
        // Z gives e = (1, 2, 1).
        var e = new Vector3(
            half.X * MathF.Abs(axisX.X) + half.Y * MathF.Abs(axisY.X) + half.Z * MathF.Abs(axisZ.X),
            half.X * MathF.Abs(axisX.Y) + half.Y * MathF.Abs(axisY.Y) + half.Z * MathF.Abs(axisZ.Y),
            half.X * MathF.Abs(axisX.Z) + half.Y * MathF.Abs(axisY.Z) + half.Z * MathF.Abs(axisZ.Z));
        return new Bounds(center, e * 2f);
    }

    /// <summary>The point of the box (surface or inside) nearest to p.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        var l = ToLocal(p);
        // A point inside passes unchanged, so its distance to the box is zero up to rounding.
        l = Vector3.Clamp(l, -half, half);
        return ToWorld(l);
    }
}
