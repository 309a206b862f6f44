/*
 * Checks that a ray cast through the physics world returns the right point, normal, distance and
 * object, and that a miss returns false. The tests build their own engine, place block meshes or
 * simple colliders at known cells, then compare the hit with coordinates worked out by hand. One
 * test instead compares 300 seeded rays with BruteForce, which walks the mesh triangle by
 * triangle. Block cells span one unit from their integer corner, so the top of cell y is the plane
 * y + 1.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;
using static Blockwright.Tests.Platform.Physics.BlockMeshFixture;

namespace Blockwright.Tests.Platform.Physics;

public class RaycastTests
{
    // One block at cell (2, 3, 4), hit on each of its faces from outside.
    [Theory]
    [InlineData(2.5f, 9f, 4.5f, 0, -1, 0, 2.5f, 4f, 4.5f, 0, 1, 0)]     // top, straight down through the quad's diagonal
    [InlineData(2.25f, 9f, 4.75f, 0.1f, -1, -0.1f, 2.75f, 4f, 4.25f, 0, 1, 0)] // top, slanted
    [InlineData(2.5f, 0f, 4.5f, 0, 1, 0, 2.5f, 3f, 4.5f, 0, -1, 0)]     // bottom
    [InlineData(9f, 3.5f, 4.5f, -1, 0, 0, 3f, 3.5f, 4.5f, 1, 0, 0)]     // +x side
    [InlineData(-9f, 3.2f, 4.7f, 1, 0, 0, 2f, 3.2f, 4.7f, -1, 0, 0)]    // −x side
    [InlineData(2.5f, 3.5f, 9f, 0, 0, -1, 2.5f, 3.5f, 5f, 0, 0, 1)]     // +z side
    [InlineData(2.5f, 3.5f, -9f, 0, 0, 1, 2.5f, 3.5f, 4f, 0, 0, -1)]    // −z side
    public void RayReturnsTheFacePointNormalAndObject(float ox, float oy, float oz, float dx, float dy, float dz,
        float px, float py, float pz, float nx, float ny, float nz)
    {
        using var t = new TestEngine();
        var chunk = AddChunk(t.Engine, new[] { (2, 3, 4) });

        Assert.True(t.Engine.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, 50f));

        AssertNear(new Vector3(px, py, pz), hit.point);
        Assert.Equal(new Vector3(nx, ny, nz), hit.normal);
        Assert.Same(chunk.gameObject, hit.gameObject);
        // The direction need not have unit length, yet distance is in world units. The slanted row
        // uses (0.1, -1, -0.1) and falls 5 units, so the ray moves 5 times that vector, and the
        // distance is 5 · √1.02 ≈ 5.05, not 5.
        Assert.Equal(Vector3.Distance(new Vector3(ox, oy, oz), hit.point), hit.distance, 3);
    }

    /// <summary>
    /// Thousands of units from the origin, float rounding could put the hit slightly above or below
    /// the face, and flooring would then pick the wrong cell. The height is therefore compared
    /// without a tolerance. The ray falls from 12.6 to 11 at 0.5 per step of its direction, which
    /// takes 3.2 steps and moves x from 7.3 to 9.22, still over the slab.
    /// </summary>
    [Fact]
    public void TopFaceIsHitAtItsExactHeightFarFromTheOrigin()
    {
        using var t = new TestEngine();
        var origin = new Vector3(-4800, 0, 3200);
        AddChunk(t.Engine, Slab(0, 15, 10), origin);
        var eye = origin + new Vector3(7.3f, 12.6f, 3.9f);

        Assert.True(t.Engine.Physics.Raycast(eye, new Vector3(0.6f, -0.5f, 0.3f), out var hit, 50f));

        Assert.Equal(11f, hit.point.Y);
        Assert.Equal(Vector3.UnitY, hit.normal);
        // Half a unit in front of the face is the empty cell above the block; half behind, the block.
        Assert.Equal(11, (int)MathF.Floor((hit.point + hit.normal * 0.5f).Y));
        Assert.Equal(10, (int)MathF.Floor((hit.point - hit.normal * 0.5f).Y));
    }

    [Theory]
    [InlineData(2.5f, 9f, 4.5f, 0, 1, 0, 50f)]   // pointing away
    [InlineData(2.5f, 9f, 4.5f, 0, -1, 0, 4.9f)] // too short to reach the top at y = 4
    [InlineData(7.5f, 9f, 4.5f, 0, -1, 0, 50f)]  // beside the block
    [InlineData(2.5f, 3.5f, 4.5f, 0, -1, 0, 50f)] // from inside the block: back faces are not hit
    public void RayThatMissesReturnsFalse(float ox, float oy, float oz, float dx, float dy, float dz, float reach)
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, new[] { (2, 3, 4) });

        Assert.False(t.Engine.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit, reach));
        // A miss must also leave the result empty, so that callers who look at the collider or
        // normal do not see stale data.
        Assert.Null(hit.collider);
        Assert.Equal(Vector3.Zero, hit.normal);
    }

    /// <summary>
    /// Three targets stand in one column under the ray: the trigger's top at 7.5, the layer 2 box's
    /// top at 5.5 and the ground's at 1. Each widening of the query brings a nearer target into
    /// view, so the object returned shows which filter was applied.
    /// </summary>
    [Fact]
    public void LayerMaskAndTriggersChooseWhatIsHit()
    {
        using var t = new TestEngine();
        var physics = t.Engine.Physics;
        var ground = AddChunk(t.Engine, Slab(0, 3, 0));
        var near = t.Engine.CreateObject("near");
        near.transform.position = new Vector3(1.5f, 5f, 1.5f);
        near.layer = 2;
        near.AddComponent<BoxCollider>();
        var trigger = t.Engine.CreateObject("trigger");
        trigger.transform.position = new Vector3(1.5f, 7f, 1.5f);
        trigger.AddComponent<BoxCollider>().isTrigger = true;
        var from = new Vector3(1.5f, 10f, 1.5f);

        Assert.True(physics.Raycast(from, -Vector3.UnitY, out var hit, 50f));
        Assert.Same(ground, hit.collider); // layer 2 and the trigger are both skipped by default

        Assert.True(physics.Raycast(from, -Vector3.UnitY, out hit, 50f, PhysicsWorld.AllLayers));
        Assert.Same(near, hit.gameObject);
        Assert.Equal(5.5f, hit.point.Y, 4);

        Assert.True(physics.Raycast(from, -Vector3.UnitY, out hit, 50f, PhysicsWorld.AllLayers, queryTriggers: true));
        Assert.Same(trigger, hit.gameObject);

        // The mask holds one bit per layer. This one admits layer 5 alone, and nothing in the
        // column is on it.
        Assert.False(physics.Raycast(from, -Vector3.UnitY, out _, 50f, 1 << 5));
    }

    /// <summary>
    /// The collider must follow its mesh both when another mesh is assigned and when the assigned
    /// one is refilled. No physics step runs in between, so the next ray has to see the change by
    /// itself. The ray goes down the column of cell (0, 0) of a chunk at (16, 0, 32), and the hit
    /// height equals the number of stacked blocks: 2, then 1, then 3.
    /// </summary>
    [Fact]
    public void AHandedOverMeshReplacesTheOldOne()
    {
        using var t = new TestEngine();
        var chunk = AddChunk(t.Engine, new[] { (0, 0, 0), (0, 1, 0) }, new Vector3(16, 0, 32));
        var from = new Vector3(16.5f, 10f, 32.5f);
        Assert.True(t.Engine.Physics.Raycast(from, -Vector3.UnitY, out var hit, 50f));
        Assert.Equal(2f, hit.point.Y, 4);

        chunk.sharedMesh = Build(new[] { (0, 0, 0) }); // the top block was removed
        Assert.True(t.Engine.Physics.Raycast(from, -Vector3.UnitY, out hit, 50f));
        Assert.Equal(1f, hit.point.Y, 4);

        // The same mesh object edited in place counts too.
        var edited = Build(new[] { (0, 0, 0), (0, 1, 0), (0, 2, 0) });
        // The reference held by the collider stays the same here, so comparing references would
        // not reveal the change.
        chunk.sharedMesh!.SetData(edited.vertices, edited.uv, edited.triangles);
        Assert.True(t.Engine.Physics.Raycast(from, -Vector3.UnitY, out hit, 50f));
        Assert.Equal(3f, hit.point.Y, 4);
    }

    [Fact]
    public void TurnedAndScaledObjectsAreHitWhereTheyStand()
    {
        using var t = new TestEngine();
        var box = t.Engine.CreateObject("box");
        box.transform.position = new Vector3(0, 0, 10);
        box.transform.rotation = Euler.FromEuler(0, 45, 0);
        box.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
        var mesh = AddChunk(t.Engine, new[] { (0, 0, 0) }, new Vector3(10, 0, 0));
        mesh.transform.localScale = new Vector3(2, 3, 2);
        var physics = t.Engine.Physics;

        Assert.True(physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit, 50f));
        Assert.Equal(10f - MathF.Sqrt(2f), hit.point.Z, 3); // the box's edge points at the ray
        // This ray meets the middle of the turned face. The face runs from the near corner (0, 10
        // - √2) to the left corner (-√2, 10) in x and z, so its middle lies at z = 10 - √2 / 2 and
        // its normal points equally towards -x and -z.
        Assert.True(physics.Raycast(new Vector3(-5, 0.5f, 10 - MathF.Sqrt(2f) / 2), Vector3.UnitX, out hit, 50f));
        AssertNear(Vector3.Normalize(new Vector3(-1, 0, -1)), hit.normal);

        // Scaling by (2, 3, 2) stretches the block at x = 10 to x 10..12, y 0..3 and z 0..2, so
        // this ray comes down on the centre of its top. The normal must stay straight up and of
        // unit length despite the uneven scale.
        Assert.True(physics.Raycast(new Vector3(11f, 10f, 1f), -Vector3.UnitY, out hit, 50f));
        Assert.Equal(3f, hit.point.Y, 4);
        AssertNear(Vector3.UnitY, hit.normal);
    }

    [Fact]
    public void InactiveDisabledAndDestroyedCollidersAreNotHit()
    {
        using var t = new TestEngine();
        var physics = t.Engine.Physics;
        AddChunk(t.Engine, Slab(-2, 2, 0));
        var player = t.Engine.CreateObject("player");
        player.transform.position = new Vector3(0.5f, 2.1f, 0.5f);
        var mover = player.AddComponent<CharacterController>();
        var from = new Vector3(0.5f, 8f, 0.5f);

        Assert.True(physics.Raycast(from, -Vector3.UnitY, out var hit, 50f));
        Assert.Same(mover, hit.collider);
        // A ray that starts inside the capsule (the player's own eye) passes out of it.
        Assert.True(physics.Raycast(player.transform.position, -Vector3.UnitY, out hit, 50f));
        Assert.IsType<MeshCollider>(hit.collider);

        mover.enabled = false;
        Assert.True(physics.Raycast(from, -Vector3.UnitY, out hit, 50f));
        Assert.IsType<MeshCollider>(hit.collider);
        // The mover is enabled again before the object is deactivated, and the object is
        // reactivated before it is destroyed. That way each ray reaches the ground for one reason
        // alone.
        mover.enabled = true;
        player.SetActive(false);
        Assert.True(physics.Raycast(from, -Vector3.UnitY, out hit, 50f));
        Assert.IsType<MeshCollider>(hit.collider);
        player.SetActive(true);
        t.Engine.DestroyImmediate(player);
        Assert.True(physics.Raycast(from, -Vector3.UnitY, out hit, 50f));
        Assert.IsType<MeshCollider>(hit.collider);
    }

    [Fact]
    public void BvhFindsTheSameNearestTriangleAsTestingEveryTriangle()
    {
        using var t = new TestEngine();
        // A fixed seed keeps the rays the same from run to run, so a failure can be repeated.
        var rng = new Random(7);
        var cells = new List<(int, int, int)>();
        for (int x = 0; x < 16; x++)
        for (int z = 0; z < 16; z++)
        {
            // Gives an uneven surface with steps and overlapping silhouettes. At x = 0, z = 0 the
            // sum is 0 + 2 + 3 = 5, so h = 7 and the column's top is at y = 8. The sum is never
            // below -2, so h is at least 0 and no column is empty.
            int h = 2 + (int)(3 * MathF.Sin(x * 0.7f) + 2 * MathF.Cos(z * 0.5f) + 3);
            for (int y = 0; y <= h; y++) cells.Add((x, y, z));
        }
        var chunk = AddChunk(t.Engine, cells);
        var mesh = chunk.sharedMesh!;

        for (int i = 0; i < 300; i++)
        {
            // Origins reach 4 units beyond the 16 unit chunk on each side, so some rays miss. The
            // direction's y is negative before normalizing, so all rays go downwards.
            var o = new Vector3(rng.NextSingle() * 24 - 4, 6 + rng.NextSingle() * 10, rng.NextSingle() * 24 - 4);
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, -rng.NextSingle() - 0.05f, rng.NextSingle() * 2 - 1));
            bool expected = BruteForce(mesh, o, d, out float expectedT, out var expectedN);
            bool found = t.Engine.Physics.Raycast(o, d, out var hit, 100f);
            Assert.Equal(expected, found);
            if (!found) continue;
            Assert.Equal(expectedT, hit.distance, 3);
            Assert.Equal(expectedN, hit.normal);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEndlessCastPastACapsuleMissesIt(bool sphere)
    {
        using var t = new TestEngine();
        var o = t.Engine.CreateObject("post");
        o.transform.position = new Vector3(0, 1, 0);
        o.AddComponent<CapsuleCollider>();
        // Through the corner of the post's bounds, past its rounded top.
        var from = new Vector3(-10, 1.9f, 0.48f);

        // No reach is passed, so no distance limit can hide a false hit: anything found along the
        // whole line makes the test fail.
        bool found = sphere
            ? t.Engine.Physics.SphereCast(from, 0.1f, Vector3.UnitX, out var hit)
            : t.Engine.Physics.Raycast(from, Vector3.UnitX, out hit);

        Assert.False(found);
        Assert.Null(hit.collider);
        // Aimed at it, the same endless cast finds it.
        Assert.True(t.Engine.Physics.Raycast(new Vector3(-10, 1, 0), Vector3.UnitX, out hit));
        Assert.Equal(9.5f, hit.distance, 3);
    }

    /// <summary>
    /// Reference answer for the tree search: the nearest front-facing triangle along the ray. It
    /// works in mesh coordinates, which match world coordinates because the chunk stands at the
    /// origin. d must have unit length for best to be a distance.
    /// </summary>
    private static bool BruteForce(Mesh mesh, Vector3 o, Vector3 d, out float best, out Vector3 normal)
    {
        best = float.MaxValue;
        normal = default;
        var v = mesh.vertices;
        var tr = mesh.triangles;
        for (int i = 0; i < tr.Length; i += 3)
        {
            Vector3 a = v[tr[i]], b = v[tr[i + 1]], c = v[tr[i + 2]];
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            float dn = Vector3.Dot(d, n);
            // Skips triangles seen from behind, as the raycast does, and those parallel to the
            // ray, which would divide by zero below.
            if (dn >= 0) continue;
            // Distance to the triangle's plane. From y = 9 straight down to a plane at y = 4 this
            // is -5 / -1 = 5.
            float tt = Vector3.Dot(a - o, n) / dn;
            if (tt < 0 || tt >= best) continue;
            var p = o + d * tt;
            // The point is inside when it lies on the inner side of all three edges. The small
            // tolerance keeps a point on the diagonal shared by two triangles from being rejected
            // by both through rounding.
            if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) < -1e-5f || Vector3.Dot(Vector3.Cross(c - b, p - b), n) < -1e-5f
                || Vector3.Dot(Vector3.Cross(a - c, p - c), n) < -1e-5f) continue;
            best = tt;
            normal = n;
        }
        // Matches the reach of 100 given to the raycast. With no hit, best is still
        // float.MaxValue, so this gives false.
        return best < 100f;
    }
}
