// A small hand-built scene for checking the renderer and the atlas without the game (--debug-scene).
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.UI;
using Blockwright.World;

namespace Blockwright.Desktop;

/// <summary>
/// Rolling hills with a pond, a tree, plants, and a row showing every painted atlas tile as a cube.
/// Faces are built with the same corner order and texture coordinates as the game's chunk meshes,
/// so winding, tile orientation, cut-out alpha and blending look here as they will in the world.
/// </summary>
public static class DebugScene
{
    private const int Size = 40, Height = 16, WaterLevel = 4;
    private const float Inset = 0.0005f;

    // Face corners per face k (−z, +z, top, bottom, +x, −x), clockwise seen from outside.
    private static readonly Vector3[][] Corners =
    [
        [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
        [new(1, 0, 1), new(0, 0, 1), new(0, 1, 1), new(1, 1, 1)],
        [new(0, 1, 0), new(1, 1, 0), new(1, 1, 1), new(0, 1, 1)],
        [new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), new(0, 0, 0)],
        [new(1, 0, 0), new(1, 0, 1), new(1, 1, 1), new(1, 1, 0)],
        [new(0, 0, 1), new(0, 0, 0), new(0, 1, 0), new(0, 1, 1)],
    ];
    private static readonly (int x, int y, int z)[] Neighbour = [(0, 0, -1), (0, 0, 1), (0, 1, 0), (0, -1, 0), (1, 0, 0), (-1, 0, 0)];

    private sealed class Builder
    {
        public readonly List<Vector3> v = new();
        public readonly List<Vector2> uv = new();
        public readonly List<int> tris = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, (int c, int r) tile)
        {
            int n = v.Count;
            v.Add(a); v.Add(b); v.Add(c); v.Add(d);
            float t = 1f / AtlasPainter.TilesPerSide;
            uv.Add(new(t * tile.c + Inset, t * tile.r + Inset));
            uv.Add(new(t + t * tile.c - Inset, t * tile.r + Inset));
            uv.Add(new(t + t * tile.c - Inset, t + t * tile.r - Inset));
            uv.Add(new(t * tile.c + Inset, t + t * tile.r - Inset));
            tris.AddRange([n, n + 2, n + 1, n, n + 3, n + 2]);
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh(name);
            m.SetData(v.ToArray(), uv.ToArray(), tris.ToArray());
            return m;
        }
    }

    // A block in the little grid: a tile for the top, the sides and the bottom; see-through ones show all faces.
    private readonly record struct Block((int, int) top, (int, int) side, (int, int) bottom, bool seeThrough = false);

    private static readonly Block Grass = new((1, 0), (2, 0), (3, 0));
    private static readonly Block Dirt = new((3, 0), (3, 0), (3, 0));
    private static readonly Block Stone = new((4, 0), (4, 0), (4, 0));
    private static readonly Block Sand = new((5, 0), (5, 0), (5, 0));
    private static readonly Block Snow = new((6, 0), (7, 0), (3, 0));
    private static readonly Block Trunk = new((9, 0), (8, 0), (9, 0));
    private static readonly Block Leaves = new((10, 0), (10, 0), (10, 0), true);

    public static void Install(Engine engine)
    {
        engine.RegisterScene("debug", Build);
        engine.LoadScene("debug");
    }

    private static void Build(Engine engine)
    {
        var atlas = AtlasPainter.Paint();
        var grid = new Block?[Size, Height, Size];
        for (int x = 0; x < Size; x++)
        for (int z = 0; z < Size; z++)
        {
            int h = 5 + (int)MathF.Round(2.2f * MathF.Sin(x * 0.31f) + 1.8f * MathF.Cos(z * 0.23f + 0.5f) + (x > 30 && z > 24 ? (x - 30) * 0.9f : 0));
            h = Math.Clamp(h, 1, Height - 6);
            for (int y = 0; y < h; y++)
            {
                bool surface = y == h - 1;
                grid[x, y, z] = y < h - 4 ? Stone : !surface ? Dirt : h <= WaterLevel + 1 ? Sand : h >= 11 ? Snow : Grass;
            }
        }
        // One oak.
        const int tx = 22, tz = 14;
        int ground = TopOf(grid, tx, tz);
        for (int y = ground; y < ground + 4; y++) grid[tx, y, tz] = Trunk;
        for (int dx = -2; dx <= 2; dx++)
        for (int dz = -2; dz <= 2; dz++)
        for (int dy = 3; dy <= 5; dy++)
        {
            if (Math.Abs(dx) + Math.Abs(dz) + Math.Max(0, dy - 4) * 2 > 3 || (dx == 0 && dz == 0 && dy < 4)) continue;
            grid[tx + dx, ground + dy, tz + dz] ??= Leaves;
        }

        var solid = new Builder();
        for (int x = 0; x < Size; x++)
        for (int y = 0; y < Height; y++)
        for (int z = 0; z < Size; z++)
        {
            if (grid[x, y, z] is not Block b) continue;
            for (int k = 0; k < 6; k++)
            {
                var (nx, ny, nz) = Neighbour[k];
                var other = Get(grid, x + nx, y + ny, z + nz);
                if (!b.seeThrough && other is Block o && !o.seeThrough) continue;
                var tile = k == 2 ? b.top : k == 3 ? b.bottom : b.side;
                var p = new Vector3(x, y, z);
                solid.Quad(p + Corners[k][0], p + Corners[k][1], p + Corners[k][2], p + Corners[k][3], tile);
            }
        }

        // The tile gallery: every painted tile of rows 0 to 2 as a cube, floating over the near hills.
        for (int r = 0; r < 3; r++)
        for (int c = 0; c < AtlasPainter.TilesPerSide; c++)
        {
            var p = new Vector3(4 + c * 2, 10 + r * 2, 9);
            for (int k = 0; k < 6; k++) solid.Quad(p + Corners[k][0], p + Corners[k][1], p + Corners[k][2], p + Corners[k][3], (c, r));
        }

        var water = new Builder();
        var plants = new Builder();
        for (int x = 0; x < Size; x++)
        for (int z = 0; z < Size; z++)
        {
            int top = TopOf(grid, x, z);
            if (top <= WaterLevel)
            {
                float hgt = WaterLevel + 0.9f;
                water.Quad(new(x, hgt, z), new(x + 1, hgt, z), new(x + 1, hgt, z + 1), new(x, hgt, z + 1), (11, 0));
                water.Quad(new(x, hgt, z), new(x, hgt, z + 1), new(x + 1, hgt, z + 1), new(x + 1, hgt, z), (11, 0));
            }
            else if (grid[x, top - 1, z] == Grass && ((x * 7 + z * 13) % 9 == 0))
            {
                var tile = ((x + z) % 4, 1);
                float xm = x + 0.5f, zm = z + 0.5f, y = top;
                plants.Quad(new(x, y, zm), new(x + 1, y, zm), new(x + 1, y + 1, zm), new(x, y + 1, zm), tile);
                plants.Quad(new(x + 1, y, zm), new(x, y, zm), new(x, y + 1, zm), new(x + 1, y + 1, zm), tile);
                plants.Quad(new(xm, y, z), new(xm, y, z + 1), new(xm, y + 1, z + 1), new(xm, y + 1, z), tile);
                plants.Quad(new(xm, y, z + 1), new(xm, y, z), new(xm, y + 1, z), new(xm, y + 1, z + 1), tile);
            }
        }

        Add(engine, "terrain", solid.ToMesh("terrain"), new Material("chunk", atlas, RenderQueue.Opaque));
        Add(engine, "water", water.ToMesh("water"), new Material("water", atlas, RenderQueue.Transparent));
        Add(engine, "plants", plants.ToMesh("plants"), new Material("plants", atlas, RenderQueue.Cutout));

        // A turned, mirrored and scaled crate on a child object: checks the placement of transformed
        // meshes, and that a mirrored one still shows (and lights) its outside.
        var crate = new Builder();
        for (int k = 0; k < 6; k++)
            crate.Quad(Corners[k][0] - new Vector3(0.5f, 0, 0.5f), Corners[k][1] - new Vector3(0.5f, 0, 0.5f),
                Corners[k][2] - new Vector3(0.5f, 0, 0.5f), Corners[k][3] - new Vector3(0.5f, 0, 0.5f), k == 2 ? (5, 1) : (7, 2));
        var holder = engine.CreateObject("crate holder");
        holder.transform.position = new Vector3(27.5f, TopOf(grid, 27, 6), 6.5f);
        holder.transform.rotation = Euler.FromEuler(0f, 30f, 0f);
        var crateObj = holder.AddChild("crate", new Vector3(0, 0, 0));
        crateObj.transform.localScale = new Vector3(-1.6f, 1.6f, 1.6f);
        var crateRenderer = crateObj.AddComponent<MeshRenderer>();
        crateRenderer.mesh = crate.ToMesh("crate");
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

        (int c, int r)[] tiles = [(2, 0), (1, 1), (12, 0), (8, 2)];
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

    private static Block? Get(Block?[,,] grid, int x, int y, int z) =>
        x < 0 || y < 0 || z < 0 || x >= Size || y >= Height || z >= Size ? null : grid[x, y, z];

    private static int TopOf(Block?[,,] grid, int x, int z)
    {
        int y = Height - 1;
        while (y > 0 && grid[x, y - 1, z] == null) y--;
        return y;
    }
}
