/*
 * Tests the land drawn beyond the streamed chunks: its coarse cell heights and surfaces, the tiles
 * laid in a ring around the disc of chunks, and the quads built for those tiles. The small helpers
 * set up terrain, either the game's own noise or a flat plain with its top at 30, and the tests
 * use them in three ways. Height tests ask FarHeights.Cell directly and compare with generated
 * blocks or logged edits. Ring tests run a WorldFixture until its spawn list is empty, then
 * compare the layout with the chunks that stand. Mesh tests go from FarRing.Layout through
 * FarTileMesher.Build into FarTileQuads and read the corners back.
 */
using System.Numerics;
using Blockwright.Core;
using Blockwright.Editing;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

public class FarRingTests
{
    // Block ids of the game's atlas table.
    private const int Grass = 1, DirtTop = 2, Dirt = 3, Stone = 4, Sand = 5, Snow = 6, Trunk = 7, Leaves = 8, Water = 9;
    /// <summary>
    /// The order matters to GameTerrain, which hands these out as plant_1 to plant_4; GroundTop
    /// looks a block up here to skip it as a plant.
    /// </summary>
    private static readonly int[] Plants = { 14, 15, 16, 17 };

    // The game's own terrain: its scales and levels, the real noise.
    private static TerrainSettings GameTerrain(int seed = 5) => new()
    {
        seed = seed,
        height_scale = Blockwright.Scenes.GameScene.HeightScale,
        detail_scale = Blockwright.Scenes.GameScene.DetailScale,
        base_y = Blockwright.Scenes.GameScene.BaseY,
        level_snow = Blockwright.Scenes.GameScene.LevelSnow,
        level_grass = Blockwright.Scenes.GameScene.LevelGrass,
        level_water = Blockwright.Scenes.GameScene.LevelWater,
        snow = Snow, grass = Grass, sand = Sand, dirt = Dirt, dirt_top = DirtTop, water = Water, trunk = Trunk, leaves = Leaves,
        plant_1 = Plants[0], plant_2 = Plants[1], plant_3 = Plants[2], plant_4 = Plants[3],
    };

    /// <summary>
    /// The edge is the chunk side in blocks. It must be the same one given to the log, the world or
    /// FarRing.Layout in the same test, or chunk origins would not line up.
    /// </summary>
    private static FarTerrain Far(TerrainSettings s, int edge = 32) => new(s, edge, false, 0, 100);

    // One above the highest cell of ground or water, trees and plants left out.
    private static int GroundTop(BlockGrid g, int x, int z)
    {
        // Going down from the top makes the first hit the highest ground. The result is one past
        // that block, so ground whose highest block is at 29 gives 30, the same way
        // FarHeights.Cell counts; a column with no ground gives 0.
        for (int y = g.size_y - 1; y >= 0; y--)
        {
            int b = g.GetBlocks(x, y, z);
            if (b != 0 && b != Trunk && b != Leaves && Array.IndexOf(Plants, b) < 0) return y + 1;
        }
        return 0;
    }

    /// <summary>
    /// The origins are multiples of 32, negative ones included, so the generated grid is exactly
    /// one chunk and the coarse cells of all four steps fit it without a remainder.
    /// </summary>
    [Theory]
    [InlineData(320, -64)]
    [InlineData(-1024, 2048)]
    [InlineData(64, 0)]
    [InlineData(96, 416)]
    public void CoarseCellsStandOnTheGeneratorsColumnTopsAtEveryStep(int ox, int oz)
    {
        const int edge = 32;
        // The generator gets the place through its offsets and fills a grid indexed from 0, while
        // the far terrain below has no offsets and is asked in world coordinates. Both must arrive
        // at the same land.
        var s = GameTerrain() with { x_offset = ox, z_offset = oz };
        var grid = new BlockGrid(edge, 100, edge);
        TerrainGenerator.Generate(grid, s);
        var far = Far(GameTerrain(), edge);
        foreach (int step in new[] { 2, 4, 8, 16 })
        for (int j = 0; j < edge / step; j++)
        for (int i = 0; i < edge / step; i++)
        {
            int top = FarHeights.Cell(far, null, ox + i * step, oz + j * step, step, out var surface, out _);
            // A coarse cell takes its height from its middle column, not from its highest or
            // average one. At step 8, cell 1 covers columns 8 to 15 and is compared at column 12.
            int mx = i * step + step / 2, mz = j * step + step / 2;
            Assert.Equal(GroundTop(grid, mx, mz), top);
            int block = grid.GetBlocks(mx, top - 1, mz);
            bool trunkInCell = false;
            // A tree anywhere in the cell counts, so all its columns are searched, not just the
            // middle one that decides the height.
            for (int dz = 0; dz < step; dz++)
            for (int dx = 0; dx < step; dx++)
            for (int y = 0; y < grid.size_y; y++)
                trunkInCell |= grid.GetBlocks(i * step + dx, y, j * step + dz) == Trunk;
            // Plants and trees were skipped when the top was found, so this is the ground block
            // itself. Dirt and the like fall under grass.
            var expected = block switch
            {
                Snow => FarSurface.Snow,
                Sand => FarSurface.Sand,
                Water => FarSurface.Water,
                _ => FarSurface.Grass,
            };
            // Canopy changes the surface but not the height, which was already compared with the
            // bare ground. It needs a trunk in the cell and a step no larger than TreeScanStep. In
            // the other direction, a grass cell at such a step may not hide a trunk.
            if (surface == FarSurface.Canopy) Assert.True(step <= FarHeights.TreeScanStep && trunkInCell, $"canopy without a tree at step {step}");
            else
            {
                Assert.Equal(expected, surface);
                if (step <= FarHeights.TreeScanStep && expected == FarSurface.Grass) Assert.False(trunkInCell, "a tree in the cell and no canopy");
            }
        }
    }

    // Flat grass: every column's ground tops out at 30 (cells 0 to 29).
    private static FarTerrain FlatFar(int edge = 16) =>
        Far(GameTerrain() with { base_y = 29, height_scale = 1f, level_snow = 60, noise = (_, _) => 0.5f }, edge);

    /// <summary>
    /// Cells are in world coordinates and block 0 means dug out. The coarse cell covers x 64 to 71
    /// and z 32 to 39, and without edits its top is 30. Where the expected surface is not Edited,
    /// the last value is a filler that the test does not compare.
    /// </summary>
    public static IEnumerable<object[]> Edits()
    {
        // A cell of step 8 at (64, 32): its middle column is (68, 36); (65, 33) lies off the middle.
        // cells, then expected top, surface and block on top
        yield return new object[] { "a block high up off the middle lifts the cell", new[] { (65, 40, 33, Stone) }, 41, FarSurface.Edited, Stone };
        yield return new object[] { "the highest of several wins", new[] { (65, 40, 33, Stone), (70, 45, 38, Sand), (66, 31, 35, Stone) }, 46, FarSurface.Edited, Sand };
        yield return new object[] { "a tower on the middle lifts it", new[] { (68, 30, 36, Stone), (68, 31, 36, Stone), (68, 32, 36, Snow) }, 33, FarSurface.Edited, Snow };
        // Digging 29, 28 and 27 leaves 26 as the highest block, so the top is 27. The block on top
        // is then generated dirt, not one from the log.
        yield return new object[] { "the middle dug three deep lowers it", new[] { (68, 29, 36, 0), (68, 28, 36, 0), (68, 27, 36, 0) }, 27, FarSurface.Edited, Dirt };
        yield return new object[] { "a hole under the top leaves the top", new[] { (68, 20, 36, 0) }, 30, FarSurface.Grass, 0 };
        // The second record replaces the first for the same cell, so what remains is an air record
        // at 40, above the ground, and it must not count as a lift.
        yield return new object[] { "placed, then taken away: as it grew", new[] { (65, 40, 33, Stone), (65, 40, 33, 0) }, 30, FarSurface.Grass, 0 };
        yield return new object[] { "a block swapped below the top: as it grew", new[] { (66, 25, 34, Stone) }, 30, FarSurface.Grass, 0 };
        yield return new object[] { "a pit off the middle does not lower it", new[] { (65, 29, 33, 0), (65, 28, 33, 0) }, 30, FarSurface.Grass, 0 };
        // Column 72 is the first one of the next coarse cell, though it lies in the same chunk of
        // 16, so edits must be sorted by cell and not merely by chunk.
        yield return new object[] { "another cell's edit does not reach it", new[] { (72, 40, 36, Stone) }, 30, FarSurface.Grass, 0 };
    }

    [Theory]
    [MemberData(nameof(Edits))]
    public void EditedCellsLiftOrLowerTheirCoarseCell(string why, (int x, int y, int z, int block)[] cells, int top, FarSurface surface, int block)
    {
        const int edge = 16;
        var log = new ChangeLog();
        foreach (var (x, y, z, b) in cells)
        {
            // The log keeps positions relative to the chunk, with the chunk's origin beside them.
            // For x 65 and edge 16 the origin is 64 and the position 1. Rounding down, not toward
            // zero, would keep this right for negative x as well.
            int cx = FarTerrain.FloorDiv(x, edge) * edge, cz = FarTerrain.FloorDiv(z, edge) * edge;
            log.Record(new Change(new Vector3(x - cx, y, z - cz), new Vector2(cx, cz), (byte)b, 0));
        }
        var far = FlatFar(edge);
        int got = FarHeights.Cell(far, FarEdits.Read(log, edge), 64, 32, 8, out var s, out byte on);
        Assert.True(top == got, $"{why}: top {got}, not {top}");
        Assert.Equal(surface, s);
        if (surface == FarSurface.Edited) Assert.Equal(block, on);
    }

    /// <summary>
    /// Stamp 0 stands for a chunk without records, so a chunk that has some must give another
    /// number.
    /// </summary>
    [Fact]
    public void AChunksStampMovesWhenItsRecordsChangeAndOnlyThen()
    {
        var log = new ChangeLog();
        log.Record(new Change(new Vector3(1, 2, 3), new Vector2(32, 0), (byte)Stone, 0));
        long a = log.ChunkStamp(32, 0), other = log.ChunkStamp(64, 0);
        Assert.NotEqual(0, a);
        Assert.Equal(0, other);
        log.Record(new Change(new Vector3(1, 3, 3), new Vector2(64, 0), (byte)Stone, 0));
        Assert.Equal(a, log.ChunkStamp(32, 0));
        // This edits the same cell again, which replaces its record. The chunk still holds one
        // record, so a stamp that merely counted them would not move and the change would be
        // missed.
        log.Record(new Change(new Vector3(1, 2, 3), new Vector2(32, 0), 0, 0));
        Assert.NotEqual(a, log.ChunkStamp(32, 0));
        Assert.Equal(new[] { (32, 0), (64, 0) }, log.ChunkOrigins().Order());
        log.Clear();
        Assert.Equal(0, log.ChunkStamp(32, 0));
        Assert.Empty(log.ChunkOrigins());
    }

    /// <summary>
    /// Streamed by the real streamer, the disc is whatever chunks stand; the far land's tops cover
    /// every column outside them once and none inside them, out to the horizon, after every move.
    /// </summary>
    [Fact]
    public void TheRingsInnerEdgeMeetsTheDiscsOuterEdgeAfterMoves()
    {
        const int edge = 16, horizon = 512;
        using var w = new WorldFixture(edge, chunksByChunks: 9);
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        var far = FlatFar(edge);
        var colours = new FarColours();
        var mesher = new FarTileMesher();
        var quads = new FarTileQuads();
        var layout = new List<FarTileSpec>();
        // The moves cross chunks along x, then along z, then jump to negative x. The last two
        // positions lie in the same chunk, with origin (-224, 32), near its opposite corners.
        foreach (var (px, pz) in new[] { (3f, 3f), (40f, 0f), (40f, -70f), (-221f, 33f), (-209f, 47f) })
        {
            w.Player.transform.position = new Vector3(px, 40, pz);
            w.Host.Frames(120);
            Assert.Empty(w.Streamer.chunk_spawn_list);
            var disc = w.ChunkNames();
            // Integer division cuts toward zero, so the indices come out right at negative places
            // only as long as current_chunk holds whole multiples of edge.
            int dx = (int)w.Streamer.current_chunk.X / edge, dz = (int)w.Streamer.current_chunk.Z / edge;
            FarRing.Layout(dx, dz, w.Streamer.Radius, edge, horizon, layout);

            // Every column within reach, counted once per top quad over it.
            int reach = horizon, size = 2 * reach;
            // World column that cover[0, 0] stands for; the array spans 1024 columns each way with
            // the player's chunk near its middle.
            int ox = dx * edge - reach, oz = dz * edge - reach;
            var cover = new int[size, size];
            foreach (var tile in layout)
            {
                mesher.Build(tile, far, null, colours, quads);
                var c = quads.corners[FarTileQuads.Up].Span;
                for (int q = 0; q < quads.Quads(FarTileQuads.Up); q++)
                {
                    // Corners 0 and 2 of a quad are opposite, so they give its whole rectangle.
                    // The loops below leave out the maximum side, so two quads that share a border
                    // do not both count the column there.
                    var min = Vector3.Min(c[q * 4], c[q * 4 + 2]);
                    var max = Vector3.Max(c[q * 4], c[q * 4 + 2]);
                    for (int z = (int)min.Z; z < (int)max.Z; z++)
                    for (int x = (int)min.X; x < (int)max.X; x++)
                    {
                        // Quad corners are relative to their tile, so the tile's origin is added
                        // before the array's is taken off. Columns outside the array are dropped,
                        // since tiles may reach past it.
                        int gx = tile.x + x - ox, gz = tile.z + z - oz;
                        if (gx >= 0 && gx < size && gz >= 0 && gz < size) cover[gx, gz]++;
                    }
                }
            }
            float cx = (dx + 0.5f) * edge, cz = (dz + 0.5f) * edge;
            for (int gz = 0; gz < size; gz++)
            for (int gx = 0; gx < size; gx++)
            {
                int x = ox + gx, z = oz + gz;
                // Distance is measured from the middle of the player's chunk. The last tile's
                // width before the horizon is left unchecked, so full cover is demanded only up to
                // there.
                if (MathF.Sqrt((x - cx) * (x - cx) + (z - cz) * (z - cz)) > horizon - FarRing.TileBlocks) continue;
                string chunk = Chunk.ChunkKey(FarTerrain.FloorDiv(x, edge) * edge, FarTerrain.FloorDiv(z, edge) * edge);
                // A count of 0 outside the disc would be a hole, 2 an overlap, and 1 inside the
                // disc far land drawn through a real chunk.
                int expected = disc.Contains(chunk) ? 0 : 1;
                Assert.True(expected == cover[gx, gz], $"player at ({px}, {pz}): column ({x}, {z}) covered {cover[gx, gz]} times, disc chunk: {expected == 0}");
            }
        }
    }

    /// <summary>
    /// After the first layout, the rows all come to the smaller of wanted and the larger of laid
    /// and filled: 4, 8, 6 gives 6, while 8, 2, 2 gives 2. A laid radius of -1 means nothing is
    /// laid yet.
    /// </summary>
    [Theory]
    // laid, streamer's, filled -> left out
    [InlineData(-1, 8, 0, 8)]   // the first layout: the disc as the streamer has it
    [InlineData(8, 8, 7, 8)]    // the same disc, a chunk at its edge still coming (a move): unchanged
    [InlineData(8, 2, 2, 2)]    // narrower: at once, its outer chunks are gone
    [InlineData(4, 8, 3, 4)]    // wider, nothing new stands yet: as laid
    [InlineData(4, 8, -1, 4)]   // wider, the streamer has not listed its chunks yet: as laid
    [InlineData(4, 8, 6, 6)]    // wider, half filled: as far as the chunks stand
    [InlineData(4, 8, 8, 8)]    // wider and filled
    public void AWiderDiscIsLeftOutOnlyAsFarAsItsChunksStand(int laid, int wanted, int filled, int expected) =>
        Assert.Equal(expected, FarRing.RingRadius(laid, wanted, filled));

    /// <summary>
    /// The view widened: while the streamer fills the new disc nearest first, every chunk within
    /// its filled radius stands (by the next frame, when a chunk just cloned has set itself up),
    /// and the filled radius reaches the new radius only when all do.
    /// </summary>
    [Fact]
    public void TheFilledRadiusNeverReachesPastAChunkStillToCome()
    {
        const int edge = 16;
        using var w = new WorldFixture(edge, chunksByChunks: 5);
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        w.Player.transform.position = new Vector3(-40, 40, 70);
        w.Host.Frames(120);
        Assert.Empty(w.Streamer.chunk_spawn_list);
        Assert.Equal(2, w.Streamer.FilledRadius);

        w.Streamer.chunks_by_chunks = 11;
        w.Streamer.need_refresh = true;
        // The old disc is complete with radius 2, but that must not be reported for the new one
        // before its list exists.
        Assert.True(w.Streamer.FilledRadius < 2, "the list for the wider disc is not made yet");
        var seen = new HashSet<int>();
        // The spawn list is still empty from the old disc at the start, so the first pass must run
        // regardless; the new list is made during its frame.
        for (int frame = 0; frame < 400 && (frame == 0 || w.Streamer.chunk_spawn_list.Count > 0); frame++)
        {
            w.Host.Frames(1);
            // Read before the extra frame below, while the chunks are read after it. That gives a
            // chunk cloned in this frame the time to set itself up.
            int filled = w.Streamer.FilledRadius;
            seen.Add(filled);
            w.Host.Frames(1);
            var disc = w.ChunkNames();
            int cx = (int)w.Streamer.current_chunk.X / edge, cz = (int)w.Streamer.current_chunk.Z / edge;
            // The loops walk a square of chunks and InDisc cuts it to the disc. A negative radius
            // checks nothing.
            for (int j = -filled; j <= filled; j++)
            for (int i = -filled; i <= filled; i++)
                if (FarRing.InDisc(cx + i, cz + j, cx, cz, filled))
                    Assert.True(disc.Contains(Chunk.ChunkKey((cx + i) * edge, (cz + j) * edge)), $"frame {frame}: chunk ({cx + i}, {cz + j}) within radius {filled} missing");
        }
        Assert.Empty(w.Streamer.chunk_spawn_list);
        Assert.Equal(5, w.Streamer.FilledRadius);
        // An intermediate radius must have shown up, or the value could jump from the old disc to
        // the full new one and still pass the checks above.
        Assert.Contains(3, seen);
    }

    [Fact]
    public void NothingCracksWhereSteppedTilesMeet()
    {
        // Hilly land: every cliff must reach down to the lowest top beside it, across tile edges too.
        var far = Far(GameTerrain(), 32);
        var layout = new List<FarTileSpec>();
        FarRing.Layout(0, 0, 4, 32, 1024, layout);
        // ToDictionary throws on a repeated key, so this also fails if two tiles are laid at the
        // same corner.
        var byCorner = layout.ToDictionary(t => (t.x, t.z));
        var mesher = new FarTileMesher();
        var quads = new FarTileQuads();
        // A tile next to a coarser neighbour along +x.
        var tile = layout.First(t => t.step_plus_x > t.step && !t.near_disc);
        mesher.Build(tile, far, null, new FarColours(), quads);
        var neighbour = byCorner[(tile.x + FarRing.TileBlocks, tile.z)];
        var walls = quads.corners[FarTileQuads.PlusX].Span;
        int edgeX = FarRing.TileBlocks;
        for (int j = 0; j < FarRing.TileBlocks / tile.step; j++)
        {
            int z0 = tile.z + j * tile.step;
            int own = FarHeights.Cell(far, null, tile.x + edgeX - tile.step, z0, tile.step, out _, out _);
            int s = neighbour.step;
            // The neighbour's cells are larger, so z is rounded down to the start of the one that
            // faces this cell. With a neighbour step of 4, z 6 is looked up at 4.
            int across = FarHeights.Cell(far, null, tile.x + edgeX, FarTerrain.FloorDiv(z0, s) * s, s, out _, out _);
            // Where the neighbour is as high or higher, this tile needs no wall facing it.
            if (across >= own) continue;
            // Some +x wall on the tile's edge spans this cell's stretch from its top down to the neighbour's.
            bool found = false;
            for (int q = 0; q < walls.Length / 4 && !found; q++)
            {
                var a = walls[q * 4];
                var c = walls[q * 4 + 2];
                // A wall may be longer or taller than needed, so it has to span the stretch rather
                // than match it; one quad merged over several cells passes.
                found = a.X == edgeX && Math.Min(a.Z, c.Z) <= z0 - tile.z && Math.Max(a.Z, c.Z) >= z0 - tile.z + tile.step
                    && Math.Min(a.Y, c.Y) <= across && Math.Max(a.Y, c.Y) >= own;
            }
            Assert.True(found, $"no cliff from {own} down to {across} at z {z0}");
        }
    }

    [Fact]
    public void ATilesQuadsStandTogetherBySquareInsideTheirSquaresBounds()
    {
        // What the drawer leaves out by square must be exactly that square's land.
        var far = Far(GameTerrain(), 32);
        var layout = new List<FarTileSpec>();
        FarRing.Layout(0, 0, 4, 32, 1024, layout);
        var quads = new FarTileQuads();
        var mesher = new FarTileMesher();
        foreach (var tile in layout.Where(t => t.step is 2 or 8).Take(2))
        {
            mesher.Build(tile, far, null, new FarColours(), quads);
            for (int k = 0; k < FarTileQuads.Groups; k++)
            {
                var c = quads.corners[k].Span;
                int total = 0;
                for (int sq = 0; sq < FarTileQuads.Squares; sq++)
                {
                    // Squares are numbered with x as the major index: sq is si times
                    // SquaresPerSide plus sj. The slices in square_first and square_count follow
                    // that numbering.
                    int si = sq / FarTileQuads.SquaresPerSide, sj = sq % FarTileQuads.SquaresPerSide;
                    for (int q = quads.square_first[k][sq]; q < quads.square_first[k][sq] + quads.square_count[k][sq]; q++)
                    {
                        var lo = Vector3.Min(c[q * 4], c[q * 4 + 2]);
                        var hi = Vector3.Max(c[q * 4], c[q * 4 + 2]);
                        // A cliff on the tile's far edge goes with the last square.
                        int Of(float v) => Math.Min((int)v / FarTileQuads.SquareBlocks, FarTileQuads.SquaresPerSide - 1);
                        Assert.Equal((si, sj), (Of(lo.X), Of(lo.Z)));
                        // The component-wise minimum equals the bound only if no component of the
                        // quad lies below it, and likewise for the maximum, so this checks x, y
                        // and z at once.
                        Assert.True(Vector3.Min(lo, quads.square_min[sq]) == quads.square_min[sq] && Vector3.Max(hi, quads.square_max[sq]) == quads.square_max[sq]);
                    }
                    total += quads.square_count[k][sq];
                }
                // A quad lies in one square by the check above, so no two slices can share it.
                // With the counts adding up to the group's total, no quad is left out either.
                Assert.Equal(quads.Quads(k), total);
            }
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, -1)]
    [InlineData(3, 2)]
    public void ATileKeptAcrossADiscStepBuildsAsItWouldAfresh(int mx, int mz)
    {
        // Moving the disc must not rebuild the whole horizon edge, yet a tile kept must match a fresh build.
        var far = Far(GameTerrain(), 32);
        List<FarTileSpec> before = new(), after = new();
        FarRing.Layout(0, 0, 4, 32, 1024, before);
        FarRing.Layout(mx, mz, 4, 32, 1024, after);
        var old = before.ToDictionary(t => (t.x, t.z));
        var mesher = new FarTileMesher();
        FarTileQuads a = new(), b = new();
        int kept = 0, cut = 0;
        foreach (var tile in after)
        {
            if (tile.horizon > 0) cut++;
            // Compares just the tiles that were there before with an equal Key but another disc
            // centre. Tiles with a new Key would be rebuilt anyway, and those with the same centre
            // prove nothing.
            if (!old.TryGetValue((tile.x, tile.z), out var was) || was.Key != tile.Key || (was.disc_x, was.disc_z) == (tile.disc_x, tile.disc_z)) continue;
            kept++;
            mesher.Build(was, far, null, new FarColours(), a);
            mesher.Build(tile, far, null, new FarColours(), b);
            for (int k = 0; k < FarTileQuads.Groups; k++)
            {
                // If the mesher read something that changes with the disc and that Key leaves out,
                // the two builds would differ here.
                Assert.Equal(a.corners[k].Span.ToArray(), b.corners[k].Span.ToArray());
                Assert.Equal(a.colours[k].Span.ToArray(), b.colours[k].Span.ToArray());
            }
        }
        // Guards against a Key so strict that hardly anything is kept, which would also leave the
        // loop above with little to compare. The division is whole: with 40 cut tiles, at least 11
        // must be kept.
        Assert.True(kept > cut / 4, $"only {kept} of {cut} tiles on the horizon kept their build");
    }
}
