using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Tests.Support;
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

public class DayCycleTests
{
    private static float ElevationDegrees(Vector3 d) => MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
    private static float Brightness(Color c) => c.r + c.g + c.b;

    /// <summary>
    /// Four moments of the day: where the sun stands, which light the land gets and what colour the
    /// sky is. Noon must be the fixed sun and sky of a world without a day, so pictures at noon
    /// stay as they were.
    /// </summary>
    [Theory]
    [InlineData(0f, -50f)]
    [InlineData(6f, 0f)]
    [InlineData(12f, 50f)]
    [InlineData(18f, 0f)]
    public void TheSunAndTheSkyAtFourTimesOfDay(float hours, float sunElevation)
    {
        var sky = DayCycle.At(hours);
        Assert.Equal(sunElevation, ElevationDegrees(sky.to_sun), 1);
        Assert.Equal(1f, sky.to_sun.Length(), 4);
        Assert.Equal(-sky.to_sun, sky.to_moon);
        // The light the land is lit by comes from the body that is up, and its rotation points away from it.
        Assert.True(sky.to_light == sky.to_sun || sky.to_light == sky.to_moon);
        Assert.True(sky.to_light.Y >= -1e-4f, "the light never comes from below the horizon");
        Assert.True(Vector3.Distance(-sky.to_light, Vector3.Transform(Vector3.UnitZ, sky.light_rotation)) < 1e-4f);

        switch (hours)
        {
            case 12f:
                Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, Euler.FromEuler(50f, -30f, 0f)), -sky.to_sun) < 1e-4f);
                Assert.Equal(new Camera().backgroundColor.ToString(), sky.horizon.ToString());
                Assert.True(sky.zenith.b > sky.zenith.r && Brightness(sky.zenith) < Brightness(sky.horizon), "a deeper blue overhead");
                Assert.Equal(0f, sky.stars);
                break;
            case 0f:
                Assert.True(Brightness(sky.horizon) < 0.5f && Brightness(sky.zenith) < Brightness(sky.horizon), $"night sky {sky.horizon}");
                Assert.Equal(1f, sky.stars);
                Assert.True(Brightness(sky.light_colour) < 0.3f * Brightness(DayCycle.At(12f).light_colour), "moonlight is dim");
                Assert.True(sky.light_colour.b > sky.light_colour.r, "and bluish");
                break;
            default:
                // Sunrise and sunset: a warm horizon and glow, no stars yet, barely any sunlight.
                Assert.True(sky.horizon.r > sky.horizon.b + 0.3f, $"horizon {sky.horizon}");
                Assert.True(sky.glow.a > 0.5f);
                Assert.True(sky.stars < 0.5f);
                Assert.True(Brightness(sky.light_colour) < 0.05f);
                break;
        }
    }

    [Fact]
    public void SunriseAndSunsetLieOnOppositeSides()
    {
        var rise = DayCycle.SunDirection(6f);
        var set = DayCycle.SunDirection(18f);
        Assert.True(Vector3.Dot(rise, set) < -0.99f);
        Assert.True(DayCycle.SunDirection(9f).Y > 0 && DayCycle.SunDirection(21f).Y < 0);
    }

    /// <summary>
    /// A sunny top is at least 1.6 times as bright as one in shadow (which gets only the ambient
    /// light) from half past seven, with the sun 17° up, to half past four, when it is as low again,
    /// and in the moonlight too, so shadows read; the long shadows of a low sun most of all.
    /// </summary>
    [Theory]
    [InlineData(7.5f)]
    [InlineData(9.5f)]
    [InlineData(12f)]
    [InlineData(14.5f)]
    [InlineData(16.5f)]
    [InlineData(0f)]
    public void ShadowsOnTopsAreClearlyDarker(float hours)
    {
        var sky = DayCycle.At(hours);
        float up = sky.to_light.Y;
        Assert.True(Brightness(sky.ambient) > 0f);
        float lit = Brightness(sky.ambient) + Brightness(sky.light_colour) * up;
        Assert.True(lit >= 1.6f * Brightness(sky.ambient), $"at {hours}: lit {lit}, shadow {Brightness(sky.ambient)}");
    }

    /// <summary>Through a whole day minute by minute no colour or light jumps, not even where the sun hands over to the moon.</summary>
    [Fact]
    public void TheDayChangesWithoutJumps()
    {
        var before = DayCycle.At(0f);
        for (int minute = 1; minute <= 24 * 60; minute++)
        {
            var now = DayCycle.At(minute / 60f);
            foreach (var (a, b) in new[] { (before.horizon, now.horizon), (before.zenith, now.zenith), (before.ambient, now.ambient), (before.light_colour, now.light_colour) })
                Assert.True(MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.06f, $"jump at minute {minute}: {a} to {b}");
            Assert.True(MathF.Abs(before.stars - now.stars) < 0.05f);
            before = now;
        }
    }

    [Theory]
    [InlineData(12f, 300f, 20f, 18f)]   // a quarter of a 20-minute day
    [InlineData(23.5f, 150f, 20f, 2.5f)] // over midnight
    [InlineData(12f, 9999f, 0f, 12f)]   // no day length: the clock stands
    [InlineData(-1f, 0f, 20f, 23f)]
    [InlineData(float.NaN, 0f, 20f, 12f)]
    public void TheClockAdvancesAndWraps(float hours, float seconds, float minutes, float expected) =>
        Assert.Equal(expected, DayCycle.Advance(hours, seconds, minutes), 3);

    [Theory]
    [InlineData(12f, 17.5f)]
    [InlineData(17.5f, 0f)]
    [InlineData(23f, 0f)]
    [InlineData(0f, 6.5f)]
    [InlineData(7f, 12f)]
    public void F5StepsToTheNextMomentOfTheDay(float now, float next) => Assert.Equal(next, DayClock.NextMoment(now));

    /// <summary>The game scene's clock: noon at the start, the sun's light and the fog follow it, F5 and the day length work.</summary>
    [Fact]
    public void TheGameClockTurnsTheSunAndColoursTheFog()
    {
        using var game = new GameSceneFixture(e => e.Prefs.SetInt(DayClock.PrefKey, 1));
        var clock = game.Engine.Scene.FindObjectOfType<DayClock>()!;
        var sun = game.Engine.Scene.FindObjectOfType<Light>()!;
        var camera = game.Engine.Scene.MainCamera!;
        Assert.Equal(DayCycle.Noon, clock.hours);
        game.Host.Frames(30);
        Assert.Equal(DayCycle.Noon, clock.hours); // the title screen: no world runs, no time passes

        game.StartEmpty();
        game.Host.Frames(60);
        // A one-minute day: a second of play is 24 minutes of the day.
        Assert.InRange(clock.hours, 12.3f, 12.5f);
        game.Tap(Key.F5);
        Assert.InRange(clock.hours, 17.5f, 17.6f);
        game.Tap(Key.F5);
        Assert.InRange(clock.hours, 0f, 0.1f);
        var night = DayCycle.At(clock.hours);
        Assert.True(Vector3.Distance(-night.to_light, sun.transform.forward) < 1e-3f);
        Assert.True(Brightness(camera.backgroundColor) < 0.5f, $"night fog {camera.backgroundColor}");
    }

    /// <summary>The host sets the start hour after installing the game flow, as the desktop does for --time.</summary>
    [Fact]
    public void TheStartTimeFromTheCommandLineBeatsNoon()
    {
        using var t = new TestEngine();
        Blockwright.Scenes.GameBoot.Install(t.Engine);
        DayClock.start_override = 18.5f;
        Assert.True(t.RunUntil(() => t.Engine.Scene.FindObjectOfType<DayClock>() is { hours: 18.5f }, maxFrames: 30));
        // The next game flow installed in this process starts at noon again.
        using var next = new TestEngine();
        Blockwright.Scenes.GameBoot.Install(next.Engine);
        Assert.Null(DayClock.start_override);
    }
}
