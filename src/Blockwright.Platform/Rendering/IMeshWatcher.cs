namespace Blockwright.Platform;

/// <summary>Something that keeps a copy derived from a mesh and must hear when the mesh changes.</summary>
internal interface IMeshWatcher
{
    void MeshChanged();
}
