// The sky and the light of any moment of the day, worked out from the hour alone.
using System.Numerics;
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>What the sky and the land look like at one hour: made by <see cref="DayCycle.At"/>.</summary>
public struct DaySky
{
    /// <summary>The hour it was made for, in [0, 24).</summary>
    public float hours;
    /// <summary>Unit directions toward the sun and the moon (the moon stands opposite the sun).</summary>
    public Vector3 to_sun, to_moon;
    /// <summary>How the light the land is lit by is turned: the sun by day, the moon by night; its forward is the light's travel.</summary>
    public Quaternion light_rotation;
    /// <summary>Toward that light; equals the sun's or the moon's direction.</summary>
    public Vector3 to_light;
    /// <summary>The light's colour and strength on a face turned straight at it.</summary>
    public Color light_colour;
    /// <summary>The light every face gets, turned toward the light or not (the sky's own light).</summary>
    public Color ambient;
    /// <summary>The sky overhead and at the horizon; the horizon colour is the fog's too, so far land melts into it.</summary>
    public Color zenith, horizon;
    /// <summary>The warm glow around a low sun, its strength in alpha (0 by day and by night).</summary>
    public Color glow;
    /// <summary>How bright the stars shine, 0 by day to 1 in the depth of night.</summary>
    public float stars;
    /// <summary>How far the sky has turned since noon, about the pole; the stars turn with it.</summary>
    public Quaternion sky_turn;
}

/// <summary>
/// The day as a pure function of the hour: the sun rises at 6:00, stands 50° high at noon (just where
/// the fixed sun of a world without a day stood) and sets at 18:00 on the far side; the moon
/// crosses the night sky opposite it. The colours of sky and fog follow the sun's height, warm
/// while it is low; the land's light falls from daylight to a dim, bluish moonlight.
/// </summary>
public static class DayCycle
{
    public const float Noon = 12f;
    public const float HoursPerDay = 24f;

    /// <summary>The sun at noon: tilted 50° down, turned 30° to the left; the light's rotation.</summary>
    public static readonly Quaternion NoonRotation = Euler.FromEuler(50f, -30f, 0f);
    private static readonly Vector3 NoonToSun = -Vector3.Transform(Vector3.UnitZ, NoonRotation);
    /// <summary>The sky turns about this axis, 40° above the horizon on the side away from the noon sun.</summary>
    public static readonly Vector3 Pole = Vector3.Normalize(Vector3.UnitY - NoonToSun * NoonToSun.Y);

    // Daylight: the sky's colours of a world without a day, and the light that makes a sunny
    // top about twice as bright as a shaded one, so shadows read at a glance.
    public static readonly Color DayHorizon = new(0.55f, 0.75f, 0.95f);
    public static readonly Color DayZenith = Color.Lerp(DayHorizon, new Color(0.22f, 0.42f, 0.82f), 0.65f);
    public static readonly Color DayAmbient = new(0.47f, 0.49f, 0.57f);
    public static readonly Color DaySun = new(0.6f, 0.6f, 0.6f);
    private static readonly Color LowSun = new(0.62f, 0.4f, 0.25f);
    public static readonly Color NightAmbient = new(0.11f, 0.13f, 0.2f);
    public static readonly Color Moonlight = new(0.13f, 0.15f, 0.22f);
    // How much the low sun's beam gains and the sky's light loses, at most, against noon's.
    private const float LowSunGain = 0.5f, LowSkyLoss = 0.3f;

    // Sky colours by the sun's height (the sine of its elevation): night, late dusk, the moment
    // the sun touches the horizon, low sun, full day.
    private static readonly float[] Heights = { -0.3f, -0.1f, 0f, 0.15f, 0.35f };
    private static readonly Color[] Horizons =
    {
        new(0.03f, 0.05f, 0.1f), new(0.2f, 0.17f, 0.28f), new(0.9f, 0.5f, 0.32f), new(0.82f, 0.7f, 0.62f), DayHorizon,
    };
    private static readonly Color[] Zeniths =
    {
        new(0.01f, 0.015f, 0.05f), new(0.05f, 0.07f, 0.17f), new(0.2f, 0.26f, 0.5f), new(0.25f, 0.4f, 0.72f), DayZenith,
    };

    /// <summary>Everything the sky and the light need at an hour (any number; it wraps into one day).</summary>
    public static DaySky At(float hours)
    {
        hours = Wrap(hours);
        float angle = (hours - Noon) / HoursPerDay * MathF.Tau;
        var turn = Quaternion.CreateFromAxisAngle(Pole, angle);
        var toSun = Vector3.Transform(NoonToSun, turn);
        float height = toSun.Y;

        var sky = new DaySky
        {
            hours = hours,
            to_sun = toSun,
            to_moon = -toSun,
            sky_turn = turn,
            horizon = Keyed(Horizons, height),
            zenith = Keyed(Zeniths, height),
            stars = 1f - Smooth(-0.25f, -0.03f, height),
        };
        // The light switches from sun to moon while both stand on the horizon, where both are dark.
        bool day = height >= 0f;
        sky.to_light = day ? toSun : -toSun;
        sky.light_rotation = (day ? Quaternion.CreateFromAxisAngle(Pole, angle) : Quaternion.CreateFromAxisAngle(Pole, angle + MathF.PI)) * NoonRotation;
        // A low sun lights a top only by the sine of its height, so against the sky's full light the
        // shadows of morning and late afternoon would all but vanish. As it sinks its beam gains and
        // the sky's light thins, as outdoors, and a sunny top stays well above a shaded one until the
        // sun is low; noon is untouched, and so is the twilight, whose sky light falls on its own.
        float low = 1f - Smooth(0.2f, 0.65f, height);
        float skyLoss = LowSkyLoss * low * Smooth(0f, 0.2f, height);
        sky.light_colour = day
            ? Scale(Color.Lerp(LowSun, DaySun, Smooth(0.05f, 0.35f, height)), Smooth(0f, 0.2f, height) * (1f + LowSunGain * low))
            : Scale(Moonlight, Smooth(0f, 0.2f, -height));
        sky.ambient = Color.Lerp(NightAmbient, Scale(DayAmbient, 1f - skyLoss), Smooth(-0.2f, 0.3f, height));
        // Strongest as the sun touches the horizon, gone once it is high or well down.
        float glow = Smooth(-0.15f, 0f, height) * (1f - Smooth(0.05f, 0.3f, height));
        sky.glow = new Color(1f, 0.55f, 0.3f, glow);
        return sky;
    }

    /// <summary>Where the sun stands at an hour.</summary>
    public static Vector3 SunDirection(float hours) => At(hours).to_sun;

    /// <summary>The hour after <paramref name="elapsedSeconds"/> of play with a day of <paramref name="dayMinutes"/>; 0 minutes stops the clock.</summary>
    public static float Advance(float hours, float elapsedSeconds, float dayMinutes) =>
        dayMinutes > 0f ? Wrap(hours + elapsedSeconds / (dayMinutes * 60f) * HoursPerDay) : Wrap(hours);

    /// <summary>An hour folded into [0, 24).</summary>
    public static float Wrap(float hours)
    {
        if (!float.IsFinite(hours)) return Noon;
        float h = hours % HoursPerDay;
        if (h < 0f) h += HoursPerDay;
        return h >= HoursPerDay ? 0f : h;
    }

    private static Color Keyed(Color[] colours, float height)
    {
        if (height <= Heights[0]) return colours[0];
        for (int i = 1; i < Heights.Length; i++)
            if (height <= Heights[i]) return Color.Lerp(colours[i - 1], colours[i], (height - Heights[i - 1]) / (Heights[i] - Heights[i - 1]));
        return colours[^1];
    }

    private static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Color Scale(Color c, float k) => new(c.r * k, c.g * k, c.b * k);
}
