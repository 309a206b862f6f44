/*
 * Checks the meshes a chunk hands to its renderers and collider when it is built and on
 * RebuildMesh. Each test makes a chunk in a small WorldFixture, edits blocks where needed, and
 * compares what the components hold. SetBlocks alone changes only the grid, so a rebuild has to
 * follow before the meshes are read.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Tests.Game.World;

public class ChunkMeshHandOverTests
{
    [Fact]
    public void EachRebuildHandsNewEqualMeshesToRenderersAndCollider()
    {
        using var w = new WorldFixture(8);
        var c = w.MakeChunk(new Vector3(16, 0, -8));
        Assert.Equal(new[] { w.Id("plant_1"), w.Id("plant_2"), w.Id("plant_3"), w.Id("plant_4") }, c.plant_blocks);

        var solid = c.GetComponent<MeshRenderer>()!.mesh!;
        // Renderer and collider share one mesh object, so a rebuild has to replace it in both, or
        // rays would meet the old shape.
        Assert.Same(solid, c.GetComponent<MeshCollider>()!.sharedMesh);
        Assert.Equal("16 -8", solid.name);
        Assert.NotEmpty(solid.vertices);
        var water = c.water!.GetComponent<MeshRenderer>()!.mesh!;

        c.RebuildMesh();
        var again = c.GetComponent<MeshRenderer>()!.mesh!;
        Assert.NotSame(solid, again);
        Assert.Same(again, c.GetComponent<MeshCollider>()!.sharedMesh);
        // No block changed in between, so the new mesh must equal the old one element by element,
        // including the order of its vertices.
        Assert.Equal(solid.vertices, again.vertices);
        Assert.Equal(solid.uv, again.uv);
        Assert.Equal(solid.triangles, again.triangles);
        // The corner shading reaches the renderer with the solid mesh: one colour per vertex, some of them shaded.
        Assert.Equal(solid.vertexCount, again.colors.Length);
        Assert.Contains(again.colors, c => c.X < 1f);
        Assert.Equal(water.vertices, c.water!.GetComponent<MeshRenderer>()!.mesh!.vertices);
    }

    [Fact]
    public void HandedOverNormalsAreThoseTheMeshWouldDerive()
    {
        using var w = new WorldFixture(8);
        var c = w.MakeChunk(new Vector3(0, 0, 8));
        // A turned chair and a plant bring in shapes other than the plain cube, whose normals must
        // be handed over correctly as well.
        c.SetBlocks(3, 90, 3, w.Id("chair"));
        c.SetBlocksRot(3, 90, 3, 3);
        c.SetBlocks(5, 90, 5, w.Id("plant_1"));
        c.RebuildMesh();
        foreach (var mesh in new[] { c.GetComponent<MeshRenderer>()!.mesh!, c.other_transparent!.GetComponent<MeshRenderer>()!.mesh! })
        {
            // The given normals have to be read before RecalculateNormals replaces them with those
            // derived from the triangles.
            var given = mesh.normals;
            Assert.Equal(mesh.vertexCount, given.Length);
            mesh.RecalculateNormals();
            for (int i = 0; i < given.Length; i++) Assert.True(Vector3.Distance(given[i], mesh.normals[i]) < 1e-5f, $"vertex {i}");
            var bounds = mesh.bounds;
            mesh.RecalculateBounds();
            Assert.Equal(mesh.bounds.center, bounds.center);
        }
    }

    [Fact]
    public void RemovingTheLastPlantOrWaterEmptiesItsMesh()
    {
        using var w = new WorldFixture(8);
        var c = w.MakeChunk(new Vector3(0, 0, 0));
        // Generated water and plants are cleared first, so the counts below depend only on the one
        // plant placed by hand.
        for (int x = 0; x < 8; x++)
        for (int z = 0; z < 8; z++)
        for (int y = 0; y < 100; y++)
            if (c.GetBlocks(x, y, z) is var b && (b == c.BLOCK_WATER || c.plant_blocks.Contains(b))) c.SetBlocks(x, y, z, 0);
        c.SetBlocks(4, 80, 4, w.Id("plant_2"));
        c.RebuildMesh();
        // A single plant gives 16 vertices, so an exact count also proves that no generated plant
        // was left behind.
        Assert.Equal(16, c.other_transparent!.GetComponent<MeshRenderer>()!.mesh!.vertexCount);
        c.SetBlocks(4, 80, 4, 0);
        c.RebuildMesh();
        // The renderer keeps a mesh with no vertices rather than none at all, so the removed plant
        // is not drawn from an old mesh.
        Assert.Equal(0, c.other_transparent!.GetComponent<MeshRenderer>()!.mesh!.vertexCount);
        Assert.Equal(0, c.water!.GetComponent<MeshRenderer>()!.mesh!.vertexCount);
    }
}
