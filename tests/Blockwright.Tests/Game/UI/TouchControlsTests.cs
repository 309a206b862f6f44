/*
 * Checks how held buttons, keys and pointers become the static steering values of MyInput and the
 * drag of TouchArea. The tests enter at two levels: some set is_pressed on a button directly,
 * others place pointers at screen positions so that the hit on the button or look area is
 * exercised too. Either way a host frame must run before the results are read, because they are
 * worked out per frame. The rest covers the mirrored pad, its stored side and the switch to
 * flying.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Player;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.UI;

public class TouchControlsTests
{
    [Theory]
    // buttons held: left, right, forward, backward, up, down; then keys; expected h, v, up/down
    [InlineData("left right", "", -1, 0, 0)]
    [InlineData("forward backward", "", 0, 1, 0)]
    [InlineData("up down", "", 0, 0, -1)]
    [InlineData("right", "A", -1, 0, 0)]        // a key wins over a button on the same axis
    [InlineData("forward", "S", 0, -1, 0)]
    [InlineData("", "W D R", 1, 1, 1)]
    [InlineData("", "W S A D", -1, -1, 0)]     // later keys win: S over W, A over D
    [InlineData("", "LeftControl S", 0, 0, 0)] // Ctrl+S saves and does not walk back
    [InlineData("", "RightControl S", 0, 0, 0)]
    [InlineData("", "W LeftControl S", 0, 1, 0)]
    [InlineData("backward", "LeftControl S", 0, -1, 0)] // the pad's button still steers
    public void SteeringValuesFollowButtonsThenKeys(string buttons, string keys, float h, float v, float ud)
    {
        using var game = new GameSceneFixture();
        var input = game.Input;
        foreach (var b in buttons.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var button = b switch
            {
                "left" => input.b_left, "right" => input.b_right, "forward" => input.b_forward,
                "backward" => input.b_backward, "up" => input.b_up, _ => input.b_down,
            };
            // Setting the flag directly leaves out pointer handling, so the rows test only how
            // held buttons and keys are combined.
            button!.is_pressed = true;
        }
        // All keys go down before the single frame, so the order within a row does not decide the
        // winner: in "W S A D", S beats the W before it and A beats the D after it.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            game.Engine.Input.Press(Enum.Parse<Key>(k));
        game.Host.Frames(1);
        Assert.Equal((h, v, ud), (MyInput.my_steering_h, MyInput.my_steering_v, MyInput.my_steering_up_down));
    }

    [Fact]
    public void JumpHeldByButtonOrKeyAndReleasedNextFrame()
    {
        using var game = new GameSceneFixture();
        // The button is let go and the key pressed before the same frame, so jump has to stay true
        // across the change of source. It turns false only in the frame after both are up.
        game.Input.b_jump!.is_pressed = true;
        game.Host.Frames(1);
        Assert.True(MyInput.jump);
        game.Input.b_jump.is_pressed = false;
        game.Engine.Input.Press(Key.Space);
        game.Host.Frames(1);
        Assert.True(MyInput.jump);
        game.Engine.Input.Release(Key.Space);
        game.Host.Frames(1);
        Assert.False(MyInput.jump);
    }

    [Fact]
    public void MirroredPadSteersByTheButtonsNewPlaceAndFlipsKeysToo()
    {
        using var game = new GameSceneFixture();
        var input = game.Input;
        game.Panels.SetPanel("pnl_running");
        // The pad is the common parent of the buttons. Mirroring scales it by -1 in x, which moves
        // its children to the other side without touching their own positions.
        var pad = input.b_left!.transform.Parent!;
        // Taken before the switch, since the same button's centre lies elsewhere afterwards.
        float leftXBefore = game.ScreenCentre("b_left").X;

        input.SwitchSteeringSides();
        Assert.Equal(new Vector3(-1, 1, 1), pad.localScale);
        Assert.Equal(-1, input.side_modifier);
        Assert.True(game.ScreenCentre("b_left").X > game.Engine.Screen.width / 2f, "b_left moved to the right side");
        Assert.True(leftXBefore < game.Engine.Screen.width / 2f);

        input.b_left.is_pressed = true;
        game.Host.Frames(1);
        // b_left alone would give -1; multiplied by the side modifier of -1 it becomes 1, which
        // matches the button's new place on the right.
        Assert.Equal(1, MyInput.my_steering_h);
        input.b_left.is_pressed = false;
        game.Engine.Input.Press(Key.A);
        game.Host.Frames(1);
        // The A key goes through the same modifier, so it steers to 1 as well while the pad is
        // mirrored.
        Assert.Equal(1, MyInput.my_steering_h);

        input.SwitchSteeringSides();
        Assert.Equal(Vector3.One, pad.localScale);
        Assert.Equal(1, input.side_modifier);
    }

    [Fact]
    public void SideIsStoredAtQuitAndRestoredAtTheNextLaunch()
    {
        string dataDir;
        using (var first = new GameSceneFixture())
        {
            Assert.Equal(1, first.Input.side_modifier); // first launch: not mirrored
            first.Input.SwitchSteeringSides();
            // The shutdown has to come before the read below, as the side is written to the
            // preferences at quit and not by the switch itself being asserted here.
            first.Engine.Shutdown();
            dataDir = first.Host.DataDir;
            // A second engine on the same data directory reads what the first one left on disk,
            // not values still held in memory.
            var stored = new Engine(new EngineOptions { DataDir = dataDir, AdvertsEnabled = false });
            Assert.Equal(-1, stored.Prefs.GetInt("side_steering"));
            // The next launch is imitated by seeding the preference in the setup callback, so the
            // scene finds -1 when it starts and mirrors the pad without any call to
            // SwitchSteeringSides.
            using var second = new GameSceneFixture(e => { e.Prefs.SetInt("side_steering", -1); });
            Assert.Equal(-1, second.Input.side_modifier);
            Assert.Equal(-1, second.Input.b_left!.transform.Parent!.localScale.X);
            var toggle = second.Object("btn_sides").GetComponent<SteeringButtonToggleText>()!;
            second.Panels.SetPanel("pnl_running");
            second.Host.Frames(1);
            // The restored side must also reach the toggle, or its caption would contradict the
            // pad; the panel is shown and a frame run first so that it can update.
            Assert.True(toggle.is_pressed);
            Assert.Equal(toggle.text_pressed, toggle.text!.text);
        }
    }

    [Fact]
    public void AHoldButtonStaysHeldUntilItsPointerLiftsEvenWhenItSlidesOff()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        var input = game.Engine.Input;
        var forward = game.ScreenCentre("b_forward");
        var left = game.ScreenCentre("b_left");
        // The ids tell the fingers apart: 7 holds forward and 8 holds left, and each keeps its own
        // button until it lifts.
        input.SetPointer(7, forward, true);
        input.SetPointer(8, left, true); // a second finger on another button
        game.Host.Frames(2);
        Assert.Equal((-1f, 1f), (MyInput.my_steering_h, MyInput.my_steering_v));
        input.SetPointer(7, new Vector2(640, 500), true); // slides off onto the look area
        game.Host.Frames(2);
        // Pointer 7 is still down, so forward stays held although the finger no longer lies over
        // the button.
        Assert.Equal(1, MyInput.my_steering_v);
        input.SetPointer(7, new Vector2(640, 500), false);
        input.RemovePointer(7);
        game.Host.Frames(2);
        Assert.Equal(0, MyInput.my_steering_v);
        // Lifting pointer 7 frees only forward. Pointer 8 never moved, so left is still held.
        Assert.Equal(-1, MyInput.my_steering_h);
    }

    [Fact]
    public void LookDragKeepsItsLastMovementWhileTheFingerRests()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        var input = game.Engine.Input;
        input.SetPointer(3, new Vector2(700, 400), true);
        game.Host.Frames(1);
        input.SetPointer(3, new Vector2(720, 410), true);
        game.Host.Frames(1);
        input.SetPointer(3, new Vector2(730, 414), true);
        game.Host.Frames(1);
        // The drag is the step between the last two positions, (730 - 720, 414 - 410) = (10, 4),
        // not the distance from where the finger first landed.
        Assert.Equal(new Vector2(10, 4), TouchArea.instance!.delta_pos);

        var player = game.Core.player!.transform;
        float yawBefore = player.eulerAngles.Y;
        game.Host.Frames(3); // resting: the view keeps turning at the last rate
        Assert.Equal(new Vector2(10, 4), TouchArea.instance.delta_pos);
        // Three resting frames each turn the player by 10 * 2 = 20 degrees, 60 in all. The sum is
        // wrapped because the starting yaw may lie close to the end of the range.
        Assert.Equal(Euler.Wrap(yawBefore + 3 * 10 * 2), player.eulerAngles.Y, 2);

        input.SetPointer(3, new Vector2(730, 414), false);
        game.Host.Frames(1);
        // Only lifting the finger clears the movement and so ends the turning.
        Assert.Equal(Vector2.Zero, TouchArea.instance.delta_pos);
    }

    [Fact]
    public void AMouseHeldStillStopsTheLook()
    {
        using var game = new GameSceneFixture();
        game.StartEmpty();
        var input = game.Engine.Input;
        input.SetPointer(Input.MouseId, new Vector2(700, 400), true);
        game.Host.Frames(1);
        input.SetPointer(Input.MouseId, new Vector2(720, 410), true);
        game.Host.Frames(1);
        Assert.Equal(new Vector2(20, 10), TouchArea.instance!.delta_pos);
        game.Host.Frames(1); // held still
        // Unlike the resting finger, a mouse that did not move during the frame reports zero even
        // with its button still down.
        Assert.Equal(Vector2.Zero, TouchArea.instance.delta_pos);
    }

    [Fact]
    public void FlyControlSwapsTheVerticalButtonsAndTheControllerMode()
    {
        using var game = new GameSceneFixture();
        var input = game.Input;
        var controller = game.Engine.Scene.FindObjectOfType<FPController>()!;
        // The scene starts in walking mode, with jump shown and the vertical buttons hidden; each
        // toggle must change the buttons and the controller together.
        Assert.True(input.b_jump!.gameObject.activeSelf);
        Assert.False(input.b_up!.gameObject.activeSelf);
        input.ToogleFlyMode();
        Assert.True(controller.fly_mode);
        Assert.False(input.b_jump.gameObject.activeSelf);
        Assert.True(input.b_up.gameObject.activeSelf && input.b_down!.gameObject.activeSelf);
        input.ToogleFlyMode();
        Assert.False(controller.fly_mode);
        Assert.True(input.b_jump.gameObject.activeSelf);
    }
}
