using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Entities;

/// <summary>
/// Keeps a placed thing, character or vehicle in the world. One that fell below the world's floor
/// (down a shaft dug through the bottom) would fall for ever, be saved down there and still count
/// against the objects limit: it is put back on the surface above its column instead, or above the
/// nearest column that has one. A roamer walking off toward the world's edge is held there, as the
/// player is, and a position that stops being a number goes back to the last good one. Checked after
/// everything of the frame has moved it; a seated vehicle goes where its driver goes and is left alone.
/// A roamer that a crowd shoved into the ground is lifted back onto it when its roaming asks
/// (<see cref="Unbury"/>).
/// </summary>
public sealed class KeepInWorld : Behaviour
{
    /// <summary>Below this height nothing stands on anything: the lowest blocks fill 0 to 1.</summary>
    public const float Floor = -2f;
    /// <summary>Where the ray for the surface starts: above any block of the world.</summary>
    public const float Sky = 400f;
    /// <summary>How far from its own column the surface is looked for when that column is open to the bottom.</summary>
    public const int SearchCells = 3;
    /// <summary>Clearance between the surface and the bottom of the object set back on it.</summary>
    public const float Clearance = 0.05f;
    /// <summary>How deep in the ground a buried roamer is still found and lifted out, in blocks.</summary>
    public const int BuriedDepth = 8;
    /// <summary>How many things and roamers a ray for the ground passes through before it gives up.</summary>
    private const int PassThrough = 8;

    public Vector3 last_good;
    [NotCloned] private bool reported;

    public override void Start() => last_good = WorldBounds.Keep(transform.position, last_good);

    public override void LateUpdate()
    {
        var t = transform;
        if (t.Parent != null) return;
        var p = t.position;
        var kept = WorldBounds.Keep(p, last_good);
        if (kept.Y < Floor)
        {
            if (Surface(kept.X, kept.Z, out var ground)) kept = OnSurface(ground, WorldBounds.IsFinite(p) ? p.Y : kept.Y);
            else kept.Y = Floor; // nothing built there yet: wait at the floor for the ground to come
        }
        last_good = kept;
        if (kept == p) return;
        t.position = kept;
        Stop();
        if (!WorldBounds.IsFinite(p) && !reported)
        {
            Log.Write($"{gameObject.name} position was not a number; back at {kept}");
            reported = true;
        }
    }

    /// <summary>
    /// A roamer that finds no ground below may be inside it: the blocks' inner faces are never built,
    /// so a ray from within meets nothing. When a surface lies within <see cref="BuriedDepth"/> above
    /// its bottom in its column, it is set on that surface; true then. False where the column is open
    /// (not built yet, or dug out), which leaves it hanging.
    /// </summary>
    public bool Unbury()
    {
        var t = transform;
        var p = t.position;
        if (t.Parent != null || !WorldBounds.IsFinite(p)) return false;
        float bottom = Bottom(p.Y);
        for (int k = 1; k <= BuriedDepth; k++)
        {
            // From half a block above each block's top up from the bottom: the first start in the open finds the surface.
            var from = new Vector3(p.X, MathF.Floor(bottom) + k + 0.5f, p.Z);
            if (!GroundBelow(from, k + 1f, out var ground)) continue;
            if (ground.Y <= bottom) return false;
            t.position = last_good = OnSurface(ground, p.Y);
            Stop();
            return true;
        }
        return false;
    }

    /// <summary>The first block surface below the point within reach; things and roamers on the way are passed through.</summary>
    private bool GroundBelow(Vector3 from, float reach, out Vector3 point)
    {
        for (int i = 0; i < PassThrough; i++)
        {
            if (!Engine.Physics.Raycast(from, -Vector3.UnitY, out var hit, reach)) break;
            if (hit.collider!.gameObject.CompareTag("Chunk"))
            {
                point = hit.point;
                return true;
            }
            float passed = hit.distance + 1e-3f;
            from.Y -= passed;
            reach -= passed;
            if (reach <= 0f) break;
        }
        point = default;
        return false;
    }

    /// <summary>Where an object whose origin is at height y now stands when its bottom is set on the ground point.</summary>
    private Vector3 OnSurface(Vector3 ground, float y) => ground + new Vector3(0, Clearance + (y - Bottom(y)), 0);

    /// <summary>The highest block surface over the column at (x, z), or over the nearest column around it that has one.</summary>
    private bool Surface(float x, float z, out Vector3 point)
    {
        for (int ring = 0; ring <= SearchCells; ring++)
        for (int dx = -ring; dx <= ring; dx++)
        for (int dz = -ring; dz <= ring; dz++)
        {
            if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring) continue;
            if (GroundBelow(new Vector3(x + dx, Sky, z + dz), Sky - Floor, out point)) return true;
        }
        point = default;
        return false;
    }

    /// <summary>The lowest point of the object's solid colliders, for an origin at height y.</summary>
    private float Bottom(float y)
    {
        float bottom = y;
        var components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider collider || collider.isTrigger || !collider.isActiveAndEnabled) continue;
            bottom = MathF.Min(bottom, collider.bounds.min.Y);
        }
        return bottom;
    }

    /// <summary>Whatever carried it away is over: a body keeps no speed, a mover no fall.</summary>
    private void Stop()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null && !body.isKinematic)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        var mover = GetComponent<CharacterController>();
        if (mover != null && mover.isActiveAndEnabled) mover.Move(Vector3.Zero);
    }
}
