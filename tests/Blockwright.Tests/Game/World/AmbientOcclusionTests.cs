using System.Numerics;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

public class AmbientOcclusionTests
{
    private const byte Stone = 1;

    private static MeshBuffers Mesh(IEnumerable<(int x, int y, int z)> cells)
    {
        var g = new BlockGrid(6, 6, 6);
        foreach (var (x, y, z) in cells) g.SetBlocks(x, y, z, Stone);
        var classes = new BlockClassTable();
        classes.Fill(new byte[] { 0 }, new byte[] { 0 }, Array.Empty<byte>(), Array.Empty<byte>(), -1, new int[256][]);
        var into = new ChunkMeshBuffers();
        ChunkMesher.Build(g, classes, 1f / 16, null, into);
        return into.solid;
    }

    /// <summary>The first vertex of face k of the cube at (2, 2, 2).</summary>
    private static int FaceOf(MeshBuffers m, int k)
    {
        var cell = new Vector3(2, 2, 2);
        for (int q = 0; q < m.verts.Count; q += 4)
            if (m.normals[q] == CubeFaces.Normals[k] && Enumerable.Range(0, 4).All(i => m.verts[q + i] == cell + CubeFaces.Corners[k][i]))
                return q;
        throw new InvalidOperationException("face not drawn");
    }

    // Blocks beside the cube at (2, 2, 2) and the level of each corner v0..v3 of one of its faces
    // (3 open, 0 shut in), and whether the quad is cut along v1–v3.
    [Theory]
    [InlineData("open", CubeFaces.Top, "", "3333", false)]
    [InlineData("one side", CubeFaces.Top, "3 3 2", "3223", false)]
    [InlineData("two sides shut the corner in", CubeFaces.Top, "3 3 2;2 3 1", "2023", true)]
    [InlineData("corner", CubeFaces.Top, "3 3 3", "3323", false)]
    [InlineData("the other corner", CubeFaces.Top, "3 3 1", "3233", true)]
    [InlineData("side of a side face", CubeFaces.PlusX, "3 3 2", "3322", false)]
    [InlineData("side of the bottom", CubeFaces.Bottom, "2 1 1", "3322", false)]
    [InlineData("side of the -z face", CubeFaces.MinusZ, "1 2 1", "2332", false)]
    public void CornersDarkenWithTheBlocksInFrontOfThem(string name, int face, string blocks, string levels, bool flipped)
    {
        var cells = new List<(int, int, int)> { (2, 2, 2) };
        foreach (var b in blocks.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = b.Split(' ').Select(int.Parse).ToArray();
            cells.Add((p[0], p[1], p[2]));
        }
        var m = Mesh(cells);
        Assert.Equal(m.verts.Count, m.colors.Count);
        int q = FaceOf(m, face);
        for (int i = 0; i < 4; i++)
        {
            float expected = AmbientOcclusion.Brightness[levels[i] - '0'];
            // Alpha carries lamp light, none here.
            Assert.True(m.colors[q + i] == new Vector4(expected, expected, expected, 0), $"{name}: corner v{i} is {m.colors[q + i]}, not level {levels[i]}");
        }

        // Both triangles keep facing out, whichever diagonal cuts the quad.
        var tris = Enumerable.Range(q / 4 * 6, 6).Select(i => m.tris[i]).ToArray();
        bool alongV1V3 = tris.Take(3).Contains(q + 1) && tris.Take(3).Contains(q + 3) && tris.Skip(3).Contains(q + 1) && tris.Skip(3).Contains(q + 3);
        Assert.Equal(flipped, alongV1V3);
        for (int t = 0; t < 6; t += 3)
        {
            Vector3 a = m.verts[tris[t]], b = m.verts[tris[t + 1]], c = m.verts[tris[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), CubeFaces.Normals[face]) > 0, $"{name}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void BlocksOutsideTheGridLeaveTheCornersOpen()
    {
        // A cube against the grid's edge reads the missing neighbours as empty, as face hiding does.
        var m = Mesh(new[] { (0, 0, 0), (1, 1, 0) });
        var colours = Enumerable.Range(0, m.verts.Count).Where(i => m.verts[i].Y == 1 && m.normals[i] == Vector3.UnitY && m.verts[i].X <= 1)
            .Select(i => m.colors[i].X).ToArray();
        Assert.Equal(4, colours.Length);
        Assert.Equal(2, colours.Count(c => c == 1f)); // the corners toward −x, where the grid ends
    }
}
