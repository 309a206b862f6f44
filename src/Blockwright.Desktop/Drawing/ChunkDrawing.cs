namespace Blockwright.Desktop.Drawing;

/// <summary>How the renderer draws the chunks' solid meshes (--chunk-drawing, for comparisons).</summary>
public enum ChunkDrawing
{
    /// <summary>The chunk meshes themselves, one draw call each.</summary>
    Whole,
    /// <summary>Draw meshes without the faces neighbouring chunks hide, in regions.</summary>
    Culled,
    /// <summary>As culled, with equal neighbouring faces merged into larger quads.</summary>
    Merged,
}
