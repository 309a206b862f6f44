using System.Numerics;

namespace Blockwright.Platform;

/// <summary>
/// Euler angles in degrees, applied about z first, then x, then y. A positive turn about y
/// carries +z toward +x, about x carries +y toward +z, about z carries +x toward +y.
/// </summary>
public static class Euler
{
    private const float Deg = MathF.PI / 180f;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg);
        // q = qy * qx * qz applies qz first to a vector.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Reads back the angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix of q = Ry * Rx * Rz; its element m12 (row 1, col 2 in column-vector form) is -sin(x).
        float sinX = -2f * (q.Y * q.Z - q.W * q.X);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            // Looking straight up or down: fold z into y.
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x / Deg), Wrap(y / Deg), Wrap(z / Deg));
    }

    /// <summary>An angle in degrees folded into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        if (a >= 360f) a -= 360f;
        // Round tiny float noise so that 90 reads as 90, not 89.99999.
        float r = MathF.Round(a);
        if (MathF.Abs(a - r) < 1e-3f) a = r % 360f;
        return a;
    }

    /// <summary>Turns point about pivot by the Euler angles (z, then x, then y).</summary>
    public static Vector3 RotateAroundPivot(Vector3 point, Vector3 pivot, Vector3 angles) =>
        Vector3.Transform(point - pivot, FromEuler(angles)) + pivot;
}
