// The one place where the game's left-handed space becomes Raylib's right-handed one.
using System.Numerics;

namespace Blockwright.Desktop;

/// <summary>
/// The game is left-handed (x right, y up, z forward); Raylib and OpenGL are right-handed. Mirroring
/// z maps one onto the other and yields the same picture. The same picture means the same winding on
/// screen: the game's front faces stay clockwise, while OpenGL keeps counter-clockwise ones. So a
/// mesh crossing over has its z mirrored and every triangle's winding reversed (see
/// <see cref="ReversesWinding"/>), after which OpenGL's default back-face culling and gl_FrontFacing
/// mean what they say. Everything the renderer sends to the GPU passes through here and nowhere else.
/// </summary>
public static class CoordinateSpace
{
    /// <summary>Triangles must be handed over as (a, c, b) for each game triangle (a, b, c).</summary>
    public const bool ReversesWinding = true;

    /// <summary>A point or a direction (the mirror is linear, so both convert the same way).</summary>
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// A game transform matrix (System.Numerics, row vectors: v * M) as the matrix Raylib expects for
    /// mirrored vertices: S * M * S with S the z mirror, transposed to Raylib's column-vector layout.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m)
    {
        // S * M * S flips the sign of every element in the third row or the third column, except
        // the one where both meet.
        var r = new Matrix4x4(
            m.M11, m.M12, -m.M13, m.M14,
            m.M21, m.M22, -m.M23, m.M24,
            -m.M31, -m.M32, m.M33, -m.M34,
            m.M41, m.M42, -m.M43, m.M44);
        return Matrix4x4.Transpose(r);
    }
}
