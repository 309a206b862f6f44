/*
 * Checks when a mesh collider builds, drops and rebuilds its triangle tree, and that queries hit
 * the same things whenever the build happens. The tests lay chunks of blocks, send rays or spheres
 * through the engine's physics, and read treeBuilt and meshTreeCount afterwards. Reading
 * triangleCount is not passive: it builds the tree. The tests of the tree limit depend on frames
 * passing between queries, because a tree used in the current or the previous frame is not
 * released.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;
using static Blockwright.Tests.Platform.Physics.BlockMeshFixture;

namespace Blockwright.Tests.Platform.Physics;

public class MeshColliderTreeTests
{
    // A hill of uneven columns: rays from many directions meet tops, sides and edges.
    private static IEnumerable<(int, int, int)> Hill()
    {
        for (int x = 0; x < 10; x++)
        for (int z = 0; z < 10; z++)
        for (int y = 0; y <= (x * 7 + z * 3) % 5; y++)
            yield return (x, y, z);
    }

    private static IEnumerable<(Vector3 origin, Vector3 direction)> Rays()
    {
        // The fixed seed makes each enumeration yield the same rays. Cast enumerates anew on every
        // call, so its results could not be compared without it.
        var rng = new Random(11);
        for (int i = 0; i < 200; i++)
        {
            // Origins lie above the hill's top at 5 and up to 2 units outside its 10 by 10
            // footprint, so both hits and misses can occur.
            var o = new Vector3(rng.NextSingle() * 14 - 2, 8 + rng.NextSingle() * 4, rng.NextSingle() * 14 - 2);
            var d = new Vector3(rng.NextSingle() - 0.5f, -rng.NextSingle(), rng.NextSingle() - 0.5f);
            yield return (o, d);
        }
    }

    /// <summary>
    /// Misses stay in the list, so an index stands for the same ray in every list. Points and
    /// normals are compared exactly, without tolerance.
    /// </summary>
    private static List<(bool, Vector3, Vector3)> Cast(Engine engine, bool sphere) =>
        Rays().Select(r =>
        {
            bool hit = sphere
                ? engine.Physics.SphereCast(r.origin, 0.3f, r.direction, out var h, 30f)
                : engine.Physics.Raycast(r.origin, r.direction, out h, 30f);
            return (hit, h.point, h.normal);
        }).ToList();

    [Fact]
    public void NoTreeIsBuiltUntilAQueryOrABodyReachesTheCollider()
    {
        using var t = new TestEngine();
        var near = AddChunk(t.Engine, Slab(0, 7, 0), name: "near");
        var far = AddChunk(t.Engine, Slab(0, 7, 0), new Vector3(400, 0, 0), "far");
        var crateSpot = AddChunk(t.Engine, Slab(0, 7, 0), new Vector3(0, 0, 400), "under the crate");
        t.Frames(3);
        Assert.False(near.treeBuilt);
        Assert.False(far.treeBuilt);
        // Bounds come without the tree: the broad phase needs only them.
        Assert.Equal(new Vector3(408, 1, 8), far.bounds.max, new Vector3Near(1e-3f));

        Assert.True(t.Engine.Physics.Raycast(new Vector3(4, 10, 4), -Vector3.UnitY, out var hit, 20f));
        Assert.Same(near.gameObject, hit.gameObject);
        Assert.True(near.treeBuilt);
        Assert.False(far.treeBuilt);
        Assert.False(crateSpot.treeBuilt);

        var crate = t.Engine.CreateObject("crate");
        // Half the box is 0.5, so it starts 0.1 above the slab's top and settles at y = 1.5. It
        // stands over the third chunk, which no ray has touched, so only the body can cause that
        // build.
        crate.transform.position = new Vector3(4, 1.6f, 404);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        t.Frames(30, 0.02f);
        Assert.True(crateSpot.treeBuilt);
        Assert.False(far.treeBuilt);
        Assert.Equal(1.5f, crate.transform.position.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATreeBuiltOnFirstNeedHitsWhatAnUpFrontTreeHits(bool sphere)
    {
        using var upFront = new TestEngine();
        var built = AddChunk(upFront.Engine, Hill());
        Assert.True(built.triangleCount > 0); // forces the build at hand-over time
        var expected = Cast(upFront.Engine, sphere);

        using var lazy = new TestEngine();
        AddChunk(lazy.Engine, Hill());
        Assert.Equal(expected, Cast(lazy.Engine, sphere));
        // Guards against a hollow pass in which both lists agree because every ray missed.
        Assert.Contains(expected, e => e.Item1);
    }

    [Fact]
    public void TreesBuiltOneAfterAnotherKeepTheirOwnTriangles()
    {
        // The build scratch is shared: a later, smaller build must not show through an earlier tree.
        using var t = new TestEngine();
        var hill = AddChunk(t.Engine, Hill());
        var expected = Cast(t.Engine, sphere: false);
        // The block is at least 88 units from any ray's origin and casts reach 30, so it cannot
        // change the expected hits itself.
        var block = AddChunk(t.Engine, new[] { (0, 0, 0) }, new Vector3(100, 0, 100), "block");
        // One cube has 6 faces of 2 triangles. Reading the count also forces the second build,
        // which has to happen before the hill is cast at again.
        Assert.Equal(12, block.triangleCount);
        Assert.Equal(expected, Cast(t.Engine, sphere: false));
        Assert.True(hill.treeBuilt);
    }

    [Fact]
    public void AMeshHandedOverAfterTheBuildIsWhatTheNextQueryHits()
    {
        using var t = new TestEngine();
        var chunk = AddChunk(t.Engine, Slab(0, 7, 0));
        var down = -Vector3.UnitY;
        Assert.True(t.Engine.Physics.Raycast(new Vector3(4, 10, 4), down, out var hit, 20f));
        Assert.Equal(1f, hit.point.Y);

        chunk.sharedMesh = Build(Slab(0, 7, 3));
        // Assigning a mesh drops the old tree at once, while the new one waits for the next query.
        // The hit then moves from height 1 to 4, the top of the slab at y = 3.
        Assert.False(chunk.treeBuilt);
        Assert.True(t.Engine.Physics.Raycast(new Vector3(4, 10, 4), down, out hit, 20f));
        Assert.Equal(4f, hit.point.Y);

        chunk.sharedMesh = new Mesh("empty");
        Assert.False(t.Engine.Physics.Raycast(new Vector3(4, 10, 4), down, out _, 20f));
    }

    [Fact]
    public void PastTheLimitTheTreeUsedLongestAgoGoesAndComesBackOnTheNextQuery()
    {
        using var t = new TestEngine();
        t.Engine.Physics.meshTreeLimit = 2;
        // Chunk i has its slab at y = i and thus its ground at i + 1, so the height returned by
        // Ground tells the chunks apart.
        var chunks = new[] { 0, 1, 2 }.Select(i => AddChunk(t.Engine, Slab(0, 7, i), new Vector3(100 * i, 0, 0), "c" + i)).ToArray();
        // Besides measuring, each call counts as a use of that chunk's tree and builds it if it is
        // missing, so the order of calls below decides which tree goes.
        float Ground(int i)
        {
            Assert.True(t.Engine.Physics.Raycast(new Vector3(100 * i + 4, 10, 4), -Vector3.UnitY, out var hit, 20f));
            Assert.Same(chunks[i].gameObject, hit.gameObject);
            return hit.point.Y;
        }

        Assert.Equal(new[] { 1f, 2f }, new[] { Ground(0), Ground(1) });
        t.Frames(2); // trees in use in this frame or the last are never let go
        Ground(0); // the first is now the more recent of the two
        Assert.Equal(3f, Ground(2));
        Assert.Equal(new[] { true, false, true }, chunks.Select(c => c.treeBuilt));
        t.Frames(2);
        Assert.Equal(2f, Ground(1)); // built again, and the same ground as before
        // Chunks 0 and 2 were last used in the same frame, but 0 was asked first, so it is the one
        // to go.
        Assert.Equal(new[] { false, true, true }, chunks.Select(c => c.treeBuilt));

        t.Engine.DestroyImmediate(chunks[2].gameObject);
        Assert.Equal(1, t.Engine.Physics.meshTreeCount);
    }

    [Theory]
    // the budget, chunks asked every frame, and chunks asked once at the start
    [InlineData(2, 5, 0)]
    [InlineData(2, 5, 4)]
    [InlineData(24, 60, 10)]
    [InlineData(1, 1, 3)]
    public void TheTreesOfEveryChunkInUseStayWhateverTheBudget(int limit, int inUse, int once)
    {
        using var t = new TestEngine();
        t.Engine.Physics.meshTreeLimit = limit;
        // The first inUse chunks are asked every frame, the rest only once before the loop. They
        // stand 20 apart and are 8 wide, so each ray meets a single chunk.
        var chunks = Enumerable.Range(0, inUse + once)
            .Select(i => AddChunk(t.Engine, Slab(0, 7, i % 5), new Vector3(20 * i, 0, 0), "c" + i)).ToArray();
        void Ask(int i) => Assert.True(t.Engine.Physics.Raycast(new Vector3(20 * i + 4, 10, 4), -Vector3.UnitY, out _, 20f));
        for (int i = inUse; i < chunks.Length; i++) Ask(i);
        // Several frames must pass so that the chunks asked once fall out of the protected current
        // and previous frames and can be released.
        for (int frame = 0; frame < 4; frame++)
        {
            t.Frames(1);
            for (int i = 0; i < inUse; i++)
            {
                Ask(i);
                // Asking one chunk never costs another in use its tree.
                for (int j = 0; j <= i; j++) Assert.True(chunks[j].treeBuilt, $"frame {frame}: chunk {j} lost its tree when chunk {i} was asked");
            }
        }
        // Past the chunks in use, no more trees than the budget are kept.
        Assert.Equal(Math.Max(limit, inUse), t.Engine.Physics.meshTreeCount);
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
