// The broad phase must never change an answer: every query through it is held against the plain walk
// over all colliders, in a world that keeps changing under it (things moved, turned, resized, parked
// under a moving parent, switched off and on, destroyed, made anew, and chunks re-meshed).
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;
using static Blockwright.Tests.Platform.Physics.BlockMeshFixture;

namespace Blockwright.Tests.Platform.Physics;

/// <summary>
/// The plain walk serves as the yardstick in two ways: one world is asked the same question with
/// useBroadPhase on and then off, and two worlds built alike are run one in each mode. The other
/// tests check known answers at negative coordinates and how many columns stay listed. The random
/// generators have fixed seeds, so a failure comes back on the next run.
/// </summary>
public class BroadPhaseTests
{
    /// <summary>
    /// The changing world of the random test: six chunks, a wide ground and forty things to begin
    /// with. Building, changing and querying draw from one seeded generator, so adding or removing
    /// a single draw shifts whatever follows it.
    /// </summary>
    private sealed class Crowd
    {
        public readonly Engine engine;
        public readonly Random rng;
        /// <summary>
        /// Holds live things only. Change drops the destroyed ones and adds one in the same step,
        /// so the list never runs empty and a random index into it is valid.
        /// </summary>
        public readonly List<SceneObject> things = new();
        public readonly List<MeshCollider> chunks = new();

        public Crowd(Engine engine, int seed)
        {
            this.engine = engine;
            rng = new Random(seed);
            for (int i = 0; i < 6; i++)
            {
                var chunk = AddChunk(engine, RandomCells(), new Vector3(Next(-40, 30), Next(-4, 4), Next(-40, 30)), "chunk" + i);
                chunks.Add(chunk);
            }
            // A turned and scaled chunk, and a ground box too wide to list column by column.
            chunks[0].transform.rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f);
            chunks[0].transform.localScale = new Vector3(1.5f, 0.8f, 1.2f);
            var ground = engine.CreateObject("ground");
            // Lies below the heights at which things and chunks are first placed, so a long ray
            // straight down that misses them still has something to meet.
            ground.transform.position = new Vector3(0, -30, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(2000, 1, 2000);
            for (int i = 0; i < 40; i++) things.Add(NewThing(i));
        }

        /// <summary>
        /// Stretches a draw from 0 to 1 over the range: with a draw of 0.5, Next(-40, 30) gives -5.
        /// </summary>
        public float Next(float min, float max) => min + (float)rng.NextDouble() * (max - min);

        public Vector3 Anywhere() => new(Next(-50, 50), Next(-10, 20), Next(-50, 50));

        /// <summary>
        /// One to 29 cells within 12 by 6 by 12. Repeats may occur and fall away in Build, which
        /// puts the cells in a set. The list is filled at once rather than yielded, so the draws
        /// happen here, once, however often the result is walked.
        /// </summary>
        public IEnumerable<(int, int, int)> RandomCells()
        {
            var cells = new List<(int, int, int)>();
            int n = rng.Next(1, 30);
            for (int i = 0; i < n; i++) cells.Add((rng.Next(0, 12), rng.Next(0, 6), rng.Next(0, 12)));
            return cells;
        }

        public SceneObject NewThing(int i)
        {
            var o = engine.CreateObject("thing" + i);
            o.transform.position = Anywhere();
            switch (rng.Next(4))
            {
                case 0:
                    o.AddComponent<BoxCollider>().size = new Vector3(Next(0.2f, 3), Next(0.2f, 3), Next(0.2f, 3));
                    o.transform.rotation = Quaternion.CreateFromYawPitchRoll(Next(0, 6), Next(0, 6), 0);
                    break;
                case 1:
                    var capsule = o.AddComponent<CapsuleCollider>();
                    capsule.radius = Next(0.2f, 1);
                    capsule.height = Next(0.5f, 4);
                    break;
                case 2:
                    var mover = o.AddComponent<CharacterController>();
                    mover.radius = Next(0.2f, 0.6f);
                    o.AddComponent<BoxCollider>().center = new Vector3(0, 0.5f, 0); // a character carries both
                    break;
                default:
                    // Triggers and a second layer give the queries' trigger and layer arguments
                    // something to decide on.
                    o.AddComponent<BoxCollider>().isTrigger = rng.Next(2) == 0;
                    o.layer = rng.Next(2) == 0 ? 2 : 0;
                    break;
            }
            return o;
        }

        /// <summary>
        /// Makes one of eleven equally likely changes. The first nine act on the thing drawn here,
        /// the last two on a chunk drawn separately, so a round can alter shapes, places, parents
        /// or meshes.
        /// </summary>
        public void Change()
        {
            var o = things[rng.Next(things.Count)];
            switch (rng.Next(11))
            {
                case 0: o.transform.position = Anywhere(); break;
                case 1: o.transform.position += new Vector3(Next(-1, 1), Next(-1, 1), Next(-1, 1)); break;
                case 2: o.transform.rotation = Quaternion.CreateFromYawPitchRoll(Next(0, 6), Next(0, 6), Next(0, 6)); break;
                case 3:
                    var shapes = new List<Collider>();
                    // A character carries two shapes, so each collider found on the object is
                    // resized or shifted, not just the first.
                    o.GetComponents(shapes);
                    foreach (var c in shapes)
                        switch (c)
                        {
                            case BoxCollider b: b.size = new Vector3(Next(0.2f, 5), Next(0.2f, 5), Next(0.2f, 5)); break;
                            case CapsuleCollider k: k.height = Next(0.5f, 6); break;
                            case CharacterController m: m.center = new Vector3(0, Next(-1, 1), 0); break;
                        }
                    break;
                case 4:
                    // Switching one collider leaves a character's other one as it was, so the two
                    // must be tracked apart although they share an object.
                    var first = o.GetComponent<Collider>();
                    if (first != null) first.enabled = !first.enabled;
                    break;
                case 5: o.SetActive(!o.activeSelf); break;
                case 6:
                    // Parked under another thing, which then moves and carries it along.
                    var parent = things[rng.Next(things.Count)];
                    // Refused when the new parent is the thing itself or hangs somewhere below it,
                    // since that would close a loop in the tree. The parent moves in either case.
                    if (parent != o && !IsWithin(parent.transform, o.transform)) o.transform.SetParent(parent.transform, true);
                    parent.transform.position += new Vector3(Next(-6, 6), 0, Next(-6, 6));
                    break;
                case 7: o.transform.SetParent(null, true); break;
                case 8:
                {
                    // Read before the removal, which shifts the list. It serves just to name the
                    // newcomer: index 7 gives "thing1007".
                    int i = things.IndexOf(o);
                    engine.DestroyImmediate(o);
                    // Children went with it: drop every destroyed thing, then make a new one in its place.
                    things.RemoveAll(x => x.IsDestroyed);
                    things.Add(NewThing(1000 + i));
                    break;
                }
                case 9:
                    // The collider gets a new mesh object here; the next case keeps the object and
                    // alters its vertices.
                    chunks[rng.Next(chunks.Count)].sharedMesh = Build(RandomCells());
                    break;
                default:
                {
                    // A mesh changed in place, as a chunk edit that keeps its mesh object does.
                    var mesh = chunks[rng.Next(chunks.Count)].sharedMesh!;
                    var lift = new Vector3(0, Next(-2, 2), Next(-2, 2));
                    // The mesh reference stays the same, so comparing references would show no
                    // change; MarkChanged is what announces it. Lifts from several rounds add up,
                    // and x is left alone.
                    for (int v = 0; v < mesh.vertices.Length; v++) mesh.vertices[v] += lift;
                    mesh.MarkChanged();
                    break;
                }
            }
        }

        /// <summary>
        /// Climbs from t towards the top. It starts at t itself, so a transform counts as within
        /// itself.
        /// </summary>
        private static bool IsWithin(Transform t, Transform root)
        {
            for (var p = t; p != null; p = p.Parent)
                if (p == root) return true;
            return false;
        }
    }

    private static void AssertSameHit(string what, bool broad, RaycastHit a, bool plain, RaycastHit b)
    {
        // Compared exactly, with no tolerance: the broad phase may narrow down which colliders are
        // tried, not alter the result. The hit's fields are compared after a miss too, which is
        // why the message allows for a null collider.
        bool same = broad == plain && a.collider == b.collider && a.point == b.point && a.normal == b.normal && a.distance == b.distance;
        Assert.True(same, $"{what}: broad phase {broad} {a.collider?.gameObject.name} {a.point} {a.distance}, plain walk {plain} {b.collider?.gameObject.name} {b.point} {b.distance}");
    }

    /// <summary>
    /// A lone box just below zero, across a column edge and far out: column numbers round down
    /// (−3 lies in column −1), or the listed columns and the ray's clip to them disagree.
    /// </summary>
    [Theory]
    [InlineData(-3f, -3f)]
    [InlineData(-0.5f, -7.5f)]
    [InlineData(-4f, 2f)]
    [InlineData(-13.2f, -21.7f)]
    public void QueriesAtNegativeCoordinatesFindWhatIsThere(float x, float z)
    {
        using var t = new TestEngine();
        var box = t.Engine.CreateObject("box");
        box.transform.position = new Vector3(x, 0, z);
        var collider = box.AddComponent<BoxCollider>();
        var physics = t.Engine.Physics;
        var above = new Vector3(x, 10, z);
        Assert.True(physics.Raycast(above, -Vector3.UnitY, out var ray, 20f) && ray.collider == collider, "a ray straight down");
        // Aimed at the box's centre, about 13.1 away, from 6 further along x and z. With x at -3
        // it starts at 3 and crosses zero on the way.
        Assert.True(physics.Raycast(above + new Vector3(6, 0, 6), Vector3.Normalize(new Vector3(-6, -10, -6)), out var slant, 30f) && slant.collider == collider, "a slanting ray");
        Assert.True(physics.SphereCast(above, 0.2f, -Vector3.UnitY, out var cast, 20f) && cast.collider == collider, "a sphere cast");
        // The sphere spans heights 0.4 to 1.0, so it has to dip into the top of the box.
        Assert.True(physics.CheckSphere(new Vector3(x, 0.7f, z), 0.3f), "an overlap");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void EveryQueryAnswersAsThePlainWalkWhileTheWorldChanges(int seed)
    {
        using var t = new TestEngine();
        var physics = t.Engine.Physics;
        var crowd = new Crowd(t.Engine, seed);
        var rng = crowd.rng;

        for (int round = 0; round < 150; round++)
        {
            // Draws once, for one to three changes, so several can pile up before the next query.
            for (int k = rng.Next(1, 4); k > 0; k--) crowd.Change();
            for (int q = 0; q < 12; q++)
            {
                var origin = crowd.Anywhere() + new Vector3(0, 10, 0);
                // About a quarter go straight down and so never leave their column; the rest head
                // for a random point and usually cross many.
                var direction = rng.Next(4) == 0 ? -Vector3.UnitY : Vector3.Normalize(crowd.Anywhere() - origin);
                // A third of the casts have no end, so the walk over columns has to stop by some
                // other bound than the reach.
                float reach = rng.Next(3) == 0 ? float.PositiveInfinity : crowd.Next(1, 120);
                float radius = crowd.Next(0.05f, 1.5f);
                int layers = rng.Next(2) == 0 ? PhysicsWorld.DefaultRaycastLayers : PhysicsWorld.AllLayers;
                bool triggers = rng.Next(2) == 0;
                var probe = origin + direction * crowd.Next(0, 30);
                // The broad phase asks first, so nothing the plain walk re-reads can cover for it.
                physics.useBroadPhase = true;
                bool rayB = physics.Raycast(origin, direction, out var rayHitB, reach, layers, triggers);
                bool castB = physics.SphereCast(origin, radius, direction, out var castHitB, reach, layers, triggers);
                bool overlapB = physics.CheckSphere(probe, radius * 2, layers, triggers);
                physics.useBroadPhase = false;
                bool rayP = physics.Raycast(origin, direction, out var rayHitP, reach, layers, triggers);
                bool castP = physics.SphereCast(origin, radius, direction, out var castHitP, reach, layers, triggers);
                bool overlapP = physics.CheckSphere(probe, radius * 2, layers, triggers);
                // Back on before the next round, so the changes are made while the broad phase is
                // in use.
                physics.useBroadPhase = true;

                // Round and query number, together with the seed, point to the one failing query.
                AssertSameHit($"ray {round}/{q}", rayB, rayHitB, rayP, rayHitP);
                AssertSameHit($"sphere cast {round}/{q}", castB, castHitB, castP, castHitP);
                Assert.True(overlapB == overlapP, $"overlap {round}/{q}: broad phase {overlapB}, plain walk {overlapP}");
            }
        }
    }

    /// <summary>
    /// Movers and bodies: two identical worlds, one with the broad phase and one walking every collider,
    /// run the same frames of walking characters (each carrying a box, which wakes the crates it
    /// brushes), falling, colliding and sleeping crates and a floor that loses blocks, and end exactly alike.
    /// </summary>
    [Fact]
    public void MoversAndBodiesMoveAsWithThePlainWalk()
    {
        // Index 0 takes the end positions with the broad phase, index 1 those of the plain walk.
        var ends = new List<Vector3>[2];
        for (int pass = 0; pass < 2; pass++)
        {
            using var t = new TestEngine();
            t.Engine.Physics.useBroadPhase = pass == 0;
            // Made anew with the same seed in each pass, so both worlds get the same places and
            // the same walking directions.
            var rng = new Random(7);
            var floor = AddChunk(t.Engine, Slab(-12, 12, 0), new Vector3(0, 0, 0));
            AddChunk(t.Engine, new[] { (0, 1, 0), (1, 1, 0), (4, 1, 4), (4, 2, 4), (-6, 1, 3) });
            var movers = new List<CharacterController>();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 24; i++)
            {
                var o = t.Engine.CreateObject("mover" + i);
                o.transform.position = new Vector3(rng.Next(-10, 10) + 0.5f, 2.2f, rng.Next(-10, 10) + 0.5f);
                var mover = o.AddComponent<CharacterController>();
                mover.radius = 0.3f;
                mover.height = 1.6f;
                o.AddComponent<BoxCollider>().size = new Vector3(0.7f, 1.6f, 0.7f);
                movers.Add(mover);
            }
            for (int i = 0; i < 12; i++)
            {
                var o = t.Engine.CreateObject("crate" + i);
                // Heights run from 3 to 10.7 in steps of 0.7, so the crates come down one after
                // another and can land on each other.
                o.transform.position = new Vector3(rng.Next(-6, 6) + 0.3f, 3f + i * 0.7f, rng.Next(-6, 6) + 0.6f);
                o.AddComponent<BoxCollider>();
                bodies.Add(o.AddComponent<Rigidbody>());
            }
            int asleep = 0;
            for (int frame = 0; frame < 400; frame++)
            {
                // Quiet at first, so the crates settle and sleep; then the crowd walks among them.
                foreach (var m in movers)
                    if (!m.gameObject.IsDestroyed && frame > 150)
                        m.SimpleMove(new Vector3((float)rng.NextDouble() * 4 - 2, 0, (float)rng.NextDouble() * 4 - 2));
                // Read before this frame runs, and walking starts at frame 151, so no mover has
                // yet been told to walk.
                if (frame == 150) asleep = bodies.Count(b => b.IsSleeping());
                // From here the crowded world loses things in three ways: an object destroyed, a
                // collider switched off, and later a floor mesh swapped.
                if (frame == 200) t.Engine.DestroyImmediate(movers[3].gameObject);
                // Unlike the destroyed one, this mover is still told to walk, and its position
                // still counts at the end.
                if (frame == 220) movers[5].enabled = false;
                // Keeps cells with x or z above zero, which takes out the corner where both run
                // from -12 to 0: 169 of the 625 blocks.
                if (frame == 300) floor.sharedMesh = Build(Slab(-12, 12, 0).Where(c => c.Item1 > 0 || c.Item3 > 0));
                t.Frames(1, 0.02f);
            }
            // More than half of the twelve crates must be asleep, or the run would say little
            // about waking them.
            Assert.True(asleep > 6, $"{asleep} crates asleep before the crowd walks");
            ends[pass] = movers.Where(m => !m.gameObject.IsDestroyed).Select(m => m.transform.position)
                .Concat(bodies.Select(b => b.transform.position)).ToList();
        }
        // Exact and in order, 23 movers and then 12 crates: a tiny difference in one frame would
        // grow over the 400.
        Assert.Equal(ends[1], ends[0]);
    }

    [Theory]
    [InlineData("a box carried along", 2000)]
    [InlineData("a jumping mover", 2000)]
    [InlineData("things made and destroyed", 500)]
    [InlineData("a body that falls asleep and is moved", 300)]
    public void AColumnIsDroppedWhenItsLastColliderLeavesIt(string what, int times)
    {
        using var t = new TestEngine();
        var physics = t.Engine.Physics;
        var o = t.Engine.CreateObject(what);
        switch (what)
        {
            case "a box carried along":
                o.AddComponent<BoxCollider>();
                for (int i = 0; i < times; i++)
                {
                    // Each stop lies 5 further along x, with z cycling through seven rows, so the
                    // box leaves a long trail of places behind.
                    o.transform.position = new Vector3(i * 5f, 0, (i % 7) * 9f);
                    // A query at each stop gives the broad phase occasion to list the box there;
                    // with none, the places between might never be listed and nothing would need
                    // dropping.
                    physics.Raycast(o.transform.position + Vector3.UnitY * 5, -Vector3.UnitY, out _, 10f);
                }
                break;
            case "a jumping mover":
                var mover = o.AddComponent<CharacterController>();
                // Up 2 and down 2 by turns while going 3 along x, so the mover keeps entering new
                // columns at changing heights.
                for (int i = 0; i < times; i++) mover.Move(new Vector3(3f, (i % 2 == 0 ? 1 : -1) * 2f, 1f));
                break;
            case "things made and destroyed":
                for (int i = 0; i < times; i++)
                {
                    var thing = t.Engine.CreateObject("thing");
                    thing.transform.position = new Vector3(i * 8f, 0, -i * 8f);
                    thing.AddComponent<BoxCollider>();
                    physics.Raycast(thing.transform.position + Vector3.UnitY * 5, -Vector3.UnitY, out _, 10f);
                    // Destroyed right after being listed. The object o has no collider in this
                    // case, so no columns at all may be left, which the range below allows.
                    t.Engine.DestroyImmediate(thing);
                }
                break;
            default:
                o.AddComponent<BoxCollider>();
                var body = o.AddComponent<Rigidbody>();
                // Without gravity the body stays where it is put, so the distance travelled comes
                // from the moves below.
                body.useGravity = false;
                for (int i = 0; i < times; i++)
                {
                    // Put to sleep again on each turn, so the move happens to a sleeping body, and
                    // the step after it lets physics take notice.
                    body.Sleep();
                    o.transform.position = new Vector3(-i * 6f, 0, i * 6f);
                    physics.Step(0.02f);
                }
                break;
        }
        // One last query after the last change, so the count below is not taken with a move still
        // waiting to be noticed.
        physics.Raycast(o.transform.position + Vector3.UnitY * 5, -Vector3.UnitY, out _, 10f);
        // Only where the collider (and a sleeping body's waking area) stands now: a few columns, never its trail.
        Assert.InRange(physics.broadPhaseColumns, 0, 8);
    }
}
