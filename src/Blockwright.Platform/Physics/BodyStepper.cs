// One rigid-body step: gravity and pending forces, contacts of the moving boxes with the world and
// with each other, the impulse solve, integration back into the transforms, and sleep. Sleeping
// bodies cost nothing but a slot; they take part as immovable shapes until something wakes them.
using System.Numerics;

namespace Blockwright.Platform.Physics;

/// <summary>
/// Advances all simulated bodies by one step of dt. Step has CollectSlots copy each body into
/// parallel arrays under a slot number, then runs ApplyForces on the awake slots, and only then
/// FindContacts, whose search margin needs the updated velocities. ContactSolver changes the copied
/// state, and Integrate writes it back to transforms and bodies. The arrays are reused from step to
/// step and only grow, so slot data is meaningful only while Step runs.
/// </summary>
internal sealed class BodyStepper
{
    /// <summary>
    /// ApplyForces applies both caps before contacts are sought, so they also bound the search
    /// margin: at a dt of 0.02 the linear part is at most 100 * 0.02 = 2 units.
    /// </summary>
    private const float MaxSpeed = 100f;
    private const float MaxAngularSpeed = 50f;

    /// <summary>
    /// The arrays of length 16 share one slot index and must grow together in GrowSlots; boxes and
    /// contacts have their own counts and grow separately.
    /// </summary>
    private Rigidbody[] slotBody = new Rigidbody[16];
    private ContactSolver.Body[] state = new ContactSolver.Body[16];
    private Vector3[] localCenter = new Vector3[16];
    /// <summary>
    /// A slot's boxes are the run boxes[shapeStart] up to, but not including, boxes[shapeStart +
    /// shapeCount].
    /// </summary>
    private int[] shapeStart = new int[16];
    private int[] shapeCount = new int[16];
    private Bounds[] slotBounds = new Bounds[16];
    private bool[] awake = new bool[16];
    private OrientedBox[] boxes = new OrientedBox[32];
    private int boxCount;
    private ContactSolver.Contact[] contacts = new ContactSolver.Contact[256];
    private int contactCount;
    private readonly ContactList scratch = new();
    private readonly ShapeBuffer shapes = new();

    public void Step(PhysicsWorld world, float dt)
    {
        int n = CollectSlots(world);
        if (n == 0) return;

        for (int i = 0; i < n; i++)
            if (awake[i]) ApplyForces(world, i, dt);

        contactCount = 0;
        for (int i = 0; i < n; i++)
            if (awake[i] && shapeCount[i] > 0) FindContacts(world, i, n, dt);

        if (contactCount > 0)
        {
            ContactSolver.Prepare(state, contacts, contactCount, dt, world.bounciness, world.bounceThreshold);
            // Both solves run at least once: 6 iterations give 6 velocity and 3 position passes,
            // while 1 gives 1 and 1, because 1 / 2 rounds down to 0.
            ContactSolver.SolveVelocities(state, contacts, contactCount, Math.Max(1, world.solverIterations), world.friction);
            ContactSolver.SolvePositions(state, contacts, contactCount, Math.Max(1, world.solverIterations / 2), dt);
        }

        for (int i = 0; i < n; i++)
        {
            var body = slotBody[i];
            // The flags date from CollectSlots, so a body woken during FindContacts still counts
            // as a sleeper here and first moves in the next step.
            if (awake[i]) Integrate(world, i, dt);
            else
            {
                body.lastBounds = slotBounds[i];
                body.hasLastBounds = true;
                world.SleeperMoved(body);
            }
            // The array outlives the step, so the entry is emptied to avoid keeping a removed body
            // in memory.
            slotBody[i] = null!;
        }
        Array.Clear(contacts, 0, contactCount);
    }

    private int CollectSlots(PhysicsWorld world)
    {
        var bodies = world.bodies;
        // Resetting all slots first leaves -1 on bodies skipped below, instead of an index from an
        // earlier step.
        foreach (var b in bodies) b.slot = -1;
        int n = 0;
        boxCount = 0;
        foreach (var body in bodies)
        {
            if (!body.Simulated) continue;
            if (n == slotBody.Length) GrowSlots();
            var props = MassProperties.Of(body);
            var own = MassProperties.ShapesOf(body);
            shapeStart[n] = boxCount;
            // The limits start inverted so that the first box replaces both. If no shape yields a
            // box they stay inverted, and the slot gets a point at the centre of mass instead.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var shape in own)
            {
                if (!shape.TryGetBodyBox(out var box)) continue;
                if (boxCount == boxes.Length) Array.Resize(ref boxes, boxCount * 2);
                boxes[boxCount++] = box;
                var bb = box.WorldBounds();
                min = Vector3.Min(min, bb.min);
                max = Vector3.Max(max, bb.max);
            }
            shapeCount[n] = boxCount - shapeStart[n];
            slotBounds[n] = shapeCount[n] > 0 ? Bounds.FromMinMax(min, max) : new Bounds(props.worldCenter, Vector3.Zero);
            bool isAwake = !body.sleeping;
            awake[n] = isAwake;
            slotBody[n] = body;
            localCenter[n] = props.localCenter;
            state[n] = new ContactSolver.Body
            {
                v = body.velocity,
                w = body.freezeRotation ? Vector3.Zero : body.angularVelocity,
                center = props.worldCenter,
                invMass = isAwake ? props.inverseMass : 0f,
                invInertia = isAwake ? props.inverseInertiaWorld : Matrix3.Zero,
            };
            body.slot = n;
            n++;
        }
        return n;
    }

    private void GrowSlots()
    {
        int size = slotBody.Length * 2;
        Array.Resize(ref slotBody, size);
        Array.Resize(ref state, size);
        Array.Resize(ref localCenter, size);
        Array.Resize(ref shapeStart, size);
        Array.Resize(ref shapeCount, size);
        Array.Resize(ref slotBounds, size);
        Array.Resize(ref awake, size);
    }

    private void ApplyForces(PhysicsWorld world, int i, float dt)
    {
        var body = slotBody[i];
        ref var s = ref state[i];
        // Force is scaled by inverse mass but gravity is added as it is, so all masses fall alike.
        // A force of 10 with inverse mass 0.5 adds 10 * 0.5 * 0.02 = 0.1 to the velocity at a dt
        // of 0.02.
        var accel = body.pendingForce * s.invMass;
        if (body.useGravity) accel += world.gravity;
        s.v += accel * dt;
        s.w += s.invInertia.Transform(body.pendingTorque) * dt;
        // Pending force and torque are used up here, so a lasting push has to be added again for
        // each step.
        body.pendingForce = body.pendingTorque = Vector3.Zero;
        // The divisor is never below 1, so even huge drag slows a body without reversing it. Drag
        // 5 at a dt of 0.02 keeps 1 / 1.1, about 91%, of the speed; negative drag counts as none.
        s.v *= 1f / (1f + MathF.Max(0f, body.drag) * dt);
        s.w *= 1f / (1f + MathF.Max(0f, body.angularDrag) * dt);
        if (s.v.LengthSquared() > MaxSpeed * MaxSpeed) s.v = Vector3.Normalize(s.v) * MaxSpeed;
        if (s.w.LengthSquared() > MaxAngularSpeed * MaxAngularSpeed) s.w = Vector3.Normalize(s.w) * MaxAngularSpeed;
        // NaN fails both cap comparisons, and normalizing an infinite vector gives NaN, so this
        // test has to follow the caps.
        if (!IsFinite(s.v) || !IsFinite(s.w))
        {
            s.v = Vector3.Zero;
            s.w = Vector3.Zero;
        }
    }

    private void FindContacts(PhysicsWorld world, int i, int n, float dt)
    {
        ref var s = ref state[i];
        var bounds = slotBounds[i];
        float reach = bounds.extents.Length();
        // Anything the body could reach this step gets a contact now, so it cannot pass through in one step.
        float margin = 0.02f + s.v.Length() * dt + s.w.Length() * reach * dt;
        // The size spans both sides, hence twice the margin. At speed 5 without spin and a dt of
        // 0.02, the margin is 0.02 + 0.1 = 0.12 and each axis grows by 0.24.
        var query = new Bounds(bounds.center, bounds.size + new Vector3(2f * margin));

        shapes.Clear();
        world.GatherForBodies(query, shapes);
        scratch.Clear();
        int start = shapeStart[i], end = start + shapeCount[i];
        for (int k = start; k < end; k++)
        {
            ref var box = ref boxes[k];
            for (int t = 0; t < shapes.triangleCount; t++) BoxContacts.BoxTriangle(box, shapes.triangles[t], margin, scratch);
            for (int t = 0; t < shapes.boxCount; t++) BoxContacts.BoxBox(box, shapes.boxes[t].box, margin, scratch);
            for (int t = 0; t < shapes.capsuleCount; t++) BoxContacts.BoxCapsule(box, shapes.capsules[t].capsule, margin, scratch);
        }
        // Partner -1 stands for the world, which has no slot.
        AddContacts(i, -1);
        shapes.Clear();

        // Judged by the velocities the body ended its last step with: this step's gravity alone would count as moving.
        var before = slotBody[i];
        float limit2 = world.sleepThreshold * world.sleepThreshold;
        bool moving = before.velocity.LengthSquared() > limit2 || before.angularVelocity.LengthSquared() > limit2;
        for (int j = 0; j < n; j++)
        {
            // A sleeper never searches for itself, so every awake slot tests it whatever the
            // order. With slots 0 and 2 awake and 1 asleep, slot 0 tests 1 and 2, and slot 2 tests
            // only 1.
            if (j == i || (awake[j] && j < i) || shapeCount[j] == 0) continue; // awake pairs once, from the lower slot
            if (!Collider.Overlaps(query, slotBounds[j])) continue;
            scratch.Clear();
            int jStart = shapeStart[j], jEnd = jStart + shapeCount[j];
            for (int k = start; k < end; k++)
            for (int m = jStart; m < jEnd; m++)
                BoxContacts.BoxBox(boxes[k], boxes[m], margin, scratch);
            if (scratch.count == 0) continue;
            // A sleeping body holds still this step; a moving one that reaches it wakes it for the next.
            if (!awake[j] && moving) slotBody[j].WakeUp();
            AddContacts(i, j);
        }
    }

    private void AddContacts(int a, int b)
    {
        for (int k = 0; k < scratch.count; k++)
        {
            if (contactCount == contacts.Length) Array.Resize(ref contacts, contactCount * 2);
            ref var p = ref scratch.items[k];
            contacts[contactCount++] = new ContactSolver.Contact { a = a, b = b, point = p.point, normal = p.normal, separation = p.separation };
        }
        scratch.Clear();
    }

    private void Integrate(PhysicsWorld world, int i, float dt)
    {
        var body = slotBody[i];
        ref var s = ref state[i];
        var t = body.transform;
        // vp and wp move the pose but are left out of SetVelocities, so the position correction
        // adds no lasting speed.
        var center = s.center + (s.v + s.vp) * dt;
        var rotation = Quaternion.Normalize(t.rotation);
        var spin = body.freezeRotation ? Vector3.Zero : s.w + s.wp;
        if (spin != Vector3.Zero)
        {
            // A rotation changes at half the spin times itself, hence 0.5 * dt. Spin 2 about y for
            // 0.02 s turns identity into (0, 0.02, 0, 1), about 0.04 radians; normalizing removes
            // the slight growth in length.
            var dq = new Quaternion(spin.X, spin.Y, spin.Z, 0f) * rotation;
            rotation = Quaternion.Normalize(rotation + dq * (0.5f * dt));
        }
        // The body turns about its centre of mass, so the origin is found back from it: centre (0,
        // 5, 0) with local centre (0, 1, 0) and no rotation gives (0, 4, 0).
        var position = center - Vector3.Transform(localCenter[i], rotation);
        // Normalizing spreads a NaN to all four components, so W alone reveals it. On failure the
        // old pose stays and the body stops.
        if (IsFinite(position) && float.IsFinite(rotation.W))
        {
            t.position = position;
            t.rotation = rotation;
        }
        else
        {
            s.v = s.w = Vector3.Zero;
        }
        var w = body.freezeRotation ? Vector3.Zero : s.w;
        body.SetVelocities(s.v, w);
        // The body's colliders take the new pose now, so the next sync does not take the step's own move
        // for someone else's (which would wake it).
        foreach (var shape in body.shapes) shape.RefreshBounds();

        var moved = center - s.center;
        var b = slotBounds[i];
        // The box is shifted with the centre of mass, not refitted, so it keeps the size it had in
        // the starting pose.
        body.lastBounds = new Bounds(b.center + moved, b.size);
        body.hasLastBounds = true;
        world.SleeperMoved(body);

        float limit = world.sleepThreshold;
        // Both speeds must stay below the limit for sleepDelay without a break, as one faster step
        // resets the count. A delay of 0.5 at a dt of 0.02 takes about 25 slow steps.
        if (s.v.LengthSquared() < limit * limit && w.LengthSquared() < limit * limit)
        {
            body.slowTime += dt;
            if (body.slowTime >= world.sleepDelay) body.Sleep();
        }
        else body.slowTime = 0f;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
