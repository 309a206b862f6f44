using System.Numerics;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Game.Editing;

namespace Blockwright.Tests.Game.Entities;

/// <summary>Roaming: the heading routine, turning toward the heading, waiting for ground, resting while mounted.</summary>
public class WanderTests
{
    /// <summary>A bare roamer: mover, rigid body, animator and the roaming behaviour, cloned live at pos.</summary>
    private static Wander Roamer(EditFixture f, Vector3 pos, float interval = 1f, float height = 1.8f, bool kept = false)
    {
        var t = f.Engine.CreateTemplate("roamer");
        var mover = t.AddComponent<CharacterController>();
        mover.radius = MathF.Min(0.3f, height / 2f - 0.01f);
        mover.height = height;
        mover.center = new Vector3(0, height / 2f - 0.03f, 0);
        t.AddComponent<Rigidbody>();
        if (kept) t.AddComponent<KeepInWorld>();
        t.AddComponent<Animator>();
        t.AddComponent<Wander>().directionChangeInterval = interval;
        return f.Engine.Instantiate(t, pos, Quaternion.Identity).GetComponent<Wander>()!;
    }

    /// <summary>One chunk of the world at the origin, with a floor of stone under the test's cells.</summary>
    private static float Ground(EditFixture f)
    {
        f.Chunk(0, 0);
        for (int x = 0; x < EditFixture.Edge; x++)
        for (int z = 0; z < EditFixture.Edge; z++)
            f.Put(x, EditFixture.Sky - 1, z, "stone");
        // The stone fills the cell below Sky, so its top face, where a roamer stands, is at Sky
        // itself.
        return EditFixture.Sky;
    }

    [Fact]
    public void OverUnbuiltGroundItHangsStillWithGravityOffUntilTheGroundComes()
    {
        using var f = new EditFixture();
        var w = Roamer(f, new Vector3(8, EditFixture.Sky + 2, 8));
        var body = w.GetComponent<Rigidbody>()!;
        var start = w.transform.position;
        var turn = w.transform.eulerAngles;
        // Ninety frames are longer than the one-second interval, so a new heading is drawn
        // meanwhile, and still the roamer must not turn.
        f.World.Host.Frames(90);
        Assert.False(body.useGravity);
        Assert.Equal(start, w.transform.position);
        Assert.Equal(turn, w.transform.eulerAngles);
        Assert.Equal(0f, w.current_speed);

        // The floor is laid two units under the hanging roamer, which now has to find it, switch
        // gravity on and fall.
        float floor = Ground(f);
        f.World.Host.Frames(90);
        Assert.True(body.useGravity);
        // It came down onto the floor and walks on it.
        Assert.Equal(floor, w.transform.position.Y, 1);
        Assert.True(w.current_speed > 0.5f);
    }

    [Theory]
    // how tall, how far its origin sits below the top of the ground, and whether it has its keeper
    [InlineData(1.8f, -0.03f, false)]
    [InlineData(1.8f, 0.5f, false)]
    [InlineData(1.8f, 0.97f, false)]
    [InlineData(0.5f, 0.3f, false)]
    [InlineData(0.5f, 0.97f, false)]
    [InlineData(1.8f, 1.5f, false)]
    [InlineData(0.5f, 0.3f, true)]
    [InlineData(0.5f, 1.2f, true)]
    [InlineData(1.8f, 4.5f, true)]
    public void ItFindsTheGroundItStandsInAndWithItsKeeperComesOutOnTop(float height, float depth, bool kept)
    {
        using var f = new EditFixture();
        f.Chunk(0, 0);
        // The generated hills: solid from the surface down to the world's bottom, their inner faces never built.
        Assert.True(f.Engine.Physics.Raycast(new Vector3(8.5f, 99, 8.5f), -Vector3.UnitY, out var ground, 200));
        float surface = ground.point.Y;
        var w = Roamer(f, new Vector3(8.5f, surface - depth, 8.5f), height: height, kept: kept);
        w.speed = 0f;
        var body = w.GetComponent<Rigidbody>()!;
        if (!kept)
        {
            // Its ray finds the ground, though the mover that stands in it may sink.
            f.World.Host.Frames(1);
            Assert.True(body.useGravity, $"it hangs at {w.transform.position}, the ground's top at {surface}");
            return;
        }
        f.World.Host.Frames(60);
        Assert.True(body.useGravity, $"it hangs at {w.transform.position}, the ground's top at {surface}");
        Assert.Equal(surface, w.transform.position.Y, 1);
    }

    /// <summary>
    /// The reach is 30 either way, cut off at 0 and 360: from 10 it would be -20 to 40 and becomes
    /// 0 to 40, and from 350 it would be 320 to 380 and becomes 320 to 360.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 40f)]
    [InlineData(350f, 320f, 360f)]
    [InlineData(180f, 150f, 210f)]
    public void TheNextHeadingStaysWithinReachAndNeverLeavesZeroTo360(float from, float low, float high)
    {
        using var f = new EditFixture();
        var w = Roamer(f, new Vector3(8, EditFixture.Sky + 2, 8));
        w.maxHeadingChange = 30f;
        var seen = new List<float>();
        for (int i = 0; i < 400; i++)
        {
            // Put back before each draw; otherwise the headings would drift away from the start
            // and leave the expected range.
            w.heading = from;
            w.NewHeadingRoutine();
            seen.Add(w.heading);
            Assert.Equal(new Vector3(0, w.heading, 0), w.targetRotation);
        }
        Assert.All(seen, h => Assert.InRange(h, low, high));
        // The whole range is used, up to its ends: clamped at 0 and 360, never wrapped round.
        Assert.True(seen.Min() < low + 2f && seen.Max() > high - 2f, $"{seen.Min()} … {seen.Max()}");
    }

    [Fact]
    public void AnIntervalOfTwoDrawsAHeadingEveryTwoSeconds()
    {
        using var f = new EditFixture();
        var w = Roamer(f, new Vector3(8, EditFixture.Sky + 2, 8), interval: 2f);
        var draws = new List<float>();
        // The first heading is already drawn by now, so it is the starting value and not one of
        // the counted draws.
        float last = w.heading;
        // Nine seconds at 60 frames each end midway between the draws at 8 and 10, so a frame more
        // or less cannot change the count.
        for (int frame = 0; frame < 9 * 60; frame++)
        {
            f.World.Host.Frames(1);
            if (w.heading != last) draws.Add((float)f.Engine.Time.time);
            last = w.heading;
        }
        // Drawn when it was made, then at 2, 4, 6 and 8 seconds.
        Assert.Equal(4, draws.Count);
        for (int i = 1; i < draws.Count; i++) Assert.Equal(2f, draws[i] - draws[i - 1], 1);
    }

    /// <summary>
    /// The turn covers a share t of the remaining 30 degrees, t being the frame time times the
    /// interval. Over 0.05 seconds, interval 1 gives 0.05 * 30 = 1.5 degrees and interval 2 gives
    /// 3. Interval 30 would give t = 1.5, which is cut to 1 and lands on 130.
    /// </summary>
    [Theory]
    [InlineData(1f, 101.5f)]
    [InlineData(2f, 103f)]
    // t is limited to 1: the turn never overshoots the heading.
    [InlineData(30f, 130f)]
    public void ItTurnsTowardTheHeadingAtTheRateOfItsInterval(float interval, float expected)
    {
        using var f = new EditFixture();
        Ground(f);
        var w = Roamer(f, new Vector3(8, EditFixture.Sky + 0.1f, 8), interval);
        // Set after cloning, so these values replace the heading drawn at the start; the next draw
        // is at least a second away.
        w.transform.eulerAngles = new Vector3(0, 100, 0);
        w.targetRotation = new Vector3(0, 130, 0);
        f.World.Host.Frames(1, 0.05f);
        Assert.Equal(expected, w.transform.eulerAngles.Y, 2);
        Assert.Equal(0f, w.transform.eulerAngles.X, 3);
    }

    [Fact]
    public void AMountedRoamerNeitherMovesTurnsNorSwitchesGravityAndKeepsItsSpeedShown()
    {
        using var f = new EditFixture();
        Ground(f);
        var w = Roamer(f, new Vector3(8, EditFixture.Sky + 0.1f, 8));
        // Gives it time to pick up speed, so that a kept speed can be told from zero.
        f.World.Host.Frames(30);
        var animator = w.GetComponent<Animator>()!;
        float speed = animator.GetFloat("speed");
        Assert.True(speed > 0.5f);

        w.mounted = true;
        var body = w.GetComponent<Rigidbody>()!;
        // On ground an unmounted roamer switches gravity on again, so finding it still off proves
        // that the mounted one leaves it alone.
        body.useGravity = false;
        var pose = (w.transform.position, w.transform.rotation);
        float heading = w.heading;
        // Two and a half seconds, enough for further headings to be drawn at an interval of one
        // second.
        f.World.Host.Frames(150);
        Assert.Equal(pose, (w.transform.position, w.transform.rotation));
        Assert.False(body.useGravity);
        Assert.Equal(speed, animator.GetFloat("speed"));
        // The heading routine goes on all the same.
        Assert.NotEqual(heading, w.heading);
    }

    [Fact]
    public void AWalkingCharacterSwingsItsLegsAgainstEachOtherAndItsArmsAgainstItsLegs()
    {
        using var f = new EditFixture();
        Ground(f);
        var template = Blockwright.Scenes.LivingCatalogue.Character(f.Engine, CharacterModels.Farmer(), new[] { "hello" },
            new Material("m", null), new Texture("atlas", 16, 16));
        var farmer = f.Engine.Instantiate(template, new Vector3(8, EditFixture.Sky + 0.1f, 8), Quaternion.Identity);
        // Looks the limb up by name on each call; a missing part throws and fails the test.
        var part = (string name) => farmer.transform.Find(name)!.gameObject.GetComponent<PartMotion>()!;
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.World.Host.Frames(1);
            float left = part("leg_left").Angle, right = part("leg_right").Angle;
            Assert.Equal(-left, right, 2);
            Assert.Equal(-left, part("arm_left").Angle, 2);
            widest = MathF.Max(widest, MathF.Abs(left));
        }
        // Limbs that never move would pass the mirror checks above with angles of zero, so a real
        // swing is required as well.
        Assert.True(widest > 20f, $"the legs swing only {widest} degrees");
    }
}
