/*
 * Checks sweeping a sphere through the world and testing whether a sphere overlaps anything. The
 * scenes use block meshes, boxes and capsules at simple coordinates, so contact points can be
 * worked out by hand. In a sweep, distance is how far the sphere's centre travels before contact,
 * while point is where the surfaces meet, so the two differ by the radius in a head-on hit.
 */
using System.Numerics;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;
using static Blockwright.Tests.Platform.Physics.BlockMeshFixture;

namespace Blockwright.Tests.Platform.Physics;

public class SphereCastTests
{
    [Fact]
    public void GroundProbeFindsTheFloorBelowTheSphere()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-3, 3, 0));

        // The centre starts at y = 2 and stops at 1.5, when the bottom of the sphere reaches the
        // floor at 1. The travel is 0.5, although the contact point is 1 below the start.
        Assert.True(t.Engine.Physics.SphereCast(new Vector3(0.3f, 2f, 0.6f), 0.5f, Vector3.UnitY * -1, out var hit, 1f));

        Assert.Equal(Vector3.UnitY, hit.normal);
        AssertNear(new Vector3(0.3f, 1f, 0.6f), hit.point);
        Assert.Equal(0.5f, hit.distance, 4);
    }

    [Fact]
    public void NothingWithinReachGivesAZeroNormal()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-3, 3, 0));

        // The bottom of the sphere goes from 2.5 to 1.5 within the reach of 1, which leaves it
        // half a unit above the floor.
        Assert.False(t.Engine.Physics.SphereCast(new Vector3(0, 3f, 0), 0.5f, -Vector3.UnitY, out var hit, 1f));
        Assert.Equal(Vector3.Zero, hit.normal);
        Assert.Null(hit.collider);
    }

    [Fact]
    public void ASphereStartingAgainstAWallStillFindsTheFloor()
    {
        using var t = new TestEngine();
        var cells = Slab(-3, 3, 0).Concat(new[] { (1, 1, 0), (1, 2, 0) });
        AddChunk(t.Engine, cells);
        // The sphere already touches the wall at x = 1; that face must not stop it.
        Assert.True(t.Engine.Physics.SphereCast(new Vector3(0.6f, 2f, 0.5f), 0.5f, -Vector3.UnitY, out var hit, 2f));
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Equal(1f, hit.point.Y, 4);
    }

    [Fact]
    public void ASphereMeetingABlockEdgeReportsTheEdgeNormal()
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, new[] { (0, 0, 0) });
        // Falling past the +x top edge, 0.3 beyond it: the sphere touches the edge line, not the top.
        Assert.True(t.Engine.Physics.SphereCast(new Vector3(1.3f, 3f, 0.5f), 0.5f, -Vector3.UnitY, out var hit, 5f));
        AssertNear(new Vector3(1f, 1f, 0.5f), hit.point);
        AssertNear(Vector3.Normalize(new Vector3(0.3f, 0.4f, 0f)), hit.normal);
        // With a sideways offset of 0.3 and a radius of 0.5, the centre is 0.4 above the edge at
        // contact. It stops at y = 1.4, having travelled 3 - 1.4 = 1.6.
        Assert.Equal(1.6f, hit.distance, 3);
    }

    [Fact]
    public void BoxesAndCapsulesAreMetOnTheirSurface()
    {
        using var t = new TestEngine();
        var box = t.Engine.CreateObject("box");
        box.transform.position = new Vector3(0, 0, 5);
        box.AddComponent<BoxCollider>();
        var pole = t.Engine.CreateObject("pole");
        pole.transform.position = new Vector3(4, 0, 5);
        pole.AddComponent<CapsuleCollider>().radius = 0.25f;
        var physics = t.Engine.Physics;

        Assert.True(physics.SphereCast(new Vector3(0, 0, 0), 0.5f, Vector3.UnitZ, out var hit, 10f));
        Assert.Same(box, hit.gameObject);
        Assert.Equal(4f, hit.distance, 3);
        AssertNear(new Vector3(0, 0, 4.5f), hit.point);
        AssertNear(-Vector3.UnitZ, hit.normal);

        Assert.True(physics.SphereCast(new Vector3(4, 0, 0), 0.5f, Vector3.UnitZ, out hit, 10f));
        Assert.Same(pole, hit.gameObject);
        // The pole's surface is at z = 5 - 0.25 = 4.75, and the sphere's centre stops its own
        // radius before that, at 4.25.
        Assert.Equal(4.25f, hit.distance, 3);
        AssertNear(new Vector3(4, 0, 4.75f), hit.point);
    }

    [Theory]
    [InlineData(0.5f, 1.4f, 0.5f, 0.5f, true)]   // dips into the top face
    [InlineData(0.5f, 1.6f, 0.5f, 0.5f, false)]  // clear above it
    [InlineData(4.3f, 1.5f, 0.5f, 0.5f, true)]   // touches the crate's side
    [InlineData(4.3f, 1.5f, 0.5f, 0.15f, false)]
    public void CheckSphereTellsWhetherASpotIsFree(float x, float y, float z, float radius, bool expected)
    {
        using var t = new TestEngine();
        AddChunk(t.Engine, Slab(-3, 3, 0));
        var crate = t.Engine.CreateObject("crate");
        crate.transform.position = new Vector3(5f, 1.5f, 0.5f);
        crate.AddComponent<BoxCollider>();

        // The crate's side is at x = 4.5, so from 4.3 the gap is 0.2: a radius of 0.5 reaches it,
        // 0.15 does not.
        Assert.Equal(expected, t.Engine.Physics.CheckSphere(new Vector3(x, y, z), radius));
    }
}
