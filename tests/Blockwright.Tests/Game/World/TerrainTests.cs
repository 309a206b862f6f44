/*
 * Checks TerrainGenerator's columns, trees and plants on grids 100 cells high. Most tests replace
 * the noise with a constant, so the surface height and height fraction can be worked out by hand,
 * and then read single columns or cells. The seed and whole-terrain tests set noise to null, which
 * makes the result depend on the seed, and use the scales from GameScene. The flat-centre test
 * goes through WorldFixture instead, because it needs complete chunks at given positions.
 */
using System.Numerics;
using Blockwright.Scenes;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

public class TerrainTests
{
    // Block ids of the game's atlas table.
    private const int Grass = 1, DirtTop = 2, Dirt = 3, Sand = 5, Snow = 6, Trunk = 7, Leaves = 8, Water = 9, Plant1 = 14;

    /// <summary>
    /// The noise ignores its coordinates and returns n everywhere. With the default heightScale of
    /// 0 it adds nothing, so the surface lies exactly at baseY. Tests change single fields
    /// afterwards to reach a particular case.
    /// </summary>
    private static TerrainSettings Settings(float n = 0f, float heightScale = 0f, int baseY = 20, int seed = 0) => new()
    {
        seed = seed,
        height_scale = heightScale,
        detail_scale = 10f,
        base_y = baseY,
        level_snow = 30,
        level_grass = 10,
        level_water = 14,
        snow = Snow, grass = Grass, sand = Sand, dirt = Dirt, dirt_top = DirtTop, water = Water, trunk = Trunk, leaves = Leaves,
        plant_1 = Plant1, plant_2 = 15, plant_3 = 16, plant_4 = 17,
        noise = (_, _) => n,
    };

    /// <summary>
    /// One column from bottom to top, so an index into the array is the cell's y.
    /// </summary>
    private static int[] Column(BlockGrid g, int x, int z) => Enumerable.Range(0, 100).Select(y => (int)g.GetBlocks(x, y, z)).ToArray();

    [Theory]
    // height, surface block, water above up to level_water - 1
    [InlineData(30, DirtTop, false)]  // at the snow level: still grass, turned to dirt_top
    [InlineData(31, Snow, false)]
    [InlineData(10, DirtTop, false)]  // at the grass level: grass
    [InlineData(9, Sand, true)]
    [InlineData(13, Sand, false)]     // sand just under the water level: dry shore (with level_grass raised)
    public void SurfaceBlockFollowsTheLevels(int height, int surface, bool flooded)
    {
        var s = Settings(baseY: height);
        // With the usual level_grass of 10 a surface at 13 would be grass; raising it to 20 makes
        // it sand.
        if (height == 13) s.level_grass = 20;
        var g = new BlockGrid(2, 100, 2);
        TerrainGenerator.Generate(g, s);
        var col = Column(g, 1, 1);
        Assert.Equal(surface, col[height]);
        // The lowest cell stays empty under a raised surface, and dirt fills y = 1 up to height -
        // 1.
        Assert.Equal(0, col[0]);
        Assert.All(col[1..height], b => Assert.Equal(Dirt, b));
        var above = col[(height + 1)..];
        if (flooded)
        {
            // For height 9 and level_water 14, water fills 14 - 9 - 1 = 4 cells, y = 10 to 13. At
            // height 13 the same sum is 0, which is why that shore is dry. A grass surface at 10
            // gets no water although it is below the level.
            Assert.All(above[..(s.level_water - height - 1)], b => Assert.Equal(Water, b));
            Assert.All(above[(s.level_water - height - 1)..], b => Assert.Equal(0, b));
        }
        else
        {
            Assert.All(above, b => Assert.Equal(0, b));
        }
    }

    [Theory]
    [InlineData(150, 99)]
    [InlineData(0, 0)]
    [InlineData(-7, 0)]
    public void HeightIsClampedIntoTheChunk(int baseY, int surfaceY)
    {
        var s = Settings(baseY: baseY);
        s.level_grass = -50; // grassy everywhere, so the floor case keeps plain grass
        // Above even the unclamped 150, so the high case does not turn to snow.
        s.level_snow = 200;
        var g = new BlockGrid(1, 100, 1);
        TerrainGenerator.Generate(g, s);
        var col = Column(g, 0, 0);
        // A surface at y = 0 keeps plain grass, while a higher one becomes dirt_top.
        Assert.Equal(surfaceY == 0 ? Grass : DirtTop, col[surfaceY]);
        // The last filled cell is the surface itself, so nothing was placed above it: 150 ends at
        // 99 and -7 at 0.
        Assert.Equal(surfaceY, Array.FindLastIndex(col, b => b != 0));
    }

    [Theory]
    // f (height fraction), block on the surface of the middle column's cell above, trunk there
    [InlineData(0f, 0, false)]
    [InlineData(0.005f, Trunk, true)]
    [InlineData(0.0051f, 0, false)]
    [InlineData(0.055f, 0, false)]
    [InlineData(0.06f, Plant1, false)]
    [InlineData(0.07f, 15, false)]
    [InlineData(0.08f, 16, false)]
    [InlineData(0.09f, 17, false)]
    [InlineData(0.0901f, 0, false)]
    public void TheHeightFractionPlantsTreesAndPlants(float f, int above, bool tree)
    {
        // Constant noise f with height scale 1: every column has fraction f on the surface at base_y.
        var g = new BlockGrid(5, 100, 5);
        // A fraction of at most 0.0901 added to base_y 20 leaves the surface at y = 20, so the
        // plant or trunk is expected at 21. Column (2, 2) has two cells on each side in this 5 x 5
        // grid.
        TerrainGenerator.Generate(g, Settings(n: f, heightScale: 1f));
        Assert.Equal(DirtTop, g.GetBlocks(2, 20, 2));
        Assert.Equal(above, g.GetBlocks(2, 21, 2));
        if (tree)
        {
            Assert.Equal(Trunk, g.GetBlocks(2, 22, 2));
            // The crown's top is five cells above the surface: 20 + 5 = 25.
            Assert.Equal(Leaves, g.GetBlocks(2, 25, 2));
        }
    }

    [Fact]
    public void TreeCrownIsCutAtTheChunkSide()
    {
        var g = new BlockGrid(4, 100, 4);
        // The tree is placed directly on the corner column. The y given is the ground cell, so the
        // trunk begins one above it, at 11.
        TerrainGenerator.PlaceTree(g, 0, 10, 0, Trunk, Leaves);
        Assert.Equal(new[] { Trunk, Trunk }, new[] { (int)g.GetBlocks(0, 11, 0), g.GetBlocks(0, 12, 0) });
        // 3 x 3 crown layers lose their x = -1 and z = -1 cells: 4 cells left in each, plus the top.
        Assert.Equal(4 + 4 + 1, g.Snapshot().Count(b => b == Leaves));
        // A corner of a crown layer that lies inside the grid survives the cut, and so does the
        // single top leaf above the trunk.
        Assert.Equal(Leaves, g.GetBlocks(1, 14, 1));
        Assert.Equal(Leaves, g.GetBlocks(0, 15, 0));
    }

    [Fact]
    public void SameInputsGiveTheSameGridAndTheSeedMatters()
    {
        // Everything but the seed is fixed, including the chunk's offsets, so a difference between
        // two results can come only from the seed.
        byte[] Make(int seed)
        {
            var s = Settings(seed: seed);
            s.noise = null;
            s.height_scale = GameScene.HeightScale;
            s.detail_scale = GameScene.DetailScale;
            s.base_y = GameScene.BaseY;
            s.x_offset = -16;
            s.z_offset = 32;
            var g = new BlockGrid(16, 100, 16);
            TerrainGenerator.Generate(g, s);
            return g.Snapshot();
        }
        // Both calls build their own settings and grid, and the byte arrays are compared element
        // by element.
        Assert.Equal(Make(4242), Make(4242));
        Assert.NotEqual(Make(4242), Make(4243));
    }

    [Fact]
    public void FlatCentreCoversTheChunksNearTheOriginWithoutTrees()
    {
        using var w = new WorldFixture(8, configure: c =>
        {
            c.flat_center = true;
            c.flat_center_size = 2;
            c.flat_center_height = 15;
        });
        // With a size of 2, chunk indexes -1, 0 and 1 are flat here, while index 2 already follows
        // the noise.
        foreach (var (cx, cz, flat) in new[] { (1, 1, true), (-1, 0, true), (0, 0, true), (2, 0, false) })
        {
            var c = w.MakeChunk(new Vector3(cx * 8, 0, cz * 8));
            var g = c.Grid!;
            int flatColumns = 0, trunks = 0;
            for (int x = 0; x < 8; x++)
            for (int z = 0; z < 8; z++)
            {
                // A column counts as flat if dirt_top lies at the set height 15 and the cell above
                // is empty or holds a plant. Plants are allowed, trees are not.
                if (g.GetBlocks(x, 15, z) == w.Id("dirt_top") && g.GetBlocks(x, 16, z) is var up && (up == 0 || w.Core.block_names[up].StartsWith("plant"))) flatColumns++;
                for (int y = 0; y < 100; y++) if (g.GetBlocks(x, y, z) == w.Id("trunk")) trunks++;
            }
            // All 8 * 8 = 64 columns must be flat, with no trunk at any height.
            if (flat) Assert.Equal((64, 0), (flatColumns, trunks));
            else Assert.True(flatColumns < 64, "the chunk at (2, 0) follows the noise");
        }
    }

    [Fact]
    public void TheGamesTerrainHasSnowGrassSandLakesAndTreesAroundTheStart()
    {
        // Counted over the 49-chunk disc the game streams around the origin, for a spread of seeds.
        foreach (int seed in new[] { 0, 31337, 77777, 99999 })
        {
            // Counts are gathered over the whole disc for one seed, since a single chunk need not
            // contain each kind of block.
            var counts = new Dictionary<int, int>();
            for (int i = -4; i <= 4; i++)
            for (int j = -4; j <= 4; j++)
            {
                // Keeps the chunks within 4 of the centre: 49 of the 81 in the square.
                if (i * i + j * j > 16) continue;
                // Settings supplies the block ids; the noise, scales and levels are then replaced
                // so that the terrain is the game's.
                var s = Settings(seed: seed);
                s.noise = null;
                s.height_scale = GameScene.HeightScale;
                s.detail_scale = GameScene.DetailScale;
                s.base_y = GameScene.BaseY;
                s.level_snow = GameScene.LevelSnow;
                s.level_grass = GameScene.LevelGrass;
                s.level_water = GameScene.LevelWater;
                // Offsets are in cells, so neighbouring chunks continue the same terrain instead
                // of repeating one piece.
                s.x_offset = i * GameScene.ChunkEdge;
                s.z_offset = j * GameScene.ChunkEdge;
                var g = new BlockGrid(GameScene.ChunkEdge, 100, GameScene.ChunkEdge);
                TerrainGenerator.Generate(g, s);
                foreach (var b in g.Ids) counts[b] = counts.GetValueOrDefault(b) + 1;
            }
            // Grass is looked for as DirtTop, because surface grass above y = 0 is turned into it.
            foreach (int b in new[] { Snow, DirtTop, Sand, Water, Trunk, Leaves, Plant1 })
                Assert.True(counts.GetValueOrDefault(b) > 0, $"seed {seed}: no block {b}");
        }
    }
}
