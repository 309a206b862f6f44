// A small hand-built scene for checking the renderer and the atlas without the game (--debug-scene).
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.UI;
using Blockwright.World;

namespace Blockwright.Desktop;

/// <summary>
/// Rolling hills with a pond, a tree, plants, and a row showing every painted atlas tile as a cube.
/// The land is a block grid meshed by the game's own chunk mesher, so winding, tile orientation,
/// cut-out alpha and blending look here as they will in the world.
/// </summary>
public static class DebugScene
{
    private const int Size = 40, Height = 16, WaterLevel = 4;

    // Block ids of this little grid; their tiles come from the atlas table by name.
    private const byte Grass = 1, Dirt = 2, Stone = 3, Sand = 4, Snow = 5, Trunk = 6, Leaves = 7, Water = 8, FirstPlant = 9, FirstTile = 13;
    private static readonly string[] BlockNames = ["grass", "dirt", "stone", "sand", "snow", "trunk", "leaves", "water", "plant_1", "plant_2", "plant_3", "plant_4"];

    public static void Install(Engine engine)
    {
        engine.RegisterScene("debug", Build);
        engine.LoadScene("debug");
    }

    private static void Build(Engine engine)
    {
        var atlas = AtlasPainter.Paint();
        var grid = new BlockGrid(Size, Height, Size);
        for (int x = 0; x < Size; x++)
        for (int z = 0; z < Size; z++)
        {
            int h = 5 + (int)MathF.Round(2.2f * MathF.Sin(x * 0.31f) + 1.8f * MathF.Cos(z * 0.23f + 0.5f) + (x > 30 && z > 24 ? (x - 30) * 0.9f : 0));
            h = Math.Clamp(h, 1, Height - 6);
            for (int y = 0; y < h; y++)
            {
                bool surface = y == h - 1;
                grid.SetBlocks(x, y, z, y < h - 4 ? Stone : !surface ? Dirt : h <= WaterLevel + 1 ? Sand : h >= 11 ? Snow : Grass);
            }
        }
        // One oak.
        const int tx = 22, tz = 14;
        int ground = TopOf(grid, tx, tz);
        for (int y = ground; y < ground + 4; y++) grid.SetBlocks(tx, y, tz, Trunk);
        for (int dx = -2; dx <= 2; dx++)
        for (int dz = -2; dz <= 2; dz++)
        for (int dy = 3; dy <= 5; dy++)
        {
            if (Math.Abs(dx) + Math.Abs(dz) + Math.Max(0, dy - 4) * 2 > 3 || (dx == 0 && dz == 0 && dy < 4)) continue;
            if (grid.GetBlocks(tx + dx, ground + dy, tz + dz) == 0) grid.SetBlocks(tx + dx, ground + dy, tz + dz, Leaves);
        }
        float crateFloor = TopOf(grid, 27, 6);

        // A pond in the low ground, and a plant on every ninth or so grass top.
        for (int x = 0; x < Size; x++)
        for (int z = 0; z < Size; z++)
        {
            int top = TopOf(grid, x, z);
            if (top <= WaterLevel)
                for (int y = top; y <= WaterLevel; y++) grid.SetBlocks(x, y, z, Water);
            else if (grid.GetBlocks(x, top - 1, z) == Grass && ((x * 7 + z * 13) % 9 == 0))
                grid.SetBlocks(x, top, z, FirstPlant + (x + z) % 4);
        }

        // The tile gallery: every painted tile of rows 0 to 2 as a see-through cube, floating over the near hills.
        var rows = new int[256][];
        for (int i = 0; i < BlockNames.Length; i++) rows[i + 1] = AtlasTiles.Row(BlockNames[i]);
        var gallery = new List<byte>();
        for (int r = 0; r < 3; r++)
        for (int c = 0; c < AtlasPainter.TilesPerSide; c++)
        {
            byte id = (byte)(FirstTile + gallery.Count);
            gallery.Add(id);
            rows[id] = [c, r, c, r, c, r, c, r, c, r, c, r];
            grid.SetBlocks(4 + c * 2, 10 + r * 2, 9, id);
        }
        byte[] plants = [FirstPlant, FirstPlant + 1, FirstPlant + 2, FirstPlant + 3];
        var seeThrough = new List<byte> { 0, Leaves };
        seeThrough.AddRange(gallery);
        var exposing = new List<byte>(seeThrough) { Water };
        exposing.AddRange(plants);
        var classes = new BlockClassTable();
        classes.Fill(seeThrough, exposing, [], plants, Water, rows);

        var meshes = new ChunkMeshBuffers();
        ChunkMesher.Build(grid, classes, 1f / AtlasPainter.TilesPerSide, null, meshes);
        // The terrain keeps the mesher's corner shading, as a chunk does; the renderer draws it from the vertex colours.
        var terrain = QuadWriter.ToMesh(meshes.solid, "terrain");
        terrain.colors = meshes.solid.colors.ToArray();
        Add(engine, "terrain", terrain, new Material("chunk", atlas, RenderQueue.Opaque));
        Add(engine, "water", QuadWriter.ToMesh(meshes.water, "water"), new Material("water", atlas, RenderQueue.Transparent));
        Add(engine, "plants", QuadWriter.ToMesh(meshes.plants, "plants"), new Material("plants", atlas, RenderQueue.Cutout));

        // A turned, mirrored and scaled crate on a child object: checks the placement of transformed
        // meshes, and that a mirrored one still shows (and lights) its outside.
        var crate = new MeshBuffers();
        var (planks, crateSide) = (AtlasTiles.Of("planks"), AtlasTiles.Of("crate"));
        for (int k = 0; k < 6; k++)
        {
            var (c, r) = k == CubeFaces.Top ? planks : crateSide;
            QuadWriter.BoxFace(crate, new Vector3(-0.5f, 0, -0.5f), Vector3.One, k, c, r, 1f / AtlasPainter.TilesPerSide);
        }
        var holder = engine.CreateObject("crate holder");
        holder.transform.position = new Vector3(27.5f, crateFloor, 6.5f);
        holder.transform.rotation = Euler.FromEuler(0f, 30f, 0f);
        var crateObj = holder.AddChild("crate", new Vector3(0, 0, 0));
        crateObj.transform.localScale = new Vector3(-1.6f, 1.6f, 1.6f);
        var crateRenderer = crateObj.AddComponent<MeshRenderer>();
        crateRenderer.mesh = QuadWriter.ToMesh(crate, "crate");
        crateRenderer.material = new Material("crate", atlas, RenderQueue.Opaque);

        var sun = engine.CreateObject("sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = Euler.FromEuler(50f, 30f, 0f);

        var camObj = engine.CreateObject("camera");
        camObj.tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.fogStart = 30f;
        cam.fogEnd = 70f;
        camObj.transform.position = new Vector3(20f, 17f, -4f);
        camObj.transform.rotation = Euler.FromEuler(28f, 0f, 0f);
        camObj.AddComponent<DebugOrbit>();

        BuildOverlay(engine, atlas);
    }

    /// <summary>A corner panel with texts, atlas tiles as icons (one mirrored) and a nine-sliced button.</summary>
    private static void BuildOverlay(Engine engine, Texture atlas)
    {
        var sprites = ControlSprites.Paint();
        var canvasObj = engine.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();

        var panel = Box(canvasObj, "panel", new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -16), new Vector2(420, 200));
        var panelImage = panel.AddComponent<Image>();
        panelImage.sprite = sprites.Panel;
        panelImage.type = ImageType.Sliced;
        panelImage.color = new Color(1, 1, 1, 0.85f);

        var title = Box(panel, "title", new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -12), new Vector2(388, 34)).AddComponent<Text>();
        title.text = "Renderer test scene";
        title.fontSize = 28;
        title.color = Color.White;
        var body = Box(panel, "body", new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -50), new Vector2(388, 60)).AddComponent<Text>();
        body.text = "W A S D Q E to fly, arrow keys to look. Tiles below: grass side, flower, window, chair.";
        body.fontSize = 16;
        body.color = new Color(0.9f, 0.92f, 0.95f);

        (int c, int r)[] tiles = [AtlasTiles.Of("grass"), AtlasTiles.Of("plant_2"), AtlasTiles.Of("window"), AtlasTiles.Of("chair")];
        for (int i = 0; i < tiles.Length; i++)
        {
            var icon = Box(panel, "icon" + i, new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(48 + i * 76, 14), new Vector2(64, 64));
            var raw = icon.AddComponent<RawImage>();
            raw.texture = atlas;
            raw.uvRect = AtlasPainter.IconUvRect(tiles[i].c, tiles[i].r);
            if (i == 3) icon.GetRectTransform().localScale = new Vector3(-1, 1, 1); // the chair faces the other way
        }

        var button = Box(canvasObj, "button", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 24), new Vector2(220, 90));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.sprite = sprites.Get("plain", false);
        buttonImage.type = ImageType.Sliced;
        var label = Box(button, "label", new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(220, 90)).AddComponent<Text>();
        label.text = "Sliced";
        label.fontSize = 24;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.White;

        var cross = Box(canvasObj, "crosshair", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 32));
        cross.AddComponent<Image>().sprite = sprites.Crosshair;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = parent.AddChild(name);
        o.AddComponent<RectTransform>().Place(anchor, pivot, position, size);
        return o;
    }

    private static void Add(Engine engine, string name, Mesh mesh, Material material)
    {
        var o = engine.CreateObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }

    private static int TopOf(BlockGrid grid, int x, int z)
    {
        int y = Height - 1;
        while (y > 0 && grid.GetBlocks(x, y - 1, z) == 0) y--;
        return y;
    }
}
