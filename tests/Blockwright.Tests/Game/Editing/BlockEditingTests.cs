/*
 * Tests the editing rules without a camera: cells are named directly, or an aim hit is built by
 * hand and passed to AddCubeAt, DelCubeAt or RotateCubeAt. An edit must agree in three places: the
 * chunk's grid, its meshes, and the change log, where a record holds the local cell, the chunk's
 * corner, the block and the turn. EditFixture supplies the world, and a chunk exists just where a
 * test makes one, so edits beyond it must do nothing. Box filling is held to the result of placing
 * the same cells one by one.
 */
using System.Numerics;
using Blockwright.Editing;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.World;

namespace Blockwright.Tests.Game.Editing;

/// <summary>Placing, removing, turning and box filling, from the cell given or from an aim hit made by hand.</summary>
public class BlockEditingTests
{
    /// <summary>
    /// A height in open air, so that blocks put there have no neighbours except those a test adds.
    /// </summary>
    private const int S = EditFixture.Sky;
    private static readonly Vector3 Up = Vector3.UnitY, East = Vector3.UnitX, West = -Vector3.UnitX, South = -Vector3.UnitZ;

    /// <summary>
    /// Turns a record into a tuple, so one assertion compares its four parts at once.
    /// </summary>
    private static (Vector3 pos, Vector2 chunk, byte block, byte rot) Rec(Change c) => (c.pos, c.chunk, c.block, c.rot);

    [Fact]
    public void PlacingAtACellRecordsWritesAndShowsItAtOnce()
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(-16, 0);
        var before = chunk.GetComponent<MeshRenderer>()!.mesh!;
        f.Editor.current_block = f.Id("brick");
        // World x = −1 lies in the chunk that starts at −16, at local x = −1 + 16 = 15; plain
        // truncating division would pick chunk 0.
        f.Editor.AddCube(-1, S, 3);

        Assert.Equal(f.Id("brick"), chunk.GetBlocks(15, S, 3));
        Assert.Equal((new Vector3(15, S, 3), new Vector2(-16, 0), f.Id("brick"), (byte)0), Rec(f.Log[^1]));
        // The new mesh is handed over within the call, so the block shows in this very frame.
        var after = chunk.GetComponent<MeshRenderer>()!.mesh!;
        Assert.NotSame(before, after);
        // The collider must take the same new mesh, or aiming would go on hitting the old shape.
        Assert.Same(after, chunk.GetComponent<MeshCollider>()!.sharedMesh);
        // A cube in open air shows six faces of four vertices each, which makes 24.
        Assert.Equal(before.vertexCount + 24, after.vertexCount);
    }

    [Theory]
    [InlineData(3, 100, 3)]   // above the world
    [InlineData(3, -1, 3)]    // below it
    [InlineData(20, S, 3)]    // in a chunk streaming has not made
    [InlineData(-3, S, 3)]
    public void CellsThatCannotBeEditedChangeNothing(int x, int y, int z)
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        // One valid edit first, so that the log and the mesh hold something a refused edit could
        // disturb.
        f.Put(1, S, 1, "stone");
        var mesh = chunk.GetComponent<MeshRenderer>()!.mesh;
        // A copy is needed, because the log itself is a live list and would always equal itself.
        var log = f.Log.ToArray();

        f.Put(x, y, z, "brick");
        Assert.Equal(log, f.Log.ToArray());
        // The very same mesh object must remain, so a refused edit does not even cause a rebuild.
        Assert.Same(mesh, chunk.GetComponent<MeshRenderer>()!.mesh);
    }

    [Fact]
    public void TheTopFacePlacesAboveAndASideFaceInTheNeighbourColumn()
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        f.Put(4, S, 7, "stone");
        f.Editor.current_block = f.Id("planks");

        // The hit is on the block's own top face, and the cell on the other side of that face, at
        // S + 1, is the one filled.
        f.Editor.AddCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(4, S, 7), Up));
        Assert.Equal(f.Id("planks"), f.At(4, S + 1, 7));
        // The normal points toward −z, so the block goes to z = 6, at the same height and still in
        // this chunk.
        f.Editor.AddCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(4, S, 7), South));
        Assert.Equal(f.Id("planks"), f.At(4, S, 6));
        Assert.Equal((new Vector3(4, S, 6), new Vector2(0, 0)), (f.Log[^1].pos, f.Log[^1].chunk));
    }

    [Theory]
    // A side face on a chunk border places into the neighbouring chunk, and the record names it.
    [InlineData(15, 16, 0)]
    [InlineData(0, -16, 15)]
    public void ASideFaceOnTheBorderPlacesInTheNeighbourChunk(int blockX, int neighbour, int lx)
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        var other = f.Chunk(neighbour, 0);
        f.Put(blockX, S, 5, "stone");
        f.Editor.current_block = f.Id("brick");
        // The normal points out of the chunk on either border: east from x = 15 to world 16, west
        // from x = 0 to world −1.
        var normal = blockX == 15 ? East : West;

        f.Editor.AddCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(blockX, S, 5), normal));
        // World 16 becomes local 0 of chunk 16, and world −1 becomes local 15 of chunk −16. The
        // block must be in that grid, not in the one that was hit.
        Assert.Equal(f.Id("brick"), other.GetBlocks(lx, S, 5));
        Assert.Equal((new Vector3(lx, S, 5), new Vector2(neighbour, 0)), (f.Log[^1].pos, f.Log[^1].chunk));
    }

    [Fact]
    public void AtTheRimOfTheStreamedAreaTheOuterFacePlacesNothing()
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        f.Put(15, S, 5, "stone");
        int records = f.Log.Count;
        // The face leads to x = 16, where no chunk has been made, so no record may be written for
        // a later rebuild to find.
        f.Editor.AddCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(15, S, 5), East));
        Assert.Equal(records, f.Log.Count);
    }

    [Theory]
    // Player positions near the cell (0, S + 1, 0)'s centre, in this chunk and across the border.
    [InlineData(0.5f, 1.5f, 0.5f, false)]
    [InlineData(0.5f, 2.6f, 0.5f, false)]
    [InlineData(0.5f, 2.8f, 0.5f, true)]
    [InlineData(-0.5f, 1.5f, 0.5f, false)]
    [InlineData(-2.5f, 1.5f, 0.5f, true)]
    public void NothingIsPlacedCloserToThePlayerThanTheAddDistance(float px, float dy, float pz, bool placed)
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        // The neighbour is there for the rows with negative x, where the player stands across the
        // border from the cell.
        f.Chunk(-16, 0);
        f.Put(0, S, 0, "stone");
        f.Editor.add_distance = 1.2f;
        // The cell's centre is (0.5, S + 1.5, 0.5). The five rows give distances 0, 1.1, 1.3, 1
        // and 3 against a limit of 1.2, so the third and the fifth may place.
        f.World.Player.transform.position = new Vector3(px, S + dy, pz);
        f.Editor.current_block = f.Id("brick");
        f.Editor.AddCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(0, S, 0), Up));
        Assert.Equal(placed, f.At(0, S + 1, 0) == f.Id("brick"));
    }

    [Fact]
    public void ThePlayersChunkRefusesTooCloseCellsInNegativeCoordinatesToo()
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(-16, -16);
        f.Put(-5, S, -5, "stone");
        f.Editor.add_distance = 1.2f;
        // This is the exact centre of the cell above the stone, (−5, S + 1, −5), so the distance
        // is 0. Wrong rounding of negative coordinates would put the cell elsewhere and let the
        // block through.
        f.World.Player.transform.position = new Vector3(-4.5f, S + 1.5f, -4.5f);
        int records = f.Log.Count;
        f.Editor.AddCubeAt(EditFixture.FaceHit(chunk.gameObject, new Vector3(-5, S, -5), Up));
        Assert.Equal(records, f.Log.Count);
    }

    [Fact]
    public void APlantStandingOnABlockGoesFirstThenTheBlock()
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        f.Put(4, S, 4, "stone");
        f.Put(4, S + 1, 4, "plant_2");
        int plantVertices = chunk.other_transparent!.GetComponent<MeshRenderer>()!.mesh!.vertexCount;
        // One hit serves for both removals: it points at the stone each time, and what stands on
        // the stone decides which block goes.
        var hit = EditFixture.FaceHit(chunk.gameObject, new Vector3(4, S, 4), South);

        f.Editor.DelCubeAt(hit);
        Assert.Equal(0, f.At(4, S + 1, 4));
        Assert.Equal(f.Id("stone"), f.At(4, S, 4));
        Assert.Equal((new Vector3(4, S + 1, 4), (byte)0), (f.Log[^1].pos, f.Log[^1].block));
        // The plant's 16 vertices must leave the mesh that holds plants, which is a child object
        // and not the chunk's main mesh.
        Assert.Equal(plantVertices - 16, chunk.other_transparent!.GetComponent<MeshRenderer>()!.mesh!.vertexCount);

        f.Editor.DelCubeAt(hit);
        Assert.Equal(0, f.At(4, S, 4));
    }

    [Fact]
    public void AimingThroughATransparentChildEditsItsParentChunk()
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        f.Put(2, S, 2, "plant_1");
        // The hit names the child object that carries the plant mesh, so the editor has to go to
        // its parent to find the chunk.
        f.Editor.DelCubeAt(EditFixture.FaceHit(chunk.other_transparent!, new Vector3(2, S, 2), Up));
        Assert.Equal(0, f.At(2, S, 2));
    }

    [Fact]
    public void AHitOnSomethingThatIsNoChunkRemovesAndTurnsNothing()
    {
        using var f = new EditFixture();
        f.Chunk(0, 0);
        f.Put(2, S, 2, "stone");
        var thing = f.Engine.CreateObject("crate");
        // The crate has a collider but belongs to no chunk, while the hit point is on a real
        // stone; the object hit decides, not the position.
        thing.AddComponent<BoxCollider>();
        int records = f.Log.Count;
        f.Editor.DelCubeAt(EditFixture.FaceHit(thing, new Vector3(2, S, 2), Up));
        f.Editor.RotateCubeAt(EditFixture.FaceHit(thing, new Vector3(2, S, 2), Up));
        Assert.Equal(records, f.Log.Count);
        Assert.Equal(f.Id("stone"), f.At(2, S, 2));
    }

    /// <summary>A hit point that is not a number (a broken camera, say) names no cell: nothing is placed, removed or turned, least of all at the chunk's corner.</summary>
    [Theory]
    [InlineData("add", float.NaN, 0f)]
    [InlineData("remove", float.NaN, 0.5f)]
    [InlineData("turn", 0f, float.NaN)]
    [InlineData("remove", 0f, float.PositiveInfinity)]
    public void AnAimAtNoNumberEditsNothing(string op, float x, float y)
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        // Cell (0, 0, 0) is watched because a careless conversion of NaN to a whole number can end
        // at 0.
        var corner = (f.At(0, 0, 0), f.RotAt(0, 0, 0));
        var hit = EditFixture.Hit(chunk.gameObject, new Vector3(x, y, 0.5f), Up);
        switch (op)
        {
            case "add": f.Editor.AddCubeAt(hit); break;
            case "remove": f.Editor.DelCubeAt(hit); break;
            case "turn": f.Editor.RotateCubeAt(hit); break;
        }
        Assert.Empty(f.Log);
        Assert.Equal(corner, (f.At(0, 0, 0), f.RotAt(0, 0, 0)));
    }

    [Fact]
    public void FourTurnsComeBackRoundAndLeaveOneRecord()
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        f.Put(3, S, 3, "furnace");
        // The hit stays valid through all four turns, as the block keeps its cell.
        var hit = EditFixture.FaceHit(chunk.gameObject, new Vector3(3, S, 3), Up);
        var seen = new List<byte>();
        for (int i = 0; i < 4; i++)
        {
            f.Editor.RotateCubeAt(hit);
            seen.Add(f.RotAt(3, S, 3));
        }
        // The turn goes up by one and wraps after 3, so its range is 0 to 3.
        Assert.Equal(new byte[] { 1, 2, 3, 0 }, seen);
        var records = f.Log.Where(c => c.pos == new Vector3(3, S, 3)).ToList();
        // Editing a cell again replaces its record instead of adding one, so the log does not grow
        // with repeated turns. The record stays even though the turn is back at 0.
        Assert.Equal((f.Id("furnace"), (byte)0), (Assert.Single(records).block, records[0].rot));
    }

    [Fact]
    public void PlacingKeepsTheTurnOfTheCell()
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        f.Put(3, S, 3, "furnace");
        var hit = EditFixture.FaceHit(chunk.gameObject, new Vector3(3, S, 3), Up);
        f.Editor.RotateCubeAt(hit);
        f.Editor.RotateCubeAt(hit);
        f.Editor.DelCubeAt(hit);
        // The block is gone, yet the record still says turn 2.
        Assert.Equal((new Vector3(3, S, 3), (byte)0, (byte)2), (f.Log[^1].pos, f.Log[^1].block, f.Log[^1].rot));

        // A new block in the same cell takes over that turn, both in the grid and in the record,
        // which is again the cell's single one.
        f.Put(3, S, 3, "brick");
        Assert.Equal(2, f.RotAt(3, S, 3));
        Assert.Equal((f.Id("brick"), (byte)2), (f.Log[^1].block, f.Log[^1].rot));
        Assert.Single(f.Log, c => c.pos == new Vector3(3, S, 3));
    }

    [Fact]
    public void ABoxFillsItsCellsInOrderYThenZThenX()
    {
        using var f = new EditFixture();
        f.Chunk(0, 0);
        f.World.Streamer.need_refresh = false;
        // The corners are given out of order on x, 2 before 0, so the box must sort each axis for
        // itself.
        f.Editor.BoxOfCubes(new Vector3(2, 5, 7), new Vector3(0, 5, 9), f.Id("brick"));

        var expected = new List<Vector3>();
        for (int z = 7; z <= 9; z++)
        for (int x = 0; x <= 2; x++)
            expected.Add(new Vector3(x, 5, z));
        // Compares the order too: x runs fastest, then z. The order matters because a box that is
        // stopped keeps the cells before the stop.
        Assert.Equal(expected, f.Log.Select(c => c.pos));
        Assert.All(f.Log, c => Assert.Equal(f.Id("brick"), c.block));
        Assert.All(expected, p => Assert.Equal(f.Id("brick"), f.At((int)p.X, 5, (int)p.Z)));
        // Filling a box also makes its block the current one, which the next placement will use.
        Assert.Equal(f.Id("brick"), f.Editor.current_block);
        // A box that runs to its end asks the streamer for a refresh; the two tests of stopped
        // boxes below expect the flag to stay down.
        Assert.True(f.World.Streamer.need_refresh);
    }

    [Fact]
    public void BoxCornersAreTruncatedTowardZero()
    {
        using var f = new EditFixture();
        f.Chunk(0, 0);
        f.Chunk(-16, 0);
        f.Editor.BoxOfCubes(new Vector3(-0.9f, S + 0.9f, 1.7f), new Vector3(1.2f, S, 1.2f), f.Id("brick"));
        // −0.9 truncates to 0, not −1: x runs 0..1 only.
        Assert.Equal(new[] { new Vector3(0, S, 1), new Vector3(1, S, 1) }, f.Log.Select(c => c.pos));
    }

    [Fact]
    public void ABoxStopsAtTheTopOfTheWorldKeepingWhatCameBefore()
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        f.World.Streamer.need_refresh = false;
        f.Editor.BoxOfCubes(new Vector3(0, 98, 0), new Vector3(1, 101, 1), f.Id("stone"));

        // The layers 98 and 99 have 2 * 2 cells each, so 8 records are written before y = 100
        // stops the box.
        Assert.Equal(8, f.Log.Count);
        Assert.All(f.Log, c => Assert.InRange(c.pos.Y, 98, 99));
        Assert.Equal(f.Id("stone"), chunk.GetBlocks(1, 99, 1));
        // Rebuilt: the top faces of the cells at y = 99 are in the chunk mesh.
        Assert.Contains(chunk.GetComponent<MeshRenderer>()!.mesh!.vertices, v => v.Y == 100);
        // The box stopped early and so asks for no refresh, although the chunk itself was rebuilt.
        Assert.False(f.World.Streamer.need_refresh);
    }

    [Fact]
    public void ABoxStopsAtTheFirstCellOfAMissingChunk()
    {
        using var f = new EditFixture();
        f.Chunk(0, 0);
        f.World.Streamer.need_refresh = false;
        f.Editor.BoxOfCubes(new Vector3(14, S, 0), new Vector3(17, S, 1), f.Id("stone"));
        // The first row runs x = 14, 15 and then meets 16 in a chunk that does not exist. The
        // whole box stops there, so the cells at z = 1 stay empty even inside the existing chunk.
        Assert.Equal(new[] { new Vector3(14, S, 0), new Vector3(15, S, 0) }, f.Log.Select(c => c.pos));
        Assert.False(f.World.Streamer.need_refresh);
    }

    /// <summary>Everything a box leaves behind: grids, the three meshes of each chunk, the log, the refresh flag.</summary>
    private static string Snapshot(EditFixture f, IEnumerable<Chunk> chunks)
    {
        // Everything goes into one string, so a single comparison covers it; the grid is hashed to
        // keep that string short.
        var sb = new System.Text.StringBuilder();
        foreach (var c in chunks)
        {
            sb.Append(c.name).Append(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(c.Grid!.Snapshot())));
            foreach (var o in new[] { c.gameObject, c.water!, c.other_transparent! })
            {
                var m = o.GetComponent<MeshRenderer>()!.mesh!;
                // The order of vertices and triangles counts as well, so two meshes of the same
                // shape built in another order would differ.
                sb.Append('|').AppendJoin(',', m.vertices).Append(';').AppendJoin(',', m.uv).Append(';').AppendJoin(',', m.triangles);
            }
        }
        foreach (var r in f.Log) sb.Append(r);
        sb.Append(f.World.Streamer.need_refresh);
        return sb.ToString();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABoxLeavesExactlyWhatOneCellAtATimeWould(bool stopsAtTop)
    {
        // x runs from 13 to 18 and so crosses from chunk 0 into chunk 16. The tall variant goes to
        // y = 101 and is cut off above 99; the low one runs to its end.
        Vector3 a = new(13, stopsAtTop ? 97 : 40, 2), b = new(18, stopsAtTop ? 101 : 45, 6);
        // Both runs start from a fresh fixture with the same preparation, so a difference in the
        // snapshots can come from the filling alone.
        string Run(bool batched)
        {
            using var f = new EditFixture();
            var chunks = new[] { f.Chunk(0, 0), f.Chunk(16, 0) };
            // Earlier edits inside the box, and a loaded record no rebuild has replayed yet: the
            // turn the box keeps for that cell comes from the grid as each step finds it.
            f.Put(14, 42, 3, "furnace");
            f.Editor.RotateCubeAt(EditFixture.FaceHit(chunks[0].gameObject, new Vector3(14, 42, 3), Up));
            // Written straight into the log, so the grid does not know of it yet. Local x = 1 in
            // chunk 16 is world x = 17, inside the low box; the record below lies at world (16,
            // 99, 2), inside the tall one.
            f.Log.Add(new Change(new Vector3(1, 43, 4), new Vector2(16, 0), f.Id("books"), 3));
            f.Log.Add(new Change(new Vector3(0, 99, 2), new Vector2(16, 0), f.Id("gold"), 1));
            // Lowered so that the snapshot shows what the box does to the flag, not the
            // preparation.
            f.World.Streamer.need_refresh = false;
            int num = f.Id("planks");
            if (batched) f.Editor.BoxOfCubes(a, b, num);
            else
            {
                // The box cell by cell, with a rebuild after each, as the plain algorithm runs.
                f.Editor.current_block = num;
                bool whole = true;
                for (int y = (int)a.Y; y <= (int)b.Y && whole; y++)
                {
                    // Both chunks exist, so the only cell that stops this box is the first above the world.
                    if (y > 99)
                    {
                        // The refused cell is still tried once, so that any effect of trying it is
                        // part of the comparison.
                        f.Editor.AddCube((int)a.X, y, (int)a.Z);
                        whole = false;
                        break;
                    }
                    for (int z = (int)a.Z; z <= (int)b.Z; z++)
                    for (int x = (int)a.X; x <= (int)b.X; x++)
                        f.Editor.AddCube(x, y, z);
                }
                // Set by hand, because single placements do not stand in for the refresh that a
                // completed box asks for.
                if (whole) f.World.Streamer.need_refresh = true;
            }
            return Snapshot(f, chunks);
        }
        Assert.Equal(Run(batched: false), Run(batched: true));
    }

    [Fact]
    public void PlacingWithTheAimOnAThingPlacesTheTemplateOfTheCurrentNumber()
    {
        using var f = new EditFixture();
        f.Chunk(0, 0);
        // The catalogue holds two templates, and current_block now picks among these, not among
        // the blocks.
        var objects = f.Objects(f.ThingTemplate("crate"), f.ThingTemplate("barrel"));
        var thing = f.Engine.CreateObject("placed");
        thing.AddComponent<BoxCollider>();
        f.Editor.current_block = 2;
        f.Editor.AddCubeAt(EditFixture.FaceHit(thing, new Vector3(3, S, 3), Up));

        Assert.Equal(1, objects.objects_num);
        var spawned = Assert.Single(f.Engine.Scene.FindGameObjectsWithTag("NPC"));
        // Numbers count from 1, so 2 is the second and last template here, and the new object
        // keeps that number.
        Assert.Equal(2, spawned.GetComponent<Blockwright.Entities.StandaloneObject>()!.block_index);
        // Stood on the aimed cell's corner (3, S + 1, 3), moved by half its one-cell box.
        Assert.Equal(new Vector3(3.5f, S + 1.5f, 3.5f), spawned.transform.position);
        // Placed objects are not block edits, so nothing goes into the change log.
        Assert.Empty(f.Log);
    }

    [Fact]
    public void WithACatalogueOfOneTemplateNumberTwoPlacesNothing()
    {
        using var f = new EditFixture();
        var objects = f.Objects(f.ThingTemplate("crate"));
        var thing = f.Engine.CreateObject("placed");
        thing.AddComponent<BoxCollider>();
        // One past the end of a catalogue of one: the number must be refused without an exception
        // and without counting an object.
        f.Editor.current_block = 2;
        f.Editor.AddCubeAt(EditFixture.FaceHit(thing, new Vector3(3, S, 3), Up));
        Assert.Equal(0, objects.objects_num);
        Assert.Empty(f.Engine.Scene.FindGameObjectsWithTag("NPC"));
    }
}
