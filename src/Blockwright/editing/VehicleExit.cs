using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Editing;

/// <summary>
/// Where a driver steps out: on free ground beside the vehicle, never on its body, which would
/// carry them off once it roams again. The driver's side is tried first, then the other side,
/// behind, in front and the corners; ground level with the wheels wins over a step or a drop.
/// </summary>
public static class VehicleExit
{
    /// <summary>Room kept between the vehicle's side and the driver's capsule.</summary>
    public const float Gap = 0.25f;
    /// <summary>How far above the vehicle's floor the ground may lie: one block's step, no wall tops.</summary>
    public const float StepUp = 1.2f;
    /// <summary>How far below the vehicle's floor the ground may lie.</summary>
    public const float StepDown = 3f;
    /// <summary>The layer that ray casts skip.</summary>
    private const int IgnoredByRays = 2;
    /// <summary>Heights above the vehicle's floor at which the way out must be clear: knee and chest.</summary>
    private static readonly float[] PathHeights = { 0.6f, 1.4f };
    /// <summary>Ground this close to the vehicle's floor counts as level with it.</summary>
    private const float Level = 0.5f;
    /// <summary>Steepest ground to step out on, as the cosine of its slope (45°).</summary>
    private const float Walkable = 0.7f;
    /// <summary>Air left under the capsule's foot: it settles onto the ground at the next step.</summary>
    private const float Clearance = 0.05f;

    /// <summary>
    /// The foot point of a free spot beside the vehicle for a capsule of that radius and height, or
    /// null when every side is blocked. The driver's own capsule must be off while this looks.
    /// </summary>
    public static Vector3? FindSpot(PhysicsWorld physics, SceneObject vehicle, float radius, float height)
    {
        var t = vehicle.transform;
        var box = vehicle.GetComponent<BoxCollider>();
        var half = box != null ? box.size / 2f : new Vector3(0.5f);
        var centre = box?.center ?? Vector3.Zero;
        var right = Flat(t.right);
        var forward = Flat(t.forward);
        if (right == Vector3.Zero || forward == Vector3.Zero) { right = Vector3.UnitX; forward = Vector3.UnitZ; }
        var middle = t.TransformPoint(new Vector3(centre.X, 0, centre.Z));
        float side = half.X + radius + Gap, end = half.Z + radius + Gap;
        Span<Vector3> offsets = stackalloc Vector3[]
        {
            -right * side, right * side, -forward * end, forward * end,
            (-right * side) - (forward * end), (right * side) - (forward * end),
            (-right * side) + (forward * end), (right * side) + (forward * end),
        };
        float floor = t.position.Y;
        // The rays across to a spot must not stop at the vehicle itself: it steps aside meanwhile.
        int layer = vehicle.layer;
        vehicle.layer = IgnoredByRays;
        try
        {
            // Ground level with the wheels first, on any side; a step up or a drop only when no side is level.
            Vector3? uneven = null;
            foreach (var offset in offsets)
            {
                var spot = middle + offset;
                var from = new Vector3(spot.X, floor + StepUp, spot.Z);
                if (!physics.Raycast(from, -Vector3.UnitY, out var ground, StepUp + StepDown)) continue;
                if (ground.normal.Y < Walkable) continue;
                bool level = MathF.Abs(ground.point.Y - floor) <= Level;
                if (!level && uneven.HasValue) continue;
                if (!Reachable(physics, middle, offset, floor, radius) || !Fits(physics, ground.point, radius, height)) continue;
                if (level) return ground.point;
                uneven = ground.point;
            }
            return uneven;
        }
        finally
        {
            vehicle.layer = layer;
        }
    }

    /// <summary>
    /// Nothing stands between the seat and the spot at knee or chest height: a free spot behind a
    /// wall the vehicle stands against lies inside the house, not beside the vehicle.
    /// </summary>
    private static bool Reachable(PhysicsWorld physics, Vector3 middle, Vector3 offset, float floor, float radius)
    {
        float length = offset.Length();
        if (length < 1e-4f) return true;
        var direction = offset / length;
        foreach (float h in PathHeights)
            if (physics.Raycast(new Vector3(middle.X, floor + h, middle.Z), direction, out _, length + radius)) return false;
        return true;
    }

    /// <summary>A standing capsule on that foot point touches nothing.</summary>
    public static bool Fits(PhysicsWorld physics, Vector3 foot, float radius, float height)
    {
        float low = foot.Y + Clearance + radius, high = foot.Y + Clearance + height - radius;
        for (int i = 0; i <= 2; i++)
        {
            var at = new Vector3(foot.X, low + (high - low) * i / 2f, foot.Z);
            if (physics.CheckSphere(at, radius)) return false;
        }
        return true;
    }

    /// <summary>Where a capsule stands on a foot point, its object being at the capsule's centre.</summary>
    public static Vector3 Standing(Vector3 foot, float height) => foot + new Vector3(0, Clearance + height / 2f, 0);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        float length = v.Length();
        return length < 1e-4f ? Vector3.Zero : v / length;
    }
}
