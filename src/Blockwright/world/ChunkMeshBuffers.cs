namespace Blockwright.World;

/// <summary>The three meshes a chunk shows: solid blocks (also its collider), water surfaces and plants.</summary>
public sealed class ChunkMeshBuffers
{
    public readonly MeshBuffers solid = new();
    public readonly MeshBuffers water = new();
    public readonly MeshBuffers plants = new();
    /// <summary>The solid mesh's cube faces as a list, for drawing it otherwise than as the mesh.</summary>
    public readonly ChunkSurface.Builder surface = new();
    /// <summary>The cell of each plant in the plant mesh, in order (<see cref="LampLight.Pack"/>); each has its 16 vertices.</summary>
    public readonly GrowBuffer<int> plantCells = new();
    /// <summary>The cell of each water surface in the water mesh, in order (<see cref="LampLight.Pack"/>); each has its 8 vertices.</summary>
    public readonly GrowBuffer<int> waterCells = new();
    /// <summary>Some water surface lies in lamp light: the water mesh then carries colours, white with the light in alpha.</summary>
    public bool waterLit;
    /// <summary>Some plant stands in lamp light: the plant mesh then carries colours, white with the light in alpha.</summary>
    public bool plantsLit;
    /// <summary>The lamp light of the chunk being built; made when a chunk first has light to flood.</summary>
    public LampLight? light;

    public void Clear()
    {
        solid.Clear();
        water.Clear();
        plants.Clear();
        plantCells.Clear();
        waterCells.Clear();
        plantsLit = false;
        waterLit = false;
    }
}
