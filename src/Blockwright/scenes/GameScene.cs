using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Player;
using Blockwright.World;

namespace Blockwright.Scenes;

/// <summary>
/// Builds the "game" scene and holds every configured value of it: world settings, streaming pace
/// and radius, the chunk template, materials, the player and the sun. Behaviours never carry
/// defaults of their own for these.
/// </summary>
public static class GameScene
{
    public const int ChunkEdge = 16;
    public const int AtlasTiles = 16;
    /// <summary>Radius (9 - 1) / 2 = 4 chunks = 64 blocks: 49 chunks in the disc.</summary>
    public const int ChunksByChunks = 9;
    /// <summary>One chunk per interval: the 49-chunk disc stands within about 1.6 s of a start.</summary>
    public const float SpawnPaceSecs = 0.02f;

    // Terrain: gentle hills (a step of one cell between neighbouring columns almost everywhere) from
    // the floor up to about 36, so the player, set down at 40, never starts inside a hill. Snow caps
    // above 24, sand below 10 with lakes up to 8, and every one of those within the streamed disc
    // around the origin for all the seeds we sampled.
    public const float HeightScale = 48f;
    public const float DetailScale = 45f;
    public const int BaseY = -8;
    public const int LevelSnow = 24;
    public const int LevelGrass = 10;
    public const int LevelWater = 9;

    public static readonly Vector3 PlayerStart = new(0, 40, 0);

    /// <summary>The world settings of a running game, applied to a <see cref="GameCore"/>.</summary>
    public static void ConfigureWorld(GameCore core)
    {
        core.uvsize = AtlasTiles;
        core.chunk_x_size = ChunkEdge;
        core.chunk_z_size = ChunkEdge;
        core.chunk_y_size = 100;
        core.height_scale = HeightScale;
        core.detail_scale = DetailScale;
        core.base_y = BaseY;
        core.level_snow = LevelSnow;
        core.level_grass = LevelGrass;
        core.level_water = LevelWater;
        core.flat_center = false;
        core.flat_center_size = 2;
        core.flat_center_height = 20;
        core.flat_center_override = false;
        core.seed = 0;
    }

    public static void Build(Engine engine)
    {
        var atlas = AtlasPainter.Paint();
        // Leaves and windows have alpha holes and the shaped blocks' boxes are fully clear: cut-out, not opaque.
        var chunkMaterial = new Material("chunk", atlas, RenderQueue.Cutout);
        // The water mesh carries an up- and a down-facing quad per surface, so one side each is
        // drawn: seen from above or from below, the surface is blended once.
        var waterMaterial = new Material("water", atlas, RenderQueue.Transparent)
        {
            color = new Color(1f, 1f, 1f, 1f),
        };
        var plantMaterial = new Material("plants", atlas, RenderQueue.Cutout) { doubleSided = true };
        var inventoryMaterial = new Material("inventory", atlas, RenderQueue.Cutout) { lit = false };

        var sun = engine.CreateObject("Sun");
        sun.transform.rotation = Euler.FromEuler(50f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 1f;

        var player = BuildPlayer(engine);
        var chunks = engine.CreateObject("Chunks");
        var chunkTemplate = BuildChunkTemplate(engine, chunkMaterial, waterMaterial, plantMaterial);

        var root = engine.CreateTemplate("GameCore");
        var core = root.AddComponent<GameCore>();
        core.uvfile = TextAssets.Load("atlas.txt");
        core.inventory_material = inventoryMaterial;
        core.player = player;
        ConfigureWorld(core);

        var editor = root.AddComponent<AddDelCubes>();
        editor.ray_length = 8f;
        editor.add_distance = 1.2f;
        editor.force = 10f;

        var streamer = root.AddComponent<ChunkManager>();
        streamer.player = player;
        streamer.chunk_template = chunkTemplate;
        streamer.chunks_transform = chunks;
        streamer.spawn_pace_secs = SpawnPaceSecs;
        streamer.chunks_by_chunks = ChunksByChunks;

        var shapes = root.AddComponent<SingleBlocks>();
        shapes.meshes = ShapeMeshes.BuildAll(AtlasTiles);

        root.SetActive(true);
        engine.MakeLive(root);

        var ui = GameInterface.Build(engine, core, editor, atlas);
        EditingScene.Build(engine, core, editor, chunkMaterial, atlas, ui);
        DesktopInterface.Build(engine, core, ui);
    }

    private static SceneObject BuildPlayer(Engine engine)
    {
        var player = PlayerTemplate(engine);
        player.SetActive(true);
        engine.MakeLive(player);
        return player;
    }

    /// <summary>The player as configured: capsule, controller and the main camera at eye height.</summary>
    public static SceneObject PlayerTemplate(Engine engine)
    {
        var player = engine.CreateTemplate("Player");
        player.transform.position = PlayerStart;
        // The object's position is the capsule's centre: feet 0.9 below, eyes 0.7 above.
        var capsule = player.AddComponent<CharacterController>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.stepOffset = 0.3f;
        var controller = player.AddComponent<FPController>();
        controller.m_IsWalking = true;
        controller.m_WalkSpeed = 4.5f;
        controller.m_RunSpeed = 9f;
        // Rises 1.4 cells at gravity × 2: a jump clears a one-block step.
        controller.m_JumpSpeed = 7.4f;
        controller.m_StickToGroundForce = 10f;
        controller.m_GravityMultiplier = 2f;
        var eye = player.AddChild("MainCamera", new Vector3(0, 0.7f, 0));
        eye.SetActive(true);
        eye.tag = "MainCamera";
        var camera = eye.AddComponent<Camera>();
        // The fog closes in before the edge of the 64-block streaming disc.
        camera.fogStart = 30f;
        camera.fogEnd = 62f;
        camera.farClipPlane = 200f;
        return player;
    }

    /// <summary>The chunk template: tagged "Chunk", drawn and collided by its own mesh, water and plants on two children.</summary>
    public static SceneObject BuildChunkTemplate(Engine engine, Material solid, Material water, Material plants)
    {
        var template = engine.CreateTemplate("Chunk");
        template.tag = "Chunk";
        template.AddComponent<MeshRenderer>().material = solid;
        template.AddComponent<MeshCollider>();
        var chunk = template.AddComponent<Chunk>();

        var waterChild = template.AddChild("water");
        waterChild.SetActive(true);
        waterChild.tag = "ChunkTransparent";
        var waterRenderer = waterChild.AddComponent<MeshRenderer>();
        waterRenderer.material = water;
        waterRenderer.castShadows = false;

        var plantChild = template.AddChild("other_transparent");
        plantChild.SetActive(true);
        plantChild.tag = "ChunkTransparent";
        plantChild.AddComponent<MeshRenderer>().material = plants;

        chunk.water = waterChild;
        chunk.other_transparent = plantChild;
        return template;
    }
}
