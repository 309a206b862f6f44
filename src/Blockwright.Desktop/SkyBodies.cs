// The sun, the moon and the stars, painted flat onto the sky before the world is drawn over it.
using System.Numerics;
using Blockwright.World;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Blockwright.Desktop;

/// <summary>
/// Draws what stands in the sky at the clock's hour: a warm glow round a low sun, the sun's disc,
/// the moon with its darker seas, and the stars, which turn with the sky about its pole and fade in
/// as the dusk deepens. Everything is screen-space shapes over the sky gradient, so land, fog and
/// water drawn afterwards cover whatever is below the horizon or behind a hill. The stars are a
/// fixed scatter made once; a frame only projects them (no allocation).
/// </summary>
public sealed class SkyBodies
{
    private const int StarCount = 1600;
    /// <summary>Angular radii in degrees, larger than the real ones so they read on a small window.</summary>
    private const float SunRadius = 2.6f, MoonRadius = 2.2f;
    private readonly Vector3[] starDirections = new Vector3[StarCount];
    private readonly float[] starLight = new float[StarCount];
    private readonly int[] starSize = new int[StarCount];
    // The moon's seas, as offsets in moon radii and their own radii.
    private static readonly Vector3[] Seas = { new(-0.3f, 0.25f, 0.32f), new(0.28f, 0.1f, 0.25f), new(0.05f, -0.35f, 0.22f), new(-0.38f, -0.25f, 0.14f) };

    public SkyBodies()
    {
        // A fixed seed: the same sky every run and every night.
        var random = new Random(20_240_611);
        for (int i = 0; i < StarCount; i++)
        {
            // Uniform over the sphere: height uniform in [-1, 1], direction round uniform.
            float y = (float)(random.NextDouble() * 2 - 1), a = (float)(random.NextDouble() * MathF.Tau);
            float r = MathF.Sqrt(1 - y * y);
            starDirections[i] = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
            // Most stars faint, a few bright; the brightest a little bigger.
            float m = (float)random.NextDouble();
            starLight[i] = 0.35f + 0.65f * m * m;
            starSize[i] = m > 0.93 ? 2 : 1;
        }
    }

    /// <summary>Paints the bodies for a camera looking along fwd (game space), after the sky gradient.</summary>
    public void Draw(in DaySky sky, Vector3 fwd, Vector3 right, Vector3 up, float tanV, float aspect, int width, int height)
    {
        float tanH = tanV * aspect;
        float pixelsPerUnit = height * 0.5f / tanV; // screen pixels per unit of tangent at the centre
        if (sky.stars > 0.01f) DrawStars(sky, fwd, right, up, tanH, tanV, width, height);

        if (sky.to_moon.Y > -0.05f && Project(sky.to_moon, fwd, right, up, tanH, tanV, width, height, out var moon))
        {
            float r = MathF.Tan(MoonRadius * MathF.PI / 180f) * pixelsPerUnit;
            var halo = new RlColor(150, 165, 200, 40);
            Raylib.DrawCircleGradient((int)moon.X, (int)moon.Y, r * 4f, halo, new RlColor(150, 165, 200, 0));
            Raylib.DrawCircleV(moon, r, new RlColor(222, 226, 234, 255));
            foreach (var sea in Seas)
                Raylib.DrawCircleV(moon + new Vector2(sea.X, sea.Y) * r, sea.Z * r, new RlColor(188, 192, 204, 255));
        }

        if (sky.to_sun.Y > -0.05f && Project(sky.to_sun, fwd, right, up, tanH, tanV, width, height, out var sun))
        {
            float r = MathF.Tan(SunRadius * MathF.PI / 180f) * pixelsPerUnit;
            var g = sky.glow;
            if (g.a > 0.01f)
                Raylib.DrawCircleGradient((int)sun.X, (int)sun.Y, r * 14f, Rl(g.r, g.g, g.b, 0.75f * g.a), Rl(g.r, g.g, g.b, 0f));
            Raylib.DrawCircleGradient((int)sun.X, (int)sun.Y, r * 3.5f, Rl(1f, 0.97f, 0.85f, 0.45f), Rl(1f, 0.97f, 0.85f, 0f));
            // A low sun is redder.
            float low = Math.Clamp(1f - sky.to_sun.Y / 0.3f, 0f, 1f);
            Raylib.DrawCircleV(sun, r, Rl(1f, 0.97f - 0.25f * low, 0.85f - 0.45f * low, 1f));
        }
    }

    private void DrawStars(in DaySky sky, Vector3 fwd, Vector3 right, Vector3 up, float tanH, float tanV, int width, int height)
    {
        for (int i = 0; i < StarCount; i++)
        {
            var d = Vector3.Transform(starDirections[i], sky.sky_turn);
            if (d.Y < 0.02f) continue;
            if (!Project(d, fwd, right, up, tanH, tanV, width, height, out var p)) continue;
            // Thinner near the horizon, where the haze is.
            float a = sky.stars * starLight[i] * Math.Clamp(d.Y / 0.2f, 0f, 1f);
            if (a < 0.03f) continue;
            int s = starSize[i];
            Raylib.DrawRectangle((int)p.X, (int)p.Y, s, s, Rl(0.95f, 0.95f, 1f, a));
        }
    }

    /// <summary>Where a direction meets the screen, in pixels from the top left; false when it is behind or far off screen.</summary>
    private static bool Project(Vector3 d, Vector3 fwd, Vector3 right, Vector3 up, float tanH, float tanV, int width, int height, out Vector2 p)
    {
        p = default;
        float z = Vector3.Dot(d, fwd);
        if (z < 0.05f) return false;
        float x = Vector3.Dot(d, right) / (z * tanH), y = Vector3.Dot(d, up) / (z * tanV);
        if (MathF.Abs(x) > 1.6f || MathF.Abs(y) > 1.6f) return false;
        p = new Vector2((1f + x) * 0.5f * width, (1f - y) * 0.5f * height);
        return true;
    }

    private static RlColor Rl(float r, float g, float b, float a) => new(
        (byte)(Math.Clamp(r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(a, 0f, 1f) * 255f + 0.5f));
}
