namespace Blockwright.World;

/// <summary>How a block id is drawn.</summary>
public enum BlockClass : byte
{
    Empty,
    /// <summary>Only a surface where no water lies above.</summary>
    Water,
    /// <summary>Crossed quads in the plant mesh; nothing solid.</summary>
    Plant,
    /// <summary>A shape mesh of its own inside an invisible box.</summary>
    Shaped,
    /// <summary>All six faces, whatever the neighbours.</summary>
    SeeThrough,
    /// <summary>Only the faces toward an exposing neighbour, pictures turned by the rotation byte.</summary>
    Opaque,
}
