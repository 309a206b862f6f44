using System.Numerics;

namespace Blockwright.Platform;

/// <summary>A perspective camera looking along its object's forward (+z) axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 70f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 400f;
    public Color backgroundColor = new(0.55f, 0.75f, 0.95f);
    /// <summary>Distance at which fog starts and where it becomes the background colour.</summary>
    public float fogStart = 40f, fogEnd = 90f;
    /// <summary>
    /// Where the fog of the loaded land alone would start, without far land carrying the fog out
    /// beyond it: the renderer simplifies chunks past it, where their small detail is a few pixels.
    /// </summary>
    public float discFogStart = 40f;

    /// <summary>A ray from the camera through a screen point (pixels, origin bottom-left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = Engine.Screen;
        float aspect = screen.height > 0 ? (float)screen.width / screen.height : 1f;
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float nx = (screenPoint.X / Math.Max(1, screen.width)) * 2f - 1f;
        float ny = (screenPoint.Y / Math.Max(1, screen.height)) * 2f - 1f;
        var local = new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
        var dir = transform.TransformDirection(local);
        return new Ray(transform.position, dir);
    }

    /// <summary>Projects a world point to screen pixels (y up); z is the depth along the view, negative when behind.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Engine.Screen;
        float aspect = screen.height > 0 ? (float)screen.width / screen.height : 1f;
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(0, 0, local.Z);
        float nx = local.X / (local.Z * tanHalf * aspect);
        float ny = local.Y / (local.Z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * screen.width, (ny + 1f) * 0.5f * screen.height, local.Z);
    }
}
