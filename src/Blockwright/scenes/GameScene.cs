using System.Numerics;
using Blockwright.Net;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Player;
using Blockwright.World;

namespace Blockwright.Scenes;

/// <summary>
/// Builds the "game" scene (the sun and its day clock, the player, the game object through <see cref="GameBuilder"/>,
/// the interface) and holds its configured values: terrain, streaming pace and radius, the chunk
/// template, the player. Behaviours never carry defaults of their own for these.
/// </summary>
public static class GameScene
{
    /// <summary>Wide chunks: the far view needs a few hundred of them, and the streamer makes one a frame.</summary>
    public const int ChunkEdge = 32;
    public const int AtlasTiles = 16;
    /// <summary>Radius (9 - 1) / 2 = 4 chunks = 128 blocks, the default view: 49 chunks in the disc.</summary>
    public const int ChunksByChunks = 9;
    /// <summary>
    /// Shorter than any frame, so a chunk appears every frame while the disc fills; the work of the
    /// next chunks is prepared ahead on another thread and each frame only takes one in.
    /// </summary>
    public const float SpawnPaceSecs = 0.005f;
    /// <summary>Entries of the spawn list prepared ahead on worker threads: a few frames' worth.</summary>
    public const int PrepareAhead = 6;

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

    /// <summary>The village voxel text, placed so the player, set down over the origin, lands on its square.</summary>
    public const string VillageAsset = "village.txt";
    public const int VillageOffX = -15;
    public const int VillageOffZ = -15;
    /// <summary>The template world used when there is no voxel text: a world data file and its objects file.</summary>
    public const string TemplateWorldAsset = "template_obdata.txt";
    public const string TemplateObjectsAsset = "template_npcdata.txt";

    public static void Build(Engine engine)
    {
        var atlas = AtlasPainter.Paint();

        var sun = engine.CreateObject("Sun");
        sun.transform.rotation = DayCycle.NoonRotation;
        var light = sun.AddComponent<Light>();
        light.intensity = 1f;

        var player = BuildPlayer(engine);
        var clock = sun.AddComponent<DayClock>();
        clock.sun = light;
        clock.sky_camera = player.GetComponentInChildren<Camera>();
        var game = GameBuilder.Build(engine, new WorldSettings { Player = player, Atlas = atlas });
        var view = game.Core.gameObject.AddComponent<ViewDistance>();
        view.streamer = game.Streamer;
        view.view_camera = player.GetComponentInChildren<Camera>();
        game.Core.gameObject.AddComponent<HorizonDistance>();
        GameInterface.Build(engine, game, atlas);
        var running = engine.Scene.FindIncludingInactive("pnl_running") ?? throw new InvalidOperationException("the interface has no running panel");
        var session = game.Core.GetComponent<NetSession>() ?? throw new InvalidOperationException("the game object has no session");
        SessionPresenceLink.For(session);
        PresenceScene.Build(engine, game, new Material("players", atlas, RenderQueue.Cutout), running, () => SessionPresenceLink.Of(session));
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
        player.AddComponent<PlayerBounds>();
        var eye = player.AddChild("MainCamera", new Vector3(0, 0.7f, 0));
        eye.SetActive(true);
        eye.tag = "MainCamera";
        var camera = eye.AddComponent<Camera>();
        eye.AddComponent<WaterView>();
        // The view distance setting moves the fog and the far plane with the streaming disc; these
        // are the default view's.
        (camera.fogStart, camera.fogEnd, camera.farClipPlane) = ViewDistance.Fog(ViewDistance.Default, ChunkEdge);
        camera.discFogStart = camera.fogStart;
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
