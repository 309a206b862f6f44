using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Scenes;

/// <summary>
/// The editing part of the game object: the object catalogue and its manager, builder mode with its
/// corner-marker template and quick-key blocks, and the aim cursor. Every value of these lives
/// here; <see cref="GameBuilder"/> puts them together, the interface binds the builder-mode switch.
/// </summary>
public static class EditingScene
{
    /// <summary>The most objects a world may ever have placed, loaded ones included.</summary>
    public const int ObjectsLimit = 200;
    /// <summary>The quick keys 1 to 6 of builder mode until the inventory sets its own: building blocks, not terrain.</summary>
    public static readonly string[] QuickBlocks = { "stone_bricks", "planks", "brick", "window", "cobblestone", "lamp" };
    /// <summary>The cursor is centred on its mesh, so it sits half a cell up from the aimed cell's corner.</summary>
    public static readonly Vector3 CursorAdjust = new(0.5f);
    public const float MarkerEdge = 1.04f;
    public const float CursorEdge = 1.01f;
    public const float CursorBar = 0.035f;
    public const float FrameBar = 0.045f;

    public sealed record Built(ObjectManager Objects, MyBuilder Builder);

    /// <summary>
    /// Call after the central object (with <see cref="GameCore"/> and <see cref="AddDelCubes"/>) is
    /// live, so the block catalogue is read. The interface gives the builder its crosshair.
    /// </summary>
    public static Built Build(Engine engine, GameCore core, AddDelCubes editor, Material thingMaterial, Texture atlas)
    {
        var objectsRoot = engine.CreateTemplate("ObjectManager");
        var objects = objectsRoot.AddComponent<ObjectManager>();
        objects.standalone_objects = BuildCatalogue(engine, thingMaterial, atlas);
        objects.objects_limit = ObjectsLimit;
        objects.objects_num = 0;
        objectsRoot.SetActive(true);
        engine.MakeLive(objectsRoot);

        var white = WhiteTexture();
        var markerMaterial = new Material("aim_marker", white, RenderQueue.Transparent)
        {
            color = new Color(1f, 0.85f, 0.2f, 0.4f),
            lit = false,
            doubleSided = true,
        };
        var cursorMaterial = new Material("aim_cursor", white, RenderQueue.Opaque) { color = new Color(0.1f, 0.1f, 0.1f), lit = false };

        var aimCube = engine.CreateTemplate("aim_cube");
        // No collider, so aiming rays pass through the markers to the blocks behind them.
        var markerRenderer = aimCube.AddComponent<MeshRenderer>();
        markerRenderer.mesh = MarkerMeshes.Cube("aim_cube", MarkerEdge);
        markerRenderer.material = markerMaterial;
        markerRenderer.castShadows = false;
        aimCube.AddComponent<AimCube>();

        var cursor = engine.CreateObject("aim_cursor");
        var cursorRenderer = cursor.AddComponent<MeshRenderer>();
        cursorRenderer.mesh = MarkerMeshes.WireCube("aim_cursor", CursorEdge, CursorBar);
        cursorRenderer.material = cursorMaterial;
        cursorRenderer.castShadows = false;

        // The frame of the box being marked: bright, unlit, without a collider.
        var frameMaterial = new Material("box_frame", white, RenderQueue.Opaque) { color = new Color(1f, 0.85f, 0.2f), lit = false };
        var frame = engine.CreateObject("box_frame");
        var frameRenderer = frame.AddComponent<MeshRenderer>();
        frameRenderer.mesh = MarkerMeshes.WireBox("box_frame", Vector3.One, FrameBar);
        frameRenderer.material = frameMaterial;
        frameRenderer.castShadows = false;
        frame.SetActive(false);

        var builderRoot = engine.CreateTemplate("MyBuilder");
        var builder = builderRoot.AddComponent<MyBuilder>();
        builder.edit_mode = false;
        builder.aim_cube = aimCube;
        builder.ray_length = editor.ray_length;
        for (int i = 0; i < QuickBlocks.Length; i++) builder.block_nums[i] = core.GetBlockIndex(QuickBlocks[i]);
        var aimCursor = builderRoot.AddComponent<AimCursor>();
        aimCursor.aim_object = cursor;
        aimCursor.adjust = CursorAdjust;
        builderRoot.AddComponent<ObjectKeys>();
        builderRoot.AddComponent<UndoKeys>();
        var boxFrame = builderRoot.AddComponent<BoxFrame>();
        boxFrame.frame = frame;
        boxFrame.thickness = FrameBar;
        builderRoot.SetActive(true);
        engine.MakeLive(builderRoot);

        return new Built(objects, builder);
    }

    /// <summary>
    /// The object catalogue, whose order gives the template numbers that save files keep: the
    /// placeable things first, then the characters, animals and vehicles. New templates join at the
    /// end, never before, so that saved numbers keep naming the same templates.
    /// </summary>
    public static List<SceneObject> BuildCatalogue(Engine engine, Material material, Texture atlas) =>
    [
        .. Things(engine, material, atlas),
        .. LivingCatalogue.Build(engine, material, atlas),
    ];

    private static List<SceneObject> Things(Engine engine, Material material, Texture atlas) => new()
    {
        Thing(engine, "crate", ThingModels.Crate(), 10f, material, atlas),
        Thing(engine, "barrel", ThingModels.Barrel(), 15f, material, atlas),
        Thing(engine, "lamp", ThingModels.StreetLamp(), 8f, material, atlas),
        Thing(engine, "bench", ThingModels.Bench(), 12f, material, atlas),
        Thing(engine, "chest", ThingModels.Chest(), 14f, material, atlas),
    };

    /// <summary>A placeable thing: its mesh on the root, a box collider around it, a rigid body, its keeper in the world, the "NPC" tag and its picture.</summary>
    public static SceneObject Thing(Engine engine, string name, Mesh mesh, float mass, Material material, Texture atlas)
    {
        var template = engine.CreateTemplate(name);
        template.tag = "NPC";
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
        // The collider lies in the object's own frame, which is the mesh's model frame.
        var box = template.AddComponent<BoxCollider>();
        box.center = mesh.bounds.center;
        box.size = mesh.bounds.size;
        template.AddComponent<Rigidbody>().mass = mass;
        template.AddComponent<KeepInWorld>();
        var marker = template.AddComponent<StandaloneObject>();
        marker.npc = false;
        marker.img = ModelIcon.Render(mesh, atlas);
        return template;
    }

    private static Texture WhiteTexture()
    {
        var t = new Texture("white", 2, 2);
        for (int y = 0; y < 2; y++)
        for (int x = 0; x < 2; x++)
            t.SetPixel(x, y, 255, 255, 255, 255);
        t.MarkChanged();
        return t;
    }
}
