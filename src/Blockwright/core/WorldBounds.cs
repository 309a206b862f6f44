using System.Numerics;

namespace Blockwright.Core;

/// <summary>
/// How far from the origin the game goes: ±1,000,000 blocks on every axis. Out there a float still
/// names every whole block exactly (it does up to 16,777,216) with sixteenths of a block to spare
/// for movement, and a chunk's grid coordinate times its edge stays far inside an int. A player
/// pushed beyond is held at the edge; a position that is not a number at all goes back to the last
/// good one.
/// </summary>
public static class WorldBounds
{
    public const float Limit = 1_000_000f;

    public static bool IsFinite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>p held inside the bounds (a finite p; a NaN component stays NaN).</summary>
    public static Vector3 Clamp(Vector3 p) => Vector3.Clamp(p, new Vector3(-Limit), new Vector3(Limit));

    /// <summary>Where a body at p belongs: p inside the bounds, held at the edge beyond them, lastGood when p is not finite.</summary>
    public static Vector3 Keep(Vector3 p, Vector3 lastGood) => IsFinite(p) ? Clamp(p) : lastGood;
}
