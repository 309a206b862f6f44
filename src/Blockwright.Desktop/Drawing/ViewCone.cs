// The camera's view as the renderer culls against it: a cone around the view axis, cut at the far plane.
using System.Numerics;

namespace Blockwright.Desktop.Drawing;

public readonly struct ViewCone
{
    public readonly Vector3 position, forward, right, up;
    public readonly float tanH, tanV, far;
    private readonly float growH, growV;

    public ViewCone(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float tanV, float aspect, float far)
    {
        this.position = position;
        this.forward = forward;
        this.right = right;
        this.up = up;
        this.tanV = tanV;
        tanH = tanV * aspect;
        this.far = far;
        growH = MathF.Sqrt(1f + tanH * tanH);
        growV = MathF.Sqrt(1f + tanV * tanV);
    }

    /// <summary>Whether a sphere may show: in front of the camera, nearer than the far plane and inside the four side planes.</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var rel = centre - position;
        float z = Vector3.Dot(rel, forward);
        if (z < -radius || z > far + radius) return false;
        if (MathF.Abs(Vector3.Dot(rel, right)) - z * tanH > radius * growH) return false;
        return MathF.Abs(Vector3.Dot(rel, up)) - z * tanV <= radius * growV;
    }
}
