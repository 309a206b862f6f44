/*
 * Runs a capsule mover through small block scenes and checks where it stops, what flags and
 * velocity it shows, and which contacts it reports. Most tests lay a chunk, add a player through
 * AddPlayer and advance frames; Walker then calls Move in each physics step, and the test reads
 * the flags and hits it recorded. The SimpleMove and allocation tests call the mover directly
 * instead. Expected positions follow from the capsule: radius 0.4 keeps its centre 0.4 from a
 * wall, and height 1.8 keeps it 0.9 above a floor.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;
using static Blockwright.Tests.Platform.Physics.BlockMeshFixture;

namespace Blockwright.Tests.Platform.Physics;

public class CharacterControllerTests
{
    /// <summary>Moves its object's mover at a fixed velocity every physics step and keeps the contact reports.</summary>
    private sealed class Walker : Behaviour, IControllerColliderHitHandler
    {
        /// <summary>
        /// In units per second: FixedUpdate scales it by the step time before passing it to Move.
        /// </summary>
        public Vector3 speed;
        /// <summary>
        /// Holds the latest Move's result only, so a contact that ended a step earlier no longer
        /// shows here.
        /// </summary>
        public CollisionFlags lastFlags;
        public CollisionFlags seenFlags;
        public readonly List<ControllerColliderHit> hits = new();
        /// <summary>
        /// Filled in step with hits: the entry at index i holds the flags the mover showed while
        /// hits[i] was being delivered.
        /// </summary>
        public readonly List<CollisionFlags> flagsDuringReport = new();

        public override void FixedUpdate()
        {
            var mover = GetComponent<CharacterController>()!;
            // Contact reports are delivered inside this call, so OnControllerColliderHit runs
            // before lastFlags gets the new result.
            lastFlags = mover.Move(speed * Time.deltaTime);
            seenFlags |= lastFlags;
        }

        public void OnControllerColliderHit(ControllerColliderHit hit)
        {
            hits.Add(hit);
            flagsDuringReport.Add(hit.controller.collisionFlags);
        }
    }

    /// <summary>
    /// The position is the capsule's centre as long as the mover's center is left alone. With
    /// height 1.8, y = 1.9 puts the capsule's bottom at 1.0, exactly on the top of a floor laid at
    /// y = 0. The mover is added before the Walker, which looks it up in every step and does not
    /// expect null.
    /// </summary>
    private static (SceneObject player, CharacterController mover, Walker walker) AddPlayer(Engine engine, Vector3 position, Vector3 speed)
    {
        var player = engine.CreateObject("player");
        player.transform.position = position;
        var mover = player.AddComponent<CharacterController>();
        mover.radius = 0.4f;
        mover.height = 1.8f;
        var walker = player.AddComponent<Walker>();
        walker.speed = speed;
        return (player, mover, walker);
    }

    /// <summary>A floor at y = 0..1 over x, z in −6..6, and a wall of blocks in the plane x = 3 (cells x = 3), two high.</summary>
    private static IEnumerable<(int, int, int)> FloorAndWall()
    {
        foreach (var c in Slab(-6, 6, 0)) yield return c;
        for (int z = -6; z <= 6; z++)
        {
            // Cells 1 and 2 fill y = 1 to 3. A capsule standing on the floor spans 1.0 to 2.8, so
            // it meets the wall over its whole height.
            yield return (3, 1, z);
            yield return (3, 2, z);
        }
    }

    [Fact]
    public void MovingDiagonallyIntoAWallSlidesAlongIt()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, FloorAndWall());
        // From x = 1.5 the capsule has 1.1 units to go before it touches at 2.6, which takes 0.55
        // s at speed 2. The rest of the run is pure sliding, and z goes from −4 to 2.
        var (player, mover, walker) = AddPlayer(t.Engine, new Vector3(1.5f, 1.9f, -4f), new Vector3(2f, 0f, 2f));

        t.Frames(150, 0.02f); // 3 s: 6 units toward the wall and 6 along it

        var p = player.transform.position;
        Assert.Equal(3f - 0.4f, p.X, 2);              // stopped at the wall
        Assert.Equal(2f, p.Z, 1);                     // the parallel component kept its full speed
        Assert.Equal(1.9f, p.Y, 2);                   // it did not climb the wall
        Assert.True((walker.lastFlags & CollisionFlags.Sides) != 0);
        // Velocity reflects the movement achieved, not the one asked for: Walker still requests 2
        // along x, but the wall leaves none of it.
        Assert.Equal(0f, mover.velocity.X, 2);
        Assert.Equal(2f, mover.velocity.Z, 2);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.25f)]
    public void AFastMoverCannotPassAOneCellWall(float radius)
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, FloorAndWall());
        // 50 units per second over 0.02 s is one unit per step: as much as the wall is thick, and
        // more than the capsule's diameter at either radius. The stop therefore has to be found
        // along the path, not just at its end.
        var (player, mover, _) = AddPlayer(t.Engine, new Vector3(0f, 1.9f, 0.5f), new Vector3(50f, 0f, 0f));
        mover.radius = radius;

        for (int i = 0; i < 20; i++)
        {
            t.Engine.Frame(0.02f);
            // Checked after every step, so a mover that slipped into the wall and was pushed back
            // out later would still fail.
            Assert.True(player.transform.position.X <= 3f - radius + 1e-3f, $"step {i}: {player.transform.position}");
        }
        Assert.Equal(3f - radius, player.transform.position.X, 3);
    }

    [Fact]
    public void FallingOntoAFloorReportsGroundedAndBelow()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-3, 3, 0));
        var (player, mover, walker) = AddPlayer(t.Engine, new Vector3(0.5f, 4f, 0.5f), new Vector3(0f, -5f, 0f));

        // Ten steps lower the centre by 1 to y = 3. The capsule's bottom is then at 2.1, still
        // clear of the floor top at 1, so no flag may be set yet.
        t.Frames(10, 0.02f);
        Assert.False(mover.isGrounded);
        Assert.Equal(CollisionFlags.None, walker.lastFlags);

        // The whole run asks for 5 units of fall but only 2.1 are free, so the last move is
        // certain to press on the floor.
        t.Frames(40, 0.02f);
        Assert.True(mover.isGrounded);
        Assert.Equal(CollisionFlags.Below, mover.collisionFlags);
        Assert.Equal(1f + 0.9f, player.transform.position.Y, 3); // resting on the top at y = 1
        Assert.Equal(0f, mover.velocity.Y, 3);
    }

    [Fact]
    public void RisingIntoACeilingReportsAbove()
    {
        using var t = new TestEngine();
        // The upper slab's underside is at y = 4, so the centre can rise no higher than 3.1. That
        // is 1.1 units from the start, covered in 0.22 s of the 0.6 s run; the mover is still
        // pushing up when the flags are read.
        AddChunk(t.Engine, Slab(-3, 3, 0).Concat(Slab(-3, 3, 4)));
        var (player, mover, walker) = AddPlayer(t.Engine, new Vector3(0.5f, 2f, 0.5f), new Vector3(0f, 5f, 0f));

        t.Frames(30, 0.02f);

        Assert.Equal(CollisionFlags.Above, walker.lastFlags);
        Assert.False(mover.isGrounded);
        Assert.Equal(4f - 0.9f, player.transform.position.Y, 3);
    }

    [Fact]
    public void ContactReportsNameTheColliderAndItsBody()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-6, 6, 0));
        var crate = t.Engine.CreateObject("crate");
        crate.transform.position = new Vector3(2.5f, 1.5f, 0.5f);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        // A kinematic body is not moved by gravity or by contacts, so the near face stays at x = 2
        // for the checks below.
        body.isKinematic = true;
        var (_, mover, walker) = AddPlayer(t.Engine, new Vector3(0f, 1.9f, 0.5f), new Vector3(3f, -1f, 0f));

        t.Frames(60, 0.02f);

        var crateHits = walker.hits.Where(h => h.gameObject == crate).ToList();
        Assert.NotEmpty(crateHits);
        var hit = crateHits[0];
        Assert.Same(body, hit.rigidbody);
        Assert.Same(mover, hit.controller);
        Assert.Equal(2f, hit.point.X, 2);           // on the crate's near face
        AssertNear(-Vector3.UnitX, hit.normal, 1e-3f);
        // This is the direction asked of Move, downward part included, and not the direction left
        // after sliding along the floor.
        AssertNear(Vector3.Normalize(new Vector3(3f, -1f, 0f)), hit.moveDirection);
        // One step asks for √10 × 0.02, about 0.063 units, so no reported length may exceed 0.07.
        Assert.InRange(hit.moveLength, 0f, 0.07f);
        // The floor is reported too, without a body.
        Assert.Contains(walker.hits, h => h.collider is MeshCollider && h.rigidbody == null && h.normal == Vector3.UnitY);
        // A report arrives during the move: the mover still shows the previous move's flags then.
        int first = walker.hits.IndexOf(hit);
        // The hit is the first touch of the crate, so the move before it had met only the floor.
        Assert.Equal(CollisionFlags.Below, walker.flagsDuringReport[first]);
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, mover.collisionFlags);
    }

    [Fact]
    public void AMoverIgnoresItsOwnObjectsCollidersAndSeesOtherMovers()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-6, 6, 0));
        var (player, _, _) = AddPlayer(t.Engine, new Vector3(-2f, 1.9f, 0.5f), new Vector3(2f, 0f, 0f));
        // This box encloses the capsule's sides and the child's box reaches ahead of it. If either
        // counted as an obstacle, the player would be stuck from the first step.
        player.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var carried = player.AddChild("carried", new Vector3(0.5f, 0, 0));
        carried.AddComponent<BoxCollider>();
        var (other, _, otherWalker) = AddPlayer(t.Engine, new Vector3(2f, 1.9f, 0.5f), Vector3.Zero);
        // Only the walker is switched off, so the other object never moves itself while its
        // capsule remains an obstacle.
        otherWalker.enabled = false;

        t.Frames(100, 0.02f);

        // Neither its own box nor the child it carries held it; the other capsule did.
        Assert.Equal(2f - 0.8f, player.transform.position.X, 2);
        Assert.Equal(2f, other.transform.position.X, 4);
    }

    [Fact]
    public void ADisabledMoverMovesFreelyAndIsNotMet()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-6, 6, 0));
        var (player, mover, walker) = AddPlayer(t.Engine, new Vector3(0.5f, 1.9f, 0.5f), new Vector3(0f, -5f, 0f));
        mover.enabled = false;

        // The capsule starts resting on the floor, so any collision at all would hold it at 1.9.
        // Ten steps of −0.1 take it to 0.9 instead, straight into the blocks.
        t.Frames(10, 0.02f);

        Assert.Equal(1.9f - 1f, player.transform.position.Y, 3);
        Assert.Equal(CollisionFlags.None, walker.lastFlags);
        Assert.Empty(walker.hits);
        Assert.False(mover.isGrounded);
    }

    [Fact]
    public void TheCapsuleCentreOffsetsTheCapsuleFromTheObject()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-3, 3, 0));
        var (player, mover, _) = AddPlayer(t.Engine, new Vector3(0.5f, 3f, 0.5f), new Vector3(0f, -5f, 0f));
        // The capsule's centre starts at 3 − 0.78 = 2.22 and comes to rest at 1.9, which leaves
        // the object itself at 2.68.
        mover.center = new Vector3(0f, -0.78f, 0f);

        t.Frames(60, 0.02f);

        Assert.True(mover.isGrounded);
        Assert.Equal(1f + 0.9f + 0.78f, player.transform.position.Y, 3);
    }

    [Fact]
    public void SimpleMoveFallsUnderGravityThenWalksOnTheGround()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-8, 8, 0));
        var o = t.Engine.CreateObject("npc");
        o.transform.position = new Vector3(0.5f, 6f, 0.5f);
        // Radius and height keep their defaults here; the resting height of 2 over a floor top at
        // 1 shows a half height of 1.
        var mover = o.AddComponent<CharacterController>();

        var heights = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            t.Engine.Frame(1f / 60f);
            // SimpleMove takes a speed per second and applies the frame time and gravity itself,
            // so the vector is not scaled here.
            mover.SimpleMove(new Vector3(1f, 7f, 0f)); // the vertical part is ignored
            heights.Add(o.transform.position.Y);
        }

        // Free fall: after 0.5 s it has dropped about g t² / 2.
        Assert.Equal(6f - 9.81f * 0.25f / 2f, heights[29], 0);
        Assert.True(mover.isGrounded);
        Assert.Equal(2f, o.transform.position.Y, 3);
        Assert.Equal(1.5f, o.transform.position.X, 1);
        Assert.Equal(1f, mover.velocity.X, 3);
        // The return value tells whether the mover is grounded, even when no horizontal movement
        // is asked for.
        Assert.True(mover.SimpleMove(Vector3.Zero));
    }

    /// <summary>Counts contact reports without keeping them, so it allocates nothing itself.</summary>
    private sealed class HitCounter : Behaviour, IControllerColliderHitHandler
    {
        public int hits;
        public int bodies;

        public void OnControllerColliderHit(ControllerColliderHit hit)
        {
            hits++;
            // Among the contacts in these scenes only the crate has a body; the floor and the
            // other mover count as hits alone.
            if (hit.rigidbody != null) bodies++;
        }
    }

    [Theory]
    [InlineData(false, false)] // walking on the floor, nobody listening
    [InlineData(true, false)]  // walking on the floor, reports delivered
    [InlineData(true, true)]   // pressed against a crate and another mover as well
    [InlineData(false, true)]
    public void AGroundedMoveAllocatesNothing(bool withHandler, bool againstOthers)
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-6, 6, 0));
        if (againstOthers)
        {
            var crate = t.Engine.CreateObject("crate");
            // The crate's near face is at x = 0.9, exactly where the player's capsule ends (0.5 +
            // 0.4).
            crate.transform.position = new Vector3(1.4f, 1.5f, 0.5f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().isKinematic = true;
            var other = t.Engine.CreateObject("other");
            // The other capsule's axis is 0.8 from the player's along z, the sum of the two radii,
            // so they touch from the start.
            other.transform.position = new Vector3(0.5f, 1.9f, -0.3f);
            other.AddComponent<CharacterController>().radius = 0.4f;
        }
        var player = t.Engine.CreateObject("player");
        player.transform.position = new Vector3(0.5f, 1.9f, 0.5f);
        var mover = player.AddComponent<CharacterController>();
        mover.radius = 0.4f;
        mover.height = 1.8f;
        var counter = withHandler ? player.AddComponent<HitCounter>() : null;
        t.Frames(2, 0.02f);

        // Pressing down and toward the crate keeps every contact touched on every move.
        var push = new Vector3(0.02f, -0.05f, -0.02f);
        for (int i = 0; i < 20; i++) mover.Move(push); // first calls size the mover's buffers
        // The least of a few rounds: the runtime itself may allocate once on this thread (a method
        // promoted by the tiered compiler), while an allocation per move shows in every round.
        long allocated = long.MaxValue;
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) mover.Move(push);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(mover.isGrounded);
        Assert.Equal(0L, allocated);
        if (counter != null)
        {
            // 20 warm-up moves and 4 rounds of 50 make 220. Each reports the floor at least, and
            // with the others present the crate and the second capsule too, hence the factor 3.
            // The crate must be reported exactly once per move, which the body count checks.
            Assert.True(counter.hits >= 220 * (againstOthers ? 3 : 1), $"{counter.hits} reports");
            Assert.Equal(againstOthers ? 220 : 0, counter.bodies);
        }
    }
}
