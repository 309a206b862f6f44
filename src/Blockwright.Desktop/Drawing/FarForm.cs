// Which chunks are drawn in their far form: without corner shading, so their faces merge further.
using System.Numerics;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// Corner shading is what keeps most faces from merging: every foot of a step, every tree and every
/// ledge breaks the ground's top into rows and single faces. Far away the shading is a band of a
/// pixel or two, so the world shader fades it out between <see cref="ShadeFadeStart"/> and
/// <see cref="ShadeFadeEnd"/> blocks from the camera, and a chunk lying wholly beyond the fade is
/// drawn from faces whose corners are all fully lit, merged into far fewer, larger quads. Such a
/// chunk looks exactly as its shaded form would there, so the switch shows no line: nothing
/// changes on screen but the number of triangles.
/// </summary>
public static class FarForm
{
    public const float ShadeFadeStart = 64f, ShadeFadeEnd = 96f;

    /// <summary>
    /// A chunk takes its far form once all of it lies this far away (across the ground), and its
    /// shaded form again once any of it comes nearer than <see cref="NearAgain"/>, still beyond the
    /// fade; between the two it keeps the form it has, so walking to and fro along the line does not
    /// re-pack regions each step.
    /// </summary>
    public const float GoFar = ShadeFadeEnd + 16f, NearAgain = ShadeFadeEnd + 4f;

    /// <summary>Distance across the ground from the camera to the nearest point of a chunk's column.</summary>
    public static float NearestDistance(Vector3 origin, float sizeX, float sizeZ, Vector3 camera)
    {
        float dx = Math.Max(0f, Math.Max(origin.X - camera.X, camera.X - (origin.X + sizeX)));
        float dz = Math.Max(0f, Math.Max(origin.Z - camera.Z, camera.Z - (origin.Z + sizeZ)));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Whether a chunk now in the given form should be in the far form at this distance.</summary>
    public static bool Wants(bool far, float nearest) => far ? nearest >= NearAgain : nearest >= GoFar;

    /// <summary>How much nearer than where it went into its fogged form a chunk comes before it leaves it again.</summary>
    public const float FoggedMargin = 8f;

    /// <summary>
    /// Whether a chunk should be in its fogged form: a far form that also leaves out its plants and
    /// draws its leaves as solid crowns (their inner faces gone, their holes filled with the leaves'
    /// own colour). That changes the picture a little, so only where plants and leaf holes are a few
    /// pixels: wholly beyond where the loaded land's own fog would start, and never nearer than the
    /// far form. Far land carries the fog itself out past the loaded land, so the caller passes the
    /// start the loaded land alone would have, not the far land's. Plants are a third of the
    /// triangles of a meadow and a tree's inner leaf faces most of its own.
    /// </summary>
    public static bool WantsFogged(bool fogged, float nearest, float fogStart)
    {
        float at = Math.Max(GoFar, fogStart);
        return fogged ? nearest >= at - FoggedMargin : nearest >= at;
    }
}
