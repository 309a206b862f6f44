// Physics figures over a voxel landscape like the game's: 13 chunk meshes of rolling columns (built
// by the game's chunk mesher), 20 boxes resting on them and a player walking about.
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.World;

namespace Blockwright.Bench;

public static class PhysicsBench
{
    private const int ChunkSize = 16;
    private const float Step = 0.02f;

    [Benchmark("physics")]
    public static void Physics()
    {
        using var scene = new BenchScene();
        Measure.Run("physics_step", scene.StepAndWalk, runs: 300, warmup: 30);
        Console.WriteLine($"# {scene.Report()}");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) scene.StepAndWalk();
        Console.WriteLine($"# {(GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0:0.#} bytes allocated per step");
        Measure.Run("raycast", scene.AimRay, runs: 2000, warmup: 200);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) scene.AimRay();
        Console.WriteLine($"# {(GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0:0.#} bytes allocated per ray cast");
    }

    /// <summary>Harder cases than the game's usual frame: every box awake, and a chunk collider rebuild.</summary>
    [Benchmark("physics_more")]
    public static void PhysicsMore()
    {
        using var scene = new BenchScene();
        Measure.Run("physics_step_awake", scene.StepAndWalk, runs: 300, warmup: 30, setup: scene.WakeAll);
        var mesh = scene.CentreChunk.sharedMesh!;
        Console.WriteLine($"# chunk collider of {mesh.triangles.Length / 3} triangles");
        void Rebuild()
        {
            scene.CentreChunk.sharedMesh = mesh;
            _ = scene.CentreChunk.triangleCount; // forces the rebuild now
        }
        Measure.Run("mesh_collider_build", Rebuild, runs: 200, warmup: 20);
    }

    private sealed class BenchScene : IDisposable
    {
        private readonly string dataDir = Path.Combine(Path.GetTempPath(), "blockwright-bench-" + Guid.NewGuid().ToString("N"));
        private readonly Engine engine;
        private readonly CharacterController player;
        private readonly List<Rigidbody> boxes = new();
        private readonly Vector3[] aimDirections = new Vector3[64];
        private int walkStep;
        private int aimIndex;
        private readonly Vector3 home;
        public MeshCollider CentreChunk { get; }

        public BenchScene()
        {
            engine = new Engine(new EngineOptions { DataDir = dataDir, RandomSeed = 1, InMemoryPrefs = true, AdvertsEnabled = false });
            var grid = new BlockGrid(ChunkSize, 32, ChunkSize);
            var buffers = new ChunkMeshBuffers();
            MeshCollider? centre = null;
            int triangles = 0;
            for (int cx = -2; cx <= 2; cx++)
            for (int cz = -2; cz <= 2; cz++)
            {
                if (cx * cx + cz * cz > 4) continue; // the 13 chunks within two chunks of the player
                var chunk = engine.CreateObject($"{cx * ChunkSize} {cz * ChunkSize}");
                chunk.tag = "Chunk";
                chunk.transform.position = new Vector3(cx * ChunkSize, 0, cz * ChunkSize);
                var collider = chunk.AddComponent<MeshCollider>();
                collider.sharedMesh = BuildChunkMesh(cx * ChunkSize, cz * ChunkSize, grid, buffers);
                triangles += collider.sharedMesh.triangles.Length / 3;
                if (cx == 0 && cz == 0) centre = collider;
            }
            CentreChunk = centre!;
            Console.WriteLine($"# {engine.Physics.colliderCount} chunk colliders, {triangles} triangles");

            home = new Vector3(8.5f, Height(8, 8) + 1.05f, 8.5f);
            var playerObject = engine.CreateObject("player");
            playerObject.transform.position = home;
            player = playerObject.AddComponent<CharacterController>();
            player.radius = 0.4f;
            player.height = 1.8f;
            contacts = playerObject.AddComponent<ContactCounter>(); // the game's player listens to its contacts too
            player.center = new Vector3(0, -0.1f, 0);

            var rng = new Random(5);
            for (int i = 0; i < 20; i++)
            {
                int x = 2 + rng.Next(12), z = 2 + rng.Next(12);
                var crate = engine.CreateObject("crate" + i);
                crate.tag = "NPC";
                crate.transform.position = new Vector3(x + 0.5f, Height(x, z) + 2f + i * 0.1f, z + 0.5f);
                crate.transform.rotation = Euler.FromEuler(0, rng.Next(360), 0);
                crate.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.6f + 0.3f * rng.NextSingle(), 0.8f);
                var body = crate.AddComponent<Rigidbody>();
                body.mass = 5f;
                boxes.Add(body);
            }
            engine.Frame(Step); // sets the step length that the mover divides by
            for (int i = 0; i < 400; i++) engine.Physics.Step(Step);
            int asleep = boxes.Count(b => b.IsSleeping());
            Console.WriteLine($"# {asleep} of {boxes.Count} boxes asleep after settling");

            for (int i = 0; i < aimDirections.Length; i++)
            {
                float yaw = i * MathF.Tau / aimDirections.Length;
                const float pitch = 35f * MathF.PI / 180f; // looking down at the ground ahead
                aimDirections[i] = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
            }
        }

        /// <summary>Rolling hills: the height of column (x, z) in world cells.</summary>
        private static int Height(int x, int z) =>
            (int)(18f + 5f * MathF.Sin(x / 9f) + 4f * MathF.Cos(z / 7f) + 2.5f * MathF.Sin((x + z) / 4f));

        /// <summary>Columns of stone from y = 0 up to the height, meshed by the game's chunk mesher.</summary>
        private static Mesh BuildChunkMesh(int ox, int oz, BlockGrid grid, ChunkMeshBuffers into)
        {
            for (int x = 0; x < ChunkSize; x++)
            for (int z = 0; z < ChunkSize; z++)
            {
                int h = Height(ox + x, oz + z);
                for (int y = 0; y < grid.size_y; y++) grid.SetBlocks(x, y, z, (byte)(y < h ? 1 : 0));
            }
            ChunkMesher.Build(grid, StoneOnly, 1f, null, into);
            var mesh = new Mesh($"{ox} {oz}");
            mesh.SetData(into.solid.verts.Span, into.solid.uvs.Span, into.solid.tris.Span);
            return mesh;
        }

        // Block 1 is an opaque cube; nothing but the empty block exposes a face.
        private static readonly BlockClassTable StoneOnly = MakeStoneOnly();

        private static BlockClassTable MakeStoneOnly()
        {
            var table = new BlockClassTable();
            table.Fill(new byte[] { 0 }, new byte[] { 0 }, Array.Empty<byte>(), Array.Empty<byte>(), -1, Array.Empty<int[]>());
            return table;
        }

        /// <summary>One physics step and the player's move of that step: walking a wide loop at 5 units per second, held to the ground.</summary>
        public void StepAndWalk()
        {
            engine.Physics.Step(Step);
            // Loops of 10 units' radius among the boxes; sliding along block walls drifts the loop,
            // so the walk starts again from home every 600 steps.
            if (walkStep % 600 == 0) player.transform.position = home;
            float heading = walkStep++ * 0.01f;
            var motion = new Vector3(MathF.Sin(heading) * 5f, -10f, MathF.Cos(heading) * 5f) * Step;
            player.Move(motion);
            if (player.isGrounded) walkedGrounded++;
            if (player.transform.position.Y < -10f) player.transform.position = home;
        }

        public void AimRay()
        {
            var eye = player.transform.position + new Vector3(0, 0.7f, 0);
            var direction = aimDirections[aimIndex++ & (aimDirections.Length - 1)];
            engine.Physics.Raycast(eye, direction, out _, 50f);
        }

        public string Report() =>
            $"player at {player.transform.position} after {walkStep} steps ({walkedGrounded} grounded, {contacts.reports} contact reports), {boxes.Count(b => b.IsSleeping())} boxes asleep";

        private int walkedGrounded;
        private readonly ContactCounter contacts;

        public void WakeAll()
        {
            foreach (var b in boxes) b.WakeUp();
        }

        public void Dispose()
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private sealed class ContactCounter : Behaviour, IControllerColliderHitHandler
    {
        public int reports;
        public void OnControllerColliderHit(ControllerColliderHit hit) => reports++;
    }
}
