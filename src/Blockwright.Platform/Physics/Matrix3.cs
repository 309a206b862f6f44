// A 3 × 3 matrix for inertia tensors: System.Numerics has no 3 × 3 type, and 4 × 4 hides the intent.
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal struct Matrix3
{
    public Vector3 r0, r1, r2; // rows

    public Matrix3(Vector3 r0, Vector3 r1, Vector3 r2)
    {
        this.r0 = r0;
        this.r1 = r1;
        this.r2 = r2;
    }

    public static Matrix3 Diagonal(Vector3 d) => new(new Vector3(d.X, 0, 0), new Vector3(0, d.Y, 0), new Vector3(0, 0, d.Z));

    public static Matrix3 Zero => default;

    public static Matrix3 Identity => Diagonal(Vector3.One);

    public static Matrix3 FromColumns(Vector3 c0, Vector3 c1, Vector3 c2) =>
        new(new Vector3(c0.X, c1.X, c2.X), new Vector3(c0.Y, c1.Y, c2.Y), new Vector3(c0.Z, c1.Z, c2.Z));

    /// <summary>The outer product v vᵀ.</summary>
    public static Matrix3 Outer(Vector3 v) => new(v * v.X, v * v.Y, v * v.Z);

    /// <summary>The rotation matrix of a unit quaternion: columns are the turned axes.</summary>
    public static Matrix3 FromRotation(Quaternion q)
    {
        var x = Vector3.Transform(Vector3.UnitX, q);
        var y = Vector3.Transform(Vector3.UnitY, q);
        var z = Vector3.Transform(Vector3.UnitZ, q);
        return new Matrix3(new Vector3(x.X, y.X, z.X), new Vector3(x.Y, y.Y, z.Y), new Vector3(x.Z, y.Z, z.Z));
    }

    public readonly Vector3 Transform(Vector3 v) => new(Vector3.Dot(r0, v), Vector3.Dot(r1, v), Vector3.Dot(r2, v));

    public readonly Matrix3 Transposed() => new(new Vector3(r0.X, r1.X, r2.X), new Vector3(r0.Y, r1.Y, r2.Y), new Vector3(r0.Z, r1.Z, r2.Z));

    public static Matrix3 operator *(Matrix3 a, Matrix3 b)
    {
        var bt = b.Transposed();
        return new Matrix3(
            new Vector3(Vector3.Dot(a.r0, bt.r0), Vector3.Dot(a.r0, bt.r1), Vector3.Dot(a.r0, bt.r2)),
            new Vector3(Vector3.Dot(a.r1, bt.r0), Vector3.Dot(a.r1, bt.r1), Vector3.Dot(a.r1, bt.r2)),
            new Vector3(Vector3.Dot(a.r2, bt.r0), Vector3.Dot(a.r2, bt.r1), Vector3.Dot(a.r2, bt.r2)));
    }

    public static Matrix3 operator +(Matrix3 a, Matrix3 b) => new(a.r0 + b.r0, a.r1 + b.r1, a.r2 + b.r2);

    public static Matrix3 operator *(Matrix3 a, float s) => new(a.r0 * s, a.r1 * s, a.r2 * s);

    /// <summary>The inverse; a singular matrix gives zero (a body that cannot turn).</summary>
    public readonly Matrix3 Inverse()
    {
        var c0 = Vector3.Cross(r1, r2);
        var c1 = Vector3.Cross(r2, r0);
        var c2 = Vector3.Cross(r0, r1);
        float det = Vector3.Dot(r0, c0);
        if (MathF.Abs(det) < 1e-20f) return default;
        float inv = 1f / det;
        // The cofactor columns give the rows of the inverse after transposing.
        return new Matrix3(c0 * inv, c1 * inv, c2 * inv).Transposed();
    }
}
