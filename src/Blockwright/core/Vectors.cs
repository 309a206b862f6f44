using System.Numerics;

namespace Blockwright.Core;

/// <summary>
/// The game's vector equality: nearly-equal is equal, so whole-number positions that went through
/// float arithmetic (or a text file) still match.
/// </summary>
public static class Vectors
{
    public const float EqualitySquared = 1e-10f;

    public static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < EqualitySquared;

    public static bool Same(Vector2 a, Vector2 b) => (a - b).LengthSquared() < EqualitySquared;
}
