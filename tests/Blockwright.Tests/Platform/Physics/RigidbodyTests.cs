/*
 * Runs rigid bodies through the real physics step and checks where they end up: falling, sliding,
 * turning, stacking, tipping and falling asleep. Most scenes lay a slab whose top is y = 1, drop
 * or push crates made by AddCrate, and advance time in steps of 0.02 seconds. A unit crate at rest
 * on the slab therefore has its centre at 1.5. Settling tests use tolerances because the solver
 * need not give exact values, while force tests compare velocities with force, mass and step time.
 * Pusher stands in for a walking player and nudges the bodies its controller touches.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;
using static Blockwright.Tests.Platform.Physics.BlockMeshFixture;

namespace Blockwright.Tests.Platform.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The position is the centre of the box, so a crate resting on a surface sits half its height
    /// above it. Without a size it is a unit cube.
    /// </summary>
    private static Rigidbody AddCrate(Engine engine, Vector3 position, float mass = 1f, Vector3? size = null)
    {
        var crate = engine.CreateObject("crate");
        crate.transform.position = position;
        crate.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        var body = crate.AddComponent<Rigidbody>();
        body.mass = mass;
        return body;
    }

    /// <summary>
    /// Heading in degrees: 0 when facing +z, 90 when facing +x. A turn to the left is negative, so
    /// a crate facing -x gives -90.
    /// </summary>
    private static float Yaw(Rigidbody body)
    {
        var f = body.transform.forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// The crate drops 38.5 units, which takes about 2.8 of the 4.8 seconds simulated. It lands at
    /// roughly 27 units per second, over half a unit per step, so the landing also shows that a
    /// fast body does not pass through the slab.
    /// </summary>
    [Fact]
    public void AFallingCrateLandsOnTheChunkAndSleeps()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-4, 4, 0));
        var body = AddCrate(t.Engine, new Vector3(0.5f, 40f, 0.5f));

        t.Frames(240, 0.02f);

        Assert.Equal(1.5f, body.transform.position.Y, 1);
        Assert.True(body.IsSleeping());
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    [Fact]
    public void ARestingCrateStaysPutOverManySteps()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-4, 4, 0));
        var body = AddCrate(t.Engine, new Vector3(0.3f, 1.5f, 0.7f), mass: 5f, size: new Vector3(1.2f, 1f, 0.8f));
        var start = body.transform.position;

        for (int i = 0; i < 1500; i++)
        {
            t.Engine.Physics.Step(0.02f);
            // Keep it awake half the time, so the solver itself has to hold it up.
            if (i < 750) body.WakeUp();
        }

        AssertNear(start, body.transform.position, 0.02f);
        // A dot product above 0.9999 allows a tilt of about 1.6 degrees at most, so slow creep in
        // rotation is caught as well as drift in position.
        Assert.True(Quaternion.Dot(Quaternion.Identity, body.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void APushedCrateSlidesAndComesToRest()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-8, 8, 0));
        var body = AddCrate(t.Engine, new Vector3(0.5f, 1.5f, 0.5f), mass: 2f);
        t.Frames(50, 0.02f); // settle

        body.AddForce(new Vector3(6f, 0f, 0f), ForceMode.Impulse); // 3 units per second
        // An impulse changes the velocity at once, without waiting for a step: 6 / 2 = 3.
        Assert.Equal(3f, body.velocity.X, 3);
        t.Frames(5, 0.02f);
        Assert.True(body.transform.position.X > 0.7f);
        t.Frames(200, 0.02f);

        var p = body.transform.position;
        // Friction 0.6 stops 3 u/s within about 3² / (2 · 0.6 · 9.81) ≈ 0.76 units.
        Assert.InRange(p.X, 0.5f + 0.5f, 0.5f + 1.2f);
        Assert.Equal(1.5f, p.Y, 1);
        Assert.Equal(0.5f, p.Z, 2);
        Assert.True(body.IsSleeping());
    }

    [Fact]
    public void AContinuousPushActsDuringOneStepDividedByTheMass()
    {
        using var t = new TestEngine();
        var body = AddCrate(t.Engine, new Vector3(0, 50, 0), mass: 4f);
        body.useGravity = false;

        // Pushing at the centre of mass gives no turning effect, which is why the angular velocity
        // is expected to stay zero. Gravity is off and nothing is near, so the push alone sets the
        // velocity: 200 / 4 · 0.02 = 1.
        body.AddForceAtPosition(new Vector3(0, 0, 200f), body.worldCenterOfMass, ForceMode.Force);
        Assert.Equal(Vector3.Zero, body.velocity); // nothing happens before the step
        t.Engine.Physics.Step(0.02f);
        Assert.Equal(200f / 4f * 0.02f, body.velocity.Z, 4);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
        t.Engine.Physics.Step(0.02f);
        Assert.Equal(1f, body.velocity.Z, 4); // the force is spent
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2.5f)]        // 10 / 4
    [InlineData(ForceMode.VelocityChange, 10f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 × 0.02
    [InlineData(ForceMode.Force, 0.05f)]         // 10 / 4 × 0.02
    public void ForceModesChangeTheVelocity(ForceMode mode, float expected)
    {
        using var t = new TestEngine();
        var body = AddCrate(t.Engine, new Vector3(0, 50, 0), mass: 4f);
        body.useGravity = false;
        body.AddForce(new Vector3(10f, 0, 0), mode);
        // Exactly one step is run, because a continuous force takes effect during the step and is
        // scaled by its length.
        t.Engine.Physics.Step(0.02f);
        Assert.Equal(expected, body.velocity.X, 4);
    }

    [Fact]
    public void AnOffCentreImpulseTurnsTheCrate()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-8, 8, 0));
        var centred = AddCrate(t.Engine, new Vector3(-3.5f, 1.5f, 0.5f));
        var offCentre = AddCrate(t.Engine, new Vector3(3.5f, 1.5f, 0.5f));
        t.Frames(50, 0.02f);

        centred.AddForceAtPosition(new Vector3(0, 0, 2f), centred.worldCenterOfMass, ForceMode.Impulse);
        // Pushed forward at its right-hand edge: the right side goes ahead, it turns to the left.
        offCentre.AddForceAtPosition(new Vector3(0, 0, 2f), offCentre.transform.position + new Vector3(0.5f, 0f, -0.5f), ForceMode.Impulse);
        Assert.True(offCentre.angularVelocity.Y < -1f, offCentre.angularVelocity.ToString());
        t.Frames(100, 0.02f);

        Assert.Equal(0f, Yaw(centred), 1);
        Assert.InRange(Yaw(offCentre), -90f, -10f);
        Assert.Equal(1.5f, offCentre.transform.position.Y, 1);
        Assert.True(offCentre.transform.position.Z > 0.8f);
    }

    [Fact]
    public void ACrateWaitsWhileItsChunkIsUnloadedAndRestsOnItAgain()
    {
        using var t = new TestEngine();
        var chunk = AddChunk(t.Engine, Slab(-4, 4, 0));
        var body = AddCrate(t.Engine, new Vector3(0.5f, 3f, 0.5f));
        t.Frames(200, 0.02f);
        Assert.True(body.IsSleeping());

        // Four seconds without ground would let a free body fall about 78 units, so staying at 1.5
        // shows that the crate is held while its chunk is gone.
        t.Engine.DestroyImmediate(chunk.gameObject); // streamed away: the ground is not known now
        t.Frames(200, 0.02f);
        Assert.Equal(1.5f, body.transform.position.Y, 1);

        AddChunk(t.Engine, Slab(-4, 4, 0)); // streamed back
        t.Frames(50, 0.02f);
        Assert.Equal(1.5f, body.transform.position.Y, 1);
    }

    [Fact]
    public void CratesStackAndTheTopOneFallsWhenTheBlockUnderItGoes()
    {
        using var t = new TestEngine();
        var chunk = AddChunk(t.Engine, Slab(-4, 4, 0).Append((0, 1, 0)));
        var lower = AddCrate(t.Engine, new Vector3(3.5f, 1.5f, 0.5f));
        // Starts half a unit above its resting height and slightly off the lower crate's centre,
        // so the stack has to settle from an uneven landing.
        var upper = AddCrate(t.Engine, new Vector3(3.6f, 3f, 0.45f));
        var onBlock = AddCrate(t.Engine, new Vector3(0.5f, 2.5f, 0.5f));
        t.Frames(200, 0.02f);

        Assert.Equal(2.5f, upper.transform.position.Y, 1);
        Assert.Equal(1.5f, lower.transform.position.Y, 1);
        // The crate must be asleep before the block goes, since the next part checks that a
        // changed mesh wakes the body resting on it.
        Assert.True(onBlock.IsSleeping());

        chunk.sharedMesh = Build(Slab(-4, 4, 0)); // the block under the crate is removed
        t.Frames(100, 0.02f);
        Assert.Equal(1.5f, onBlock.transform.position.Y, 1);
    }

    [Fact]
    public void APlayerWalkingIntoACrateIsBlockedAndReportsItsBody()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-8, 8, 0));
        var body = AddCrate(t.Engine, new Vector3(2.5f, 1.5f, 0.5f));
        var player = t.Engine.CreateObject("player");
        player.transform.position = new Vector3(0f, 2f, 0.5f);
        var mover = player.AddComponent<CharacterController>();
        var pusher = player.AddComponent<Pusher>();
        t.Frames(100, 0.02f);

        Assert.True(pusher.pushes > 0);
        // The nudges moved the crate a little (friction eats most of them); the player never got inside it.
        Assert.True(body.transform.position.X > 2.501f);
        // The crate's near face is half a unit before its centre, and the player's centre stays
        // one radius before that face. Equality means they touch without overlapping.
        Assert.Equal(body.transform.position.X - 0.5f - mover.radius, player.transform.position.X, 2);
        Assert.Equal(1.5f, body.transform.position.Y, 2);
    }

    [Fact]
    public void ACrateOverAnEdgeStaysWhileMostlyOnAndTipsOffOtherwise()
    {
        using var t = new TestEngine();
        // A row of blocks on the floor whose +x side is the plane x = 2.
        var cells = Slab(-6, 6, 0).Concat(new[] { (0, 1, 0), (1, 1, 0), (0, 1, 3), (1, 1, 3) });
        AddChunk(t.Engine, cells);
        // The centre is at 1.8, 0.2 inside the edge at x = 2, so the block still supports it. The
        // other crate's centre is 0.2 beyond the edge. The two rows are three cells apart in z,
        // which keeps the crates from meeting.
        var mostlyOn = AddCrate(t.Engine, new Vector3(1.8f, 2.5f, 0.5f));  // overhangs by 0.3
        var mostlyOff = AddCrate(t.Engine, new Vector3(2.2f, 2.5f, 3.5f)); // its centre is over the floor
        t.Frames(250, 0.02f);

        Assert.Equal(2.5f, mostlyOn.transform.position.Y, 2);
        Assert.Equal(1.8f, mostlyOn.transform.position.X, 2); // not shoved by the block's side face
        Assert.True(mostlyOn.IsSleeping());
        Assert.InRange(mostlyOff.transform.position.Y, 1f, 2f); // tipped down beside the blocks
        Assert.True(mostlyOff.transform.position.X > 2f);
    }

    [Fact]
    public void ClonesOfATemplateCollideAndFallWhileTheTemplateDoesNot()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-8, 8, 0));
        var template = t.Engine.CreateTemplate("chest");
        template.AddComponent<BoxCollider>().size = new Vector3(1f, 0.5f, 1f);
        template.AddComponent<Rigidbody>();
        var a = t.Engine.Instantiate(template, new Vector3(-2.5f, 5f, 0.5f), Quaternion.Identity);
        var b = t.Engine.Instantiate(template, new Vector3(2.5f, 5f, 0.5f), Quaternion.Identity);
        t.Frames(150, 0.02f);

        // The box is 0.5 high, so a clone rests at 1 + 0.25. The clones get the collider and the
        // body from the template, which itself stays at height 0.
        Assert.Equal(1.25f, a.transform.position.Y, 1);
        Assert.Equal(1.25f, b.transform.position.Y, 1);
        Assert.Equal(0f, template.transform.position.Y);
        Assert.True(t.Engine.Physics.Raycast(new Vector3(2.5f, 9f, 0.5f), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(b, hit.gameObject);
        Assert.False(t.Engine.Physics.Raycast(new Vector3(0f, 9f, 0f), -Vector3.UnitY, out hit, 7.9f)); // the template is not in the world
    }

    [Fact]
    public void ABodyCarriedByACharacterMoverIsLeftToTheMover()
    {
        using var t = new TestEngine();
        var npc = t.Engine.CreateObject("npc");
        npc.transform.position = new Vector3(0, 10, 0);
        npc.AddComponent<CharacterController>();
        var body = npc.AddComponent<Rigidbody>();
        t.Frames(50, 0.02f);
        // One second of gravity would lower a free body by about 5 units. Nothing calls Move here,
        // so the height must not change at all, and gravity is still switched on, so it is not
        // what holds the body up.
        Assert.Equal(10f, npc.transform.position.Y);
        Assert.True(body.useGravity);
    }

    /// <summary>Walks +x and pushes what it touches with a tenth of its velocity, as the player does.</summary>
    private sealed class Pusher : Behaviour, IControllerColliderHitHandler
    {
        public int pushes;
        /// <summary>
        /// The slight downward part keeps the player pressed to the floor. Needs a
        /// CharacterController on the same object.
        /// </summary>
        public override void FixedUpdate() => GetComponent<CharacterController>()!.Move(new Vector3(2f, -0.5f, 0f) * Time.deltaTime);

        public void OnControllerColliderHit(ControllerColliderHit hit)
        {
            var body = hit.rigidbody;
            // The floor is reported too, but has no body, so it is skipped and not counted. A
            // count above zero therefore proves that a contact named the crate's body.
            if (body == null || body.isKinematic) return;
            body.AddForceAtPosition(hit.controller.velocity * 0.1f, hit.point, ForceMode.Impulse);
            pushes++;
        }
    }
}
