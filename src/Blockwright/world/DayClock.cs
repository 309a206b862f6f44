using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.World;

/// <summary>
/// The time of day. While a world runs the hour moves on, a whole day in "day_minutes" minutes of
/// play (20 when unset; 0 keeps the hour where it is), and F5 jumps to the next of dawn, noon,
/// dusk and midnight for a picture. Every frame it turns the sun's light and sets the
/// camera's background, which is the fog colour, from <see cref="DayCycle"/>; the renderer reads
/// <see cref="sky"/> for the rest (the light's colour, the sky gradient, sun, moon, stars).
/// </summary>
public sealed class DayClock : Behaviour
{
    public const string PrefKey = "day_minutes";
    public const int DefaultMinutes = 20;
    /// <summary>The hours F5 steps through: dawn, noon, dusk, midnight.</summary>
    public static readonly float[] Moments = { 6.5f, 12f, 17.5f, 0f };

    /// <summary>
    /// The hour a world starts at, set by the host from its command line once the game flow is
    /// installed (installing puts it back to none); without it every start is at noon.
    /// </summary>
    public static float? start_override;

    public static void ResetOverride() => start_override = null;

    public Light? sun;
    public Camera? sky_camera;
    /// <summary>The hour now, in [0, 24).</summary>
    public float hours = DayCycle.Noon;
    /// <summary>Minutes of play a day lasts; 0 stands still.</summary>
    public float day_minutes = DefaultMinutes;
    /// <summary>The sky of <see cref="hours"/>, made afresh each frame.</summary>
    public DaySky sky = DayCycle.At(DayCycle.Noon);
    /// <summary>Text that shows the hour (the settings control's caption); optional.</summary>
    public Platform.UI.Text? label;
    private int labelMinute = -1;

    public override void Start()
    {
        day_minutes = Minutes(Prefs);
        hours = DayCycle.Wrap(start_override ?? DayCycle.Noon);
        Apply();
    }

    public override void Update()
    {
        if (GlobalVars.gamestate == GlobalVars.GAME_RUNNING)
        {
            hours = DayCycle.Advance(hours, Time.deltaTime, day_minutes);
            if (Input.GetKeyDown(Key.F5)) hours = NextMoment(hours);
        }
        Apply();
    }

    /// <summary>Jumps to the next of dawn, noon, dusk and midnight, as F5 does (the settings control).</summary>
    public void NextMomentNow()
    {
        hours = NextMoment(hours);
        Apply();
    }

    /// <summary>The settings control's caption for an hour: "time 17:30".</summary>
    public static string Caption(float hours)
    {
        int minutes = (int)(DayCycle.Wrap(hours) * 60f) % (24 * 60);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"time {minutes / 60:00}:{minutes % 60:00}");
    }

    /// <summary>The stored day length; the default for a missing or negative value.</summary>
    public static int Minutes(PreferenceStore prefs)
    {
        int v = prefs.GetInt(PrefKey, DefaultMinutes);
        return v >= 0 ? v : DefaultMinutes;
    }

    /// <summary>The first of <see cref="Moments"/> after the hour, round the clock.</summary>
    public static float NextMoment(float hours)
    {
        float best = float.MaxValue, pick = Moments[0];
        foreach (var m in Moments)
        {
            float ahead = DayCycle.Wrap(m - hours);
            if (ahead < 1f / 60f) ahead += DayCycle.HoursPerDay;
            if (ahead < best)
            {
                best = ahead;
                pick = m;
            }
        }
        return pick;
    }

    private void Apply()
    {
        sky = DayCycle.At(hours);
        // The light keeps its own colour; its shadows and direction are what the renderer reads from it.
        if (sun != null) sun.transform.rotation = sky.light_rotation;
        if (sky_camera != null) sky_camera.backgroundColor = sky.horizon;
        // The caption follows the clock, written again only when the minute it shows changes.
        int minute = (int)(hours * 60f);
        if (label != null && minute != labelMinute)
        {
            labelMinute = minute;
            label.text = Caption(hours);
        }
    }
}
