using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Net;
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.UI;
using Blockwright.World;

namespace Blockwright.Scenes;

/// <summary>
/// Builds the game object, the one way: the central object "GameCore" (core, editor, streamer, the
/// shape meshes, saves and structures), the "Chunks" parent and the chunk template, and, when the settings ask for
/// editing, the object catalogue and builder mode. The game scene, the test fixtures and the bench
/// all build it here and only choose the <see cref="WorldSettings"/>.
/// </summary>
public static class GameBuilder
{
    /// <summary>What the scene, fixtures and bench reach into; editing is null when the settings leave it out.</summary>
    public sealed record Parts(GameCore Core, AddDelCubes Editor, ChunkManager Streamer, Saves Saves, SceneObject ChunkTemplate, EditingScene.Built? Editing);

    public static Parts Build(Engine engine, WorldSettings settings)
    {
        var atlas = settings.Atlas;
        // Leaves and windows have alpha holes and the shaped blocks' boxes are fully clear: cut-out, not opaque.
        var chunkMaterial = new Material("chunk", atlas, RenderQueue.Cutout);
        // The water mesh carries an up- and a down-facing quad per surface, so one side each is
        // drawn: seen from above or from below, the surface is blended once.
        var waterMaterial = new Material("water", atlas, RenderQueue.Transparent) { color = new Color(1f, 1f, 1f, 1f) };
        var plantMaterial = new Material("plants", atlas, RenderQueue.Cutout) { doubleSided = true };
        var inventoryMaterial = new Material("inventory", atlas, RenderQueue.Cutout) { lit = false };

        var chunks = engine.CreateObject("Chunks");
        var chunkTemplate = GameScene.BuildChunkTemplate(engine, chunkMaterial, waterMaterial, plantMaterial);

        var root = engine.CreateTemplate("GameCore");
        var core = root.AddComponent<GameCore>();
        root.AddComponent<EditorKeys>();
        core.uvfile = TextAssets.Load("atlas.txt");
        core.inventory_material = inventoryMaterial;
        core.player = settings.Player;
        ApplyWorld(core, settings);

        var editor = root.AddComponent<AddDelCubes>();
        editor.ray_length = settings.RayLength;
        editor.add_distance = settings.AddDistance;
        editor.force = settings.Force;

        root.AddComponent<DryStart>();
        var streamer = root.AddComponent<ChunkManager>();
        streamer.player = settings.Player;
        streamer.chunk_template = chunkTemplate;
        streamer.chunks_transform = chunks;
        streamer.spawn_pace_secs = settings.SpawnPaceSecs;
        streamer.chunks_by_chunks = settings.ChunksByChunks;
        streamer.prepare_ahead = settings.PrepareAhead;

        var shapes = root.AddComponent<SingleBlocks>();
        shapes.meshes = ShapeMeshes.BuildAll(GameScene.AtlasTiles);

        var saves = root.AddComponent<Saves>();
        // After the saves, which fade Continue before the world list makes it usable again.
        root.AddComponent<WorldList>();
        root.AddComponent<Autosave>();
        // Does nothing until the world is opened to the network or one is joined.
        root.AddComponent<NetSession>();
        AddStructures(root);

        // Live before the editing parts, which read the block catalogue the core has just parsed.
        root.SetActive(true);
        engine.MakeLive(root);

        EditingScene.Built? editing = null;
        if (settings.Editing)
        {
            var pictures = atlas ?? throw new InvalidOperationException("the object catalogue needs the atlas for its pictures");
            editing = EditingScene.Build(engine, core, editor, chunkMaterial, pictures);
        }
        return new Parts(core, editor, streamer, saves, chunkTemplate, editing);
    }

    /// <summary>The prebuilt structures: the village, and the template world behind it.</summary>
    private static Structures AddStructures(SceneObject root)
    {
        var structures = root.AddComponent<Structures>();
        structures.qef_u_data_file = TextAssets.Load(GameScene.VillageAsset);
        structures.changes_data_file = TextAssets.Load(GameScene.TemplateWorldAsset);
        structures.npc_data_file = TextAssets.Load(GameScene.TemplateObjectsAsset);
        structures.x_off = GameScene.VillageOffX;
        structures.z_off = GameScene.VillageOffZ;
        return structures;
    }

    /// <summary>The world settings of a running game, with the chunk edge and seed chosen.</summary>
    private static void ApplyWorld(GameCore core, WorldSettings settings)
    {
        core.uvsize = GameScene.AtlasTiles;
        core.chunk_x_size = settings.ChunkEdge;
        core.chunk_z_size = settings.ChunkEdge;
        core.chunk_y_size = 100;
        core.height_scale = GameScene.HeightScale;
        core.detail_scale = GameScene.DetailScale;
        core.base_y = GameScene.BaseY;
        core.level_snow = GameScene.LevelSnow;
        core.level_grass = GameScene.LevelGrass;
        core.level_water = GameScene.LevelWater;
        core.flat_center = false;
        core.flat_center_size = 2;
        core.flat_center_height = 20;
        core.flat_center_override = false;
        core.seed = settings.Seed;
    }
}
