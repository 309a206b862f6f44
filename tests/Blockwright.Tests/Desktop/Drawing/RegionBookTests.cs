/*
 * Checks when the region book derives a chunk's draw quads again and which regions it then packs.
 * The nested World holds stone chunks, offers them all each frame and, as the book's uploader,
 * notes the regions packed. Tests move the camera or empty a cell, run another frame, and read the
 * packed set, an entry's quads or its Derived count. The book keeps state between frames, so the
 * order of the frames in a test matters.
 */
using System.Numerics;
using Blockwright.Desktop.Drawing;
using Blockwright.World;
using static Blockwright.Tests.Desktop.Drawing.DrawingFixture;
using GameMesh = Blockwright.Platform.Mesh;

namespace Blockwright.Tests.Desktop.Drawing;

public class RegionBookTests
{
    /// <summary>
    /// Four chunks along x share a region, so chunks 0 to 3 fall in region 0 and chunk 4 starts
    /// region 1.
    /// </summary>
    private const int Edge = 4;

    /// <summary>Chunks of two layers of stone, offered to the book frame by frame as the renderer offers them.</summary>
    private sealed class World : RegionBook.IUploader
    {
        /// <summary>
        /// The owner object stays the same through edits, while the mesh and surface are replaced
        /// at each rebuild.
        /// </summary>
        private sealed class Standing
        {
            public readonly object owner = new();
            public readonly BlockGrid grid = new(Edge, Edge, Edge);
            public ChunkSurface surface = null!;
            public GameMesh mesh = null!;
        }

        /// <summary>
        /// With no limit on packing time, everything due is packed within the same frame, so the
        /// asserts after one frame do not depend on the machine's speed.
        /// </summary>
        public readonly RegionBook book = new() { packBudgetMs = double.MaxValue };
        /// <summary>Regions packed in the last frame.</summary>
        public readonly HashSet<(int, int)> packed = new();
        private readonly Dictionary<(int, int), Standing> chunks = new();
        private readonly BlockClassTable classes = Classes();

        public World(params (int cx, int cz)[] at)
        {
            foreach (var c in at)
            {
                var s = chunks[c] = new Standing();
                for (int x = 0; x < Edge; x++)
                for (int z = 0; z < Edge; z++)
                for (int y = 0; y < 2; y++) s.grid.SetBlocks(x, y, z, Stone);
                Rebuild(c);
            }
        }

        /// <summary>Empties a cell and rebuilds the chunk, as an edit does.</summary>
        public void Remove((int, int) chunk, int x, int y, int z)
        {
            chunks[chunk].grid.SetBlocks(x, y, z, 0);
            Rebuild(chunk);
        }

        /// <summary>
        /// An edited chunk offers a new mesh and surface in the next frame; an untouched one offers
        /// the very same objects again.
        /// </summary>
        private void Rebuild((int, int) c) => (chunks[c].mesh, chunks[c].surface) = Chunk(chunks[c].grid, classes);

        public void Frame(Vector3 camera)
        {
            // Cleared before Update, which calls Upload, so the set holds this frame's regions
            // only.
            packed.Clear();
            book.BeginFrame();
            foreach (var ((cx, cz), s) in chunks)
                book.Offer(RegionBook.Layer.Solid, new RegionBook.ChunkOffer(s.owner, (cx * Edge, cz * Edge), Edge, new Vector3(cx * Edge, 0, cz * Edge), s.surface, s.mesh, null));
            book.Update(camera, this);
        }

        /// <summary>
        /// The book finds entries by the chunk's corner in blocks, not by chunk number: chunk (4,
        /// 0) is at (16, 0).
        /// </summary>
        public RegionBook.Entry At((int cx, int cz) c) => book.EntryAt(RegionBook.Layer.Solid, (c.cx * Edge, c.cz * Edge))!;

        void RegionBook.IUploader.Upload(RegionBook.Region region, RegionBook.Layer layer, List<RegionBook.Entry> members) => packed.Add(region.key);
        void RegionBook.IUploader.Drop(RegionBook.Region region) { }
    }

    /// <summary>
    /// Near enough to the test chunks that none takes its far form, so only edits cause new work.
    /// </summary>
    private static readonly Vector3 Above = new(8, 10, 8);

    [Fact]
    public void AHoleOnAChunkBorderShowsTheFaceOfTheNeighbourInTheNextRegion()
    {
        // The chunks meet on the border between two regions.
        var w = new World((3, 0), (4, 0));
        w.Frame(Above);
        var neighbour = w.At((4, 0));
        // Stone on both sides of the border hides the neighbour's whole -x side.
        Assert.Empty(neighbour.buffers.groups[CubeFaces.MinusX].quads.Span.ToArray());

        // Empties the cell at x = 3, y = 1, z = 2, which uncovers the neighbour's cell (0, 1, 2)
        // across the border. The entry fetched earlier must show it, and both regions must be
        // packed: one for the edit, one for the uncovered face.
        w.Remove((3, 0), Edge - 1, 1, 2);
        w.Frame(Above);

        var shown = neighbour.buffers.groups[CubeFaces.MinusX].quads.Span.ToArray();
        var q = Assert.Single(shown);
        Assert.Equal((0, 1, 2, 1, 1), (q.x, q.y, q.z, q.w, q.h));
        Assert.Equal(new HashSet<(int, int)> { (0, 0), (1, 0) }, w.packed);
    }

    [Fact]
    public void AnEditRePacksOnlyItsRegion()
    {
        var w = new World((0, 0), (1, 0), (4, 0), (5, 0));
        w.Frame(Above);
        Assert.Equal(new HashSet<(int, int)> { (0, 0), (1, 0) }, w.packed);

        w.Remove((0, 0), 1, 1, 1);
        w.Frame(Above);
        Assert.Equal(new HashSet<(int, int)> { (0, 0) }, w.packed);
        // Still 1 from the first frame: the other region's chunks were not derived again.
        Assert.Equal(1, w.At((4, 0)).Derived);
        Assert.Equal(1, w.At((5, 0)).Derived);

        w.Frame(Above);
        Assert.Empty(w.packed);
    }

    [Fact]
    public void AFarChunkSwitchesFormOnceAndKeepsItWhileTheCameraWandersNearTheLine()
    {
        var w = new World((0, 0));
        // The chunk covers x and z from 0 to 4, so a camera at x = Edge + d, z = 2 is exactly d
        // blocks from it across the ground; the height does not count.
        w.Frame(new Vector3(Edge, 10, 2));
        var chunk = w.At((0, 0));
        // Walk away along x, then to and fro between the two thresholds, then come back.
        for (float d = 0; d <= FarForm.GoFar + 8; d += 2) w.Frame(new Vector3(Edge + d, 10, 2));
        Assert.True(chunk.far);
        Assert.Equal(2, chunk.Derived);
        // The bitwise and of the four corners keeps only bits they share, so a corner darker than
        // the open white would change the result.
        Assert.All(chunk.buffers.groups[CubeFaces.Top].quads.Span.ToArray(), q => Assert.Equal(DrawBuffers.PackColour(AmbientOcclusion.Colours[3]), q.c0 & q.c1 & q.c2 & q.c3));
        // None of these distances is below NearAgain, so the chunk stays far and is not derived
        // again, even when it crosses GoFar.
        foreach (float d in new[] { FarForm.NearAgain + 1, FarForm.GoFar + 1, FarForm.NearAgain + 0.5f, FarForm.GoFar - 1 })
            w.Frame(new Vector3(Edge + d, 10, 2));
        Assert.Equal(2, chunk.Derived);

        w.Frame(new Vector3(Edge + FarForm.NearAgain - 1, 10, 2));
        Assert.False(chunk.far);
        Assert.Equal(3, chunk.Derived);
    }

    [Fact]
    public void PlantsBeyondTheFogStartAreLeftOutAndComeBackNearer()
    {
        var g = Grid(Edge, (1, 2, 1, Plant));
        var into = new ChunkMeshBuffers();
        ChunkMesher.Build(g, Classes(), Tile, null, into);
        var plants = new GameMesh("plants") { vertices = into.plants.verts.ToArray(), uv = into.plants.uvs.ToArray(), triangles = into.plants.tris.ToArray() };
        var (solid, surface) = Chunk(g, Classes());
        var book = new RegionBook { packBudgetMs = double.MaxValue };
        var owner = new object();
        // Holds no chunks and only serves as the uploader; the book under test is the one made
        // above.
        var uploader = new World();
        // Every call is another frame of the same book, so a result depends on the distances asked
        // for before it.
        int Shown(float distance, float fogStart)
        {
            book.BeginFrame();
            book.Offer(RegionBook.Layer.Solid, new RegionBook.ChunkOffer(owner, (0, 0), Edge, Vector3.Zero, surface, solid, null));
            book.Offer(RegionBook.Layer.Plants, new RegionBook.ChunkOffer(owner, (0, 0), Edge, Vector3.Zero, null, plants, null));
            book.Update(new Vector3(Edge + distance, 10, 2), uploader, fogStart);
            return book.EntryAt(RegionBook.Layer.Plants, (0, 0))!.buffers.Triangles;
        }

        Assert.Equal(8, Shown(20, 150));
        Assert.Equal(8, Shown(149, 150));
        Assert.Equal(0, Shown(151, 150));
        // This point is nearer than the fog start, yet the plants stay out because the call before
        // hid them. They return only once the chunk is nearer than the fog start less the margin,
        // as at 40.
        Assert.Equal(0, Shown(150 - FarForm.FoggedMargin + 1, 150));
        Assert.Equal(8, Shown(40, 150));
    }
}
