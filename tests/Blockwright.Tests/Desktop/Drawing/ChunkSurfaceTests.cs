/*
 * Checks that the faces a chunk surface lists match the solid mesh built beside it, quad for quad.
 * The first test walks the mesh's indices in order, steps over the ranges the surface marks as
 * shapes, and compares each remaining quad's indices, tile corners, positions and colours with the
 * next listed face. The second takes a grid wider than the surface builder accepts, where only the
 * mesh comes out.
 */
using System.Numerics;
using Blockwright.World;
using static Blockwright.Tests.Desktop.Drawing.DrawingFixture;
using GameMesh = Blockwright.Platform.Mesh;

namespace Blockwright.Tests.Desktop.Drawing;

public class ChunkSurfaceTests
{
    [Fact]
    public void EachFaceIsTheNextQuadOfTheSolidMeshAndTheShapesAreTheRest()
    {
        var classes = Classes();
        // Opaque, see-through and shaped blocks side by side, shaded where they touch, with a chair and
        // books whose shape triangles lie between the faces in the mesh.
        var g = Grid(6, (1, 1, 1, Stone), (2, 1, 1, Leaves), (3, 1, 1, Chair), (4, 1, 1, Books), (1, 2, 2, Dirt), (2, 0, 3, Stone), (2, 1, 3, Stone));
        var shapes = new List<GameMesh?> { ShapeMeshes.Chair(16), ShapeMeshes.BookPile(16) };
        var (mesh, surface) = Chunk(g, classes, shapes);
        var tris = mesh.triangles;

        var inShape = new bool[tris.Length];
        // Spans come in pairs of first index and index count, so four numbers mean two ranges, one
        // for the chair and one for the books.
        var spans = surface.ShapeTriangles.ToArray();
        Assert.Equal(4, spans.Length);
        for (int s = 0; s < spans.Length; s += 2)
            for (int i = spans[s]; i < spans[s] + spans[s + 1]; i++) inShape[i] = true;

        var faces = surface.Faces.ToArray();
        int next = 0;
        Span<int> quad = stackalloc int[6];
        for (int i = 0; i < tris.Length;)
        {
            if (inShape[i]) { i++; continue; }
            Assert.True(next < faces.Length, $"triangles from index {i} on are neither a listed face nor a shape");
            var f = faces[next++];
            // The quad's lowest vertex is n. A flipped quad's indices start at its second vertex,
            // so one is taken off: a first index of 9 gives n = 8.
            int n = f.IsFlipped ? tris[i] - 1 : tris[i];
            if (f.IsFlipped) QuadWriter.FlippedIndices(quad, n);
            else QuadWriter.Indices(quad, n);
            Assert.Equal(quad.ToArray(), tris[i..(i + 6)]);
            QuadWriter.TileCorners(f.c, f.r, Tile, out var u0, out var u1, out var u2, out var u3);
            Assert.Equal(new[] { u0, u1, u2, u3 }, mesh.uv[n..(n + 4)]);
            for (int j = 0; j < 4; j++)
            {
                Assert.Equal(new Vector3(f.x, f.y, f.z) + CubeFaces.Corners[f.k][j], mesh.vertices[n + j]);
                Assert.Equal(Colour(f, j), mesh.colors[n + j]);
            }
            i += 6;
        }
        // Catches faces listed beyond the last quad, which the walk over the triangles would never
        // reach.
        Assert.Equal(faces.Length, next);
        Assert.Contains(faces, f => f.light != ChunkSurface.Face.FullyLit);
        // Only opaque cubes' faces may be hidden by a neighbour; boxes of shaped blocks show tile (0, 0).
        Assert.All(faces, f => Assert.Equal(f.c is Stone or Dirt, f.IsOpaque));
        Assert.Equal(12, faces.Count(f => (f.c, f.r) == (0, 0)));
    }

    [Fact]
    public void AGridTooWideToListGetsNoSurfaceButItsMesh()
    {
        var g = new BlockGrid(ChunkSurface.Builder.MaxEdge + 1, 2, 1);
        // The lone block fills the last column and shows six faces of two triangles, hence 36
        // indices.
        g.SetBlocks(ChunkSurface.Builder.MaxEdge, 0, 0, Stone);
        var into = new ChunkMeshBuffers();
        ChunkMesher.Build(g, Classes(), Tile, null, into);
        Assert.Null(into.surface.ToSurface());
        Assert.Equal(36, into.solid.tris.Count);
    }
}
