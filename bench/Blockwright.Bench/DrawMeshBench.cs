using System.Numerics;
using Blockwright.Desktop.Drawing;
using Blockwright.World;

namespace Blockwright.Bench;

/// <summary>
/// The draw mesh of one chunk at the game's chunk edge (the surface's faces, hidden ones left out,
/// equal ones merged): the renderer derives one on the main thread whenever a chunk or its
/// neighbour arrives or changes, so it bounds how smooth streaming can be.
/// </summary>
public static class DrawMeshBench
{
    private const int Edge = 32;

    [Benchmark("drawmesh")]
    public static void DrawMesh()
    {
        using var w = new BenchWorld(Edge);
        var centre = w.Make(new Vector3(Edge * 3, 0, Edge * 3));
        // Neighbours on all four sides, so the border faces they hide are tested too.
        var around = new HiddenFaceFilter.Neighbours(
            w.Make(new Vector3(Edge * 3, 0, Edge * 2)).Surface, w.Make(new Vector3(Edge * 3, 0, Edge * 4)).Surface,
            w.Make(new Vector3(Edge * 4, 0, Edge * 3)).Surface, w.Make(new Vector3(Edge * 2, 0, Edge * 3)).Surface);
        var mesh = centre.GetComponent<Blockwright.Platform.MeshRenderer>()!.mesh!;
        var surface = centre.Surface!;
        var mesher = new ChunkDrawMesher();
        var into = new DrawBuffers();
        Measure.Run("drawmesh", () => mesher.Build(surface, mesh, around, into), runs: 100, warmup: 10);
        Measure.Run("drawmesh_far", () => mesher.Build(surface, mesh, around, into, far: true), runs: 100, warmup: 10);
    }
}
