/*
 * Tests how the player controller walks, jumps, flies, looks and pushes, on bare physics with no
 * block world. FlatFloor builds an engine, a floor, a look area and a live player from the game's
 * own template. A test then sets the static MyInput or the look area's delta_pos, advances time
 * with Steps and reads the transforms. Input stays as set until the test changes it, so it acts on
 * each frame in between.
 */
using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Player;
using Blockwright.Scenes;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Player;

/// <summary>The controller on a flat floor: the game's own player, input set directly.</summary>
public sealed class FlatFloor : IDisposable
{
    public readonly TestEngine Host = new();
    public readonly FPController Controller;
    public readonly CharacterController Mover;
    public readonly SceneObject Player;
    public readonly Camera Camera;
    public readonly TouchArea Look;

    /// <summary>
    /// Puts the player at startY. The default 0.92 is just above the standing height of about 0.9,
    /// so tests that do not care about falling begin almost on the floor.
    /// </summary>
    public FlatFloor(float startY = 0.92f)
    {
        // Needed before any frame runs, because the controller does not move the player in other
        // game states.
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        var e = Host.Engine;
        var floor = e.CreateObject("floor");
        var mesh = new Mesh("floor");
        // One top face, corners clockwise seen from above, as the chunk meshes have them.
        mesh.SetData(
            new[] { new Vector3(-100, 0, -100), new Vector3(100, 0, -100), new Vector3(100, 0, 100), new Vector3(-100, 0, 100) },
            new Vector2[4], new[] { 0, 2, 1, 0, 3, 2 });
        floor.AddComponent<MeshCollider>().sharedMesh = mesh;

        Look = e.CreateObject("look").AddComponent<TouchArea>();
        var template = GameScene.PlayerTemplate(e);
        // The template is placed before it is activated and made live, so its first frame already
        // starts from the wanted height.
        template.transform.position = new Vector3(0, startY, 0);
        template.SetActive(true);
        e.MakeLive(template);
        Player = template;
        Controller = Player.GetComponent<FPController>()!;
        Mover = Player.GetComponent<CharacterController>()!;
        Camera = Player.GetComponentInChildren<Camera>()!;
        Host.Frames(1, 0.02f);
    }

    /// <summary>
    /// A fixed 0.02 s a frame: 50 steps are one second, which the speed tests rely on.
    /// </summary>
    public void Steps(int frames) => Host.Frames(frames, 0.02f);

    public void Dispose() => Host.Dispose();
}

public class FPControllerTests
{
    [Fact]
    public void FallsLandsAndStaysOnTheGround()
    {
        using var w = new FlatFloor(startY: 4f);
        w.Steps(100);
        Assert.True(w.Mover.isGrounded);
        Assert.False(w.Controller.m_Jumping);
        Assert.InRange(w.Player.transform.position.Y, 0.88f, 0.96f);
    }

    [Fact]
    public void HoldingJumpJumpsAgainAfterEachLanding()
    {
        using var w = new FlatFloor();
        // Lets the player settle, so that the first jump is asked for on the ground.
        w.Steps(10);
        MyInput.jump = true;
        int takeOffs = 0;
        bool wasJumping = false;
        float top = 0;
        for (int i = 0; i < 150; i++)
        {
            w.Steps(1);
            // Counts only the change from not jumping to jumping; a single jump lasts many frames
            // and must count once.
            if (w.Controller.m_Jumping && !wasJumping) takeOffs++;
            wasJumping = w.Controller.m_Jumping;
            top = MathF.Max(top, w.Player.transform.position.Y);
        }
        Assert.True(takeOffs >= 3, $"{takeOffs} take-offs");
        // 0.9 is the standing height, so the rise must exceed 1.05, a little more than a block.
        Assert.True(top - 0.9f > 1.05f, $"rises {top - 0.9f}: enough to climb one block"); // one block step
    }

    [Theory]
    [InlineData(false, 0.9f)] // walking alone stops at the step
    [InlineData(true, 1.9f)]  // with a jump the player stands on it
    public void AOneBlockStepIsClimbedWithAJump(bool jump, float endY)
    {
        using var w = new FlatFloor();
        var step = w.Host.Engine.CreateObject("step");
        step.transform.position = new Vector3(0, 0.5f, 11f);
        // The box is centred at y 0.5 and z 11, so its top is at y 1 and its front face at z 1.
        // Standing on it means 0.9 + 1 = 1.9.
        step.AddComponent<BoxCollider>().size = new Vector3(8, 1, 20);
        w.Steps(5);
        MyInput.my_steering_v = 1;
        MyInput.jump = jump;
        w.Steps(150);
        // Jump is released while walking goes on, giving the player time to land before the height
        // is read.
        MyInput.jump = false;
        w.Steps(60);
        Assert.Equal(endY, w.Player.transform.position.Y, 1);
        Assert.True(w.Mover.isGrounded);
    }

    [Fact]
    public void AJumpAskedForInTheAirIsDropped()
    {
        using var w = new FlatFloor(startY: 3f);
        w.Steps(3);
        Assert.False(w.Mover.isGrounded);
        MyInput.jump = true;
        w.Steps(2);
        // Released while still airborne. A remembered request would set off a jump on landing, and
        // the height check over 20 further steps guards against that.
        MyInput.jump = false;
        w.Steps(60);
        Assert.True(w.Mover.isGrounded);
        float y = w.Player.transform.position.Y;
        w.Steps(20);
        Assert.False(w.Controller.m_Jumping);
        Assert.Equal(y, w.Player.transform.position.Y, 2);
    }

    [Fact]
    public void DiagonalWalkIsAsFastAsStraight()
    {
        // Each call builds a world of its own and starts measuring after the player has settled.
        // Height is left out, so that only the walk counts.
        float Distance(float h, float v)
        {
            using var w = new FlatFloor();
            w.Controller.m_WalkSpeed = 5f;
            w.Steps(5);
            var start = w.Player.transform.position;
            MyInput.my_steering_h = h;
            MyInput.my_steering_v = v;
            w.Steps(50);
            var d = w.Player.transform.position - start;
            return new Vector2(d.X, d.Z).Length();
        }
        float straight = Distance(0, 1);
        Assert.Equal(5f, straight, 1); // one second at walking speed
        // Without normalising the input, the diagonal would cover 5 × √2, about 7.07, instead of
        // 5.
        Assert.Equal(straight, Distance(1, 1), 2);
    }

    [Theory]
    [InlineData(-10f, -10f)]
    [InlineData(-10.001f, 89.999f)]
    public void FallingOutOfTheWorldLiftsByTheChunkHeight(float y, float expected)
    {
        using var w = new FlatFloor();
        w.Player.transform.position = new Vector3(0, y, 0);
        // Called directly rather than through Steps, so a single pass acts on the height. The
        // limit itself is not yet out of the world: -10 stays, while -10.001 becomes -10.001 + 100
        // = 89.999.
        w.Controller.Update();
        Assert.Equal(expected, w.Player.transform.position.Y, 3);
    }

    [Theory]
    [InlineData(true, 20f, 1f)]      // 40 degrees up a frame: stopped at the top
    [InlineData(true, -20f, -1f)]    // and down, stopped at the bottom
    public void PitchStopsAtTheLimits(bool clamp, float drag, float forwardY)
    {
        using var w = new FlatFloor();
        w.Controller.clampVerticalRotation = clamp;
        // The drag is applied on every frame, so ten steps ask for 400 degrees. Held at the
        // vertical, the camera's forward y is exactly 1 or -1.
        w.Look.delta_pos = new Vector2(0, drag);
        w.Steps(10);
        Assert.Equal(forwardY, w.Camera.transform.forward.Y, 3);
        Assert.Equal(0f, w.Player.transform.forward.Y, 4); // the body only yaws
    }

    [Fact]
    public void WithoutClampingThePitchGoesOver()
    {
        using var w = new FlatFloor();
        w.Controller.clampVerticalRotation = false;
        w.Look.delta_pos = new Vector2(0, 30f); // 60 degrees up per frame
        // Two frames of 60 degrees make 120, which is 30 past the vertical, so the camera's up
        // vector points downwards.
        w.Steps(2);
        Assert.True(w.Camera.transform.up.Y < 0, "past the vertical: upside down");
    }

    [Fact]
    public void FlyingMovesExactlyByTheInputAndStopsWhenReleased()
    {
        using var w = new FlatFloor(startY: 5f);
        w.Controller.fly_mode = true;
        w.Controller.m_WalkSpeed = 5f;
        var start = w.Player.transform.position;
        MyInput.my_steering_v = 1;
        MyInput.my_steering_up_down = 1;
        w.Steps(50);
        var moved = w.Player.transform.position - start;
        // One second at speed 5 covers 5 in total, shared equally: about 3.54 up and 3.54 forward.
        Assert.Equal(5f, moved.Length(), 2); // normalised: never faster than the speed
        Assert.Equal(moved.Y, moved.Z, 2);
        MyInput.my_steering_v = 0;
        MyInput.my_steering_up_down = 0;
        w.Steps(1);
        var stop = w.Player.transform.position;
        w.Steps(20);
        // Compared exactly, since a flying player without input must neither glide on nor sink
        // under gravity.
        Assert.Equal(stop, w.Player.transform.position);
    }

    [Fact]
    public void APushIsSkippedAfterAGroundOnlyMove()
    {
        using var w = new FlatFloor();
        var box = w.Host.Engine.CreateObject("box");
        box.transform.position = new Vector3(0, 0.5f, 3);
        box.AddComponent<BoxCollider>();
        var body = box.AddComponent<Rigidbody>();
        MyInput.my_steering_v = 1;
        // Walking first gives the controller a movement to pass on to the box. The hit is then
        // built by hand, so that the same contact can be tried with different collision flags.
        w.Steps(5);
        var hit = new ControllerColliderHit { controller = w.Mover, collider = box.GetComponent<BoxCollider>()!, point = new Vector3(0, 0.5f, 2.5f) };

        w.Controller.m_CollisionFlags = CollisionFlags.Below;
        w.Controller.OnControllerColliderHit(hit);
        Assert.True(body.velocity.Length() < 1e-6f, $"not pushed: {body.velocity}");

        // Below on its own skips the push, but Below together with Sides does not, so the rule is
        // about touching nothing except the ground.
        w.Controller.m_CollisionFlags = CollisionFlags.Sides | CollisionFlags.Below;
        w.Controller.OnControllerColliderHit(hit);
        // The velocity is read after a physics step, so that the push has had its effect on the
        // body.
        w.Host.Engine.Physics.Step(0.02f);
        Assert.True(body.velocity.Z > 0, $"pushed along the walk: {body.velocity}");
    }

    [Fact]
    public void NothingMovesWhileNoWorldRuns()
    {
        // Starting in the air lets gravity show too: with the world stopped, neither the fall, the
        // walk nor the drag may change anything.
        using var w = new FlatFloor(startY: 5f);
        GlobalVars.gamestate = GlobalVars.GAME_READY;
        var p = w.Player.transform.position;
        MyInput.my_steering_v = 1;
        w.Look.delta_pos = new Vector2(10, 0);
        w.Steps(20);
        Assert.Equal(p, w.Player.transform.position);
        Assert.Equal(Quaternion.Identity, w.Player.transform.rotation);
    }
}
