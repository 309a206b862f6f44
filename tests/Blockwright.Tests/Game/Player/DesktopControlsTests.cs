/*
 * Drives the running game with simulated mouse, keyboard and touch input and checks how the
 * player, the camera and the on-screen buttons respond. A test usually gets a started game from
 * Running(), sets state on the engine's Input, lets Host.Frames carry it through the game and then
 * reads the outcome from transforms, the UI or the static fields of MyInput. A pressed key stays
 * down until it is released. Time is counted in frames at 60 to the second, so the speeds and tap
 * intervals expected here depend on that step.
 */
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Platform.UI;
using Blockwright.Player;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Player;

/// <summary>Mouse and keyboard beside touch: capture and mouse look, flying keys, running, and touch controls only after a touch.</summary>
public class DesktopControlsTests
{
    /// <summary>A point of the look area that no control covers.</summary>
    private static readonly Vector2 World = new(640, 500);

    /// <summary>
    /// Reports the click both as a pointer state and as the MouseLeft key, and gives press and
    /// release a frame each, so that the game sees the button down before it sees it up.
    /// </summary>
    private static void ClickWorld(GameSceneFixture game)
    {
        var input = game.Engine.Input;
        input.SetPointer(Input.MouseId, World, true);
        input.Press(Key.MouseLeft);
        game.Host.Frames(1);
        input.SetPointer(Input.MouseId, World, false);
        input.Release(Key.MouseLeft);
        game.Host.Frames(1);
    }

    /// <summary>
    /// The caller owns the returned game and has to dispose it.
    /// </summary>
    private static GameSceneFixture Running()
    {
        var game = new GameSceneFixture();
        game.StartEmpty();
        return game;
    }

    [Fact]
    public void ACapturedMouseTurnsByItsSensitivityOncePerPixel()
    {
        using var game = Running();
        var input = game.Engine.Input;
        var body = game.Core.player!.transform;
        var camera = game.Engine.Scene.MainCamera!.transform;

        input.mouseDelta = new Vector2(100, 0); // not captured yet: the mouse alone turns nothing
        game.Host.Frames(1);
        Assert.Equal(0f, body.eulerAngles.Y, 3);

        // The delta of 100 from above must be used up by now: were it still pending, the capture
        // would turn the body by 15 degrees and the check after the click would fail.
        ClickWorld(game);
        Assert.True(input.cursorLocked);
        Assert.Equal(0f, body.eulerAngles.Y, 3); // the capturing click itself does not turn

        // At the default of 0.15 degrees per pixel, 100 pixels give 15 degrees. A delta applied
        // again in each of the three frames would give 45.
        input.mouseDelta = new Vector2(100, 0);
        game.Host.Frames(3); // one move, then frames without movement
        Assert.Equal(15f, body.eulerAngles.Y, 2);

        input.mouseDelta = new Vector2(0, 100); // up the screen: looks up
        game.Host.Frames(1);
        // Looking up is a negative pitch, and Euler angles are reported from 0 to 360, so 15
        // degrees up reads as 360 - 15 = 345. Only the camera pitches; the sideways turn above was
        // the body's.
        Assert.Equal(345f, Euler.ToEuler(camera.localRotation).X, 2);
    }

    /// <summary>
    /// The store holds whole thousandths of a degree per pixel, so 300 means 0.3. The command
    /// line's value is already in degrees per pixel and is taken as it is.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0.15f)]
    [InlineData(300, null, 0.3f)]
    [InlineData(0, null, 0.15f)]       // a stored value that makes no sense is ignored
    [InlineData(-40, null, 0.15f)]
    [InlineData(300, 0.5f, 0.5f)]      // the command line wins for its run
    public void SensitivityComesFromTheCommandLineTheStoreOrTheDefault(int? stored, float? commandLine, float expected)
    {
        using var host = new TestEngine();
        if (stored.HasValue) host.Engine.Prefs.SetInt(MouseLook.SensitivityKey, stored.Value);
        Assert.Equal(expected, MouseLook.Sensitivity(host.Engine.Prefs, commandLine), 4);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("panel")]
    [InlineData("focus")]
    public void TheCaptureEndsAndTheNextClickInTheWorldTakesItAgain(string how)
    {
        using var game = Running();
        var input = game.Engine.Input;
        ClickWorld(game);
        Assert.True(input.cursorLocked);
        // Losing focus has to free the cursor at once, since no frame runs between SetFocus and
        // the check; the panel change is given a frame first.
        switch (how)
        {
            case "escape": game.Tap(Key.Escape); break;
            case "panel": game.Panels.SetPanel("pnl_message"); game.Host.Frames(1); break;
            default: input.SetFocus(false); break;
        }
        Assert.False(input.cursorLocked);

        // Undoes what ended the capture. Escape and the message panel both need the running panel
        // back before a click can land in the world, while after a focus loss only the focus has
        // to return.
        if (how != "focus") game.Panels.SetPanel("pnl_running");
        else input.SetFocus(true);
        game.Host.Frames(1);
        ClickWorld(game);
        Assert.True(input.cursorLocked);
    }

    [Fact]
    public void AClickOnAControlPressesItWithoutCapturing()
    {
        using var game = Running();
        var input = game.Engine.Input;
        // The centre of btn_fly is used in place of World, so the same press and release meet a
        // control first and the look area gets no click.
        var at = game.ScreenCentre("btn_fly");
        input.SetPointer(Input.MouseId, at, true);
        input.Press(Key.MouseLeft);
        game.Host.Frames(1);
        input.SetPointer(Input.MouseId, at, false);
        input.Release(Key.MouseLeft);
        game.Host.Frames(1);
        Assert.False(input.cursorLocked);
        Assert.True(game.Input.fly_mode);
    }

    /// <summary>
    /// With Space and Left Shift both held in flight, sinking wins: the result is -1 and not a sum
    /// of 0, while jump still reports Space.
    /// </summary>
    [Theory]
    // mode, keys held -> up/down, jump, run
    [InlineData(false, "Space", 0, true, false)]
    [InlineData(false, "LeftShift", 0, false, true)]    // walking, Left Shift runs
    [InlineData(false, "LeftControl", 0, false, true)]
    [InlineData(true, "Space", 1, true, false)]         // flying, Space rises
    [InlineData(true, "LeftShift", -1, false, false)]   // and Left Shift sinks instead of running
    [InlineData(true, "C", -1, false, false)]
    [InlineData(true, "Space LeftShift", -1, true, false)]
    [InlineData(true, "R LeftControl", 1, false, true)]  // Left Control runs while flying
    public void FlyingKeysRiseAndSinkAndRunningStaysOnControl(bool flying, string keys, float upDown, bool jump, bool run)
    {
        using var game = Running();
        if (flying) game.Input.ToogleFlyMode();
        // The names must match members of Key exactly, as Enum.Parse throws on an unknown one.
        foreach (var k in keys.Split(' ')) game.Engine.Input.Press(Enum.Parse<Key>(k));
        game.Host.Frames(1);
        Assert.Equal((upDown, jump, run), (MyInput.my_steering_up_down, MyInput.jump, MyInput.run));
    }

    [Fact]
    public void FlyingWithSpaceAndShiftMovesThePlayerUpAndDown()
    {
        using var game = Running();
        var body = game.Core.player!.transform;
        game.Input.ToogleFlyMode();
        float start = body.position.Y;
        game.Engine.Input.Press(Key.Space);
        game.Host.Frames(30);
        game.Engine.Input.Release(Key.Space);
        game.Host.Frames(1);
        float risen = body.position.Y;
        // Half a second at the flying speed of 9 blocks a second is about 4.5 blocks, so the
        // margin of 1 proves the direction without depending on how the movement starts.
        Assert.True(risen > start + 1f, $"rose from {start} to {risen}");
        game.Engine.Input.Press(Key.LeftShift);
        game.Host.Frames(30);
        Assert.True(body.position.Y < risen - 1f, $"sank from {risen} to {body.position.Y}");
    }

    [Theory]
    // keys held for one second of flight -> blocks covered (walking is 4.5 a second, running 9)
    [InlineData("W", 9f)]
    [InlineData("W LeftControl", 18f)]
    [InlineData("Space", 9f)]
    [InlineData("LeftShift", 9f)]
    public void FlightGoesAtTwiceTheWalkAndLeftControlFasterStill(string keys, float distance)
    {
        using var game = Running();
        var body = game.Core.player!.transform;
        game.Input.ToogleFlyMode();
        // Lets the switch to flying pass through a frame before the start is taken, so that only
        // movement under the held keys is measured.
        game.Host.Frames(1);
        var start = body.position;
        foreach (var k in keys.Split(' ')) game.Engine.Input.Press(Enum.Parse<Key>(k));
        game.Host.Frames(60);
        // The straight-line length serves forward, up and down alike. Precision 0 rounds to whole
        // blocks, so 8.8 would still pass as 9.
        Assert.Equal(distance, (body.position - start).Length(), 0);
    }

    [Theory]
    [InlineData(12, true)]   // 0.2 s between the taps: a double tap
    [InlineData(18, true)]   // 0.3 s: the edge of the window still counts
    [InlineData(30, false)]  // 0.5 s: two single taps
    public void ADoubleTapOfSpaceTogglesFlying(int framesBetween, bool flies)
    {
        using var game = Running();
        game.Tap(Key.Space, framesAfter: framesBetween - 1);
        // One tap alone must not toggle; only the second tap may, and only if it comes within the
        // window.
        Assert.False(game.Input.fly_mode);
        game.Tap(Key.Space);
        Assert.Equal(flies, game.Input.fly_mode);
        // The button has to show the same state as the mode, even though the keyboard and not the
        // button changed it.
        Assert.Equal(flies, game.Object("btn_fly").GetComponent<SteeringButtonToggle>()!.is_pressed);
    }

    [Fact]
    public void ThreeQuickTapsToggleOnceAndTheSecondPairTogglesBack()
    {
        // Taps 1 and 2 switch flying on, taps 3 and 4 switch it off. If tap 3 also paired with tap
        // 2, flying would already be off at the first check.
        using var game = Running();
        game.Tap(Key.Space, framesAfter: 5);
        game.Tap(Key.Space, framesAfter: 5);
        game.Tap(Key.Space, framesAfter: 5); // the third tap starts a new pair rather than finishing one
        Assert.True(game.Input.fly_mode);
        game.Tap(Key.Space, framesAfter: 5);
        Assert.False(game.Input.fly_mode);
    }

    [Fact]
    public void TouchControlsShowAfterATouchAndHideAfterTheMouse()
    {
        using var game = Running();
        var input = game.Engine.Input;
        // The centres are taken while the buttons are hidden, and the same points are probed
        // throughout: a hidden button lets the raycast through to TouchArea behind it.
        var forward = game.ScreenCentre("b_forward");
        var sides = game.ScreenCentre("btn_sides");
        Assert.Equal("TouchArea", game.Engine.Ui.Raycast(forward).gameObject?.name); // a desktop start: hidden
        Assert.Equal("TouchArea", game.Engine.Ui.Raycast(sides).gameObject?.name);

        // Pointer 4 stands for a finger, as any id used here other than MouseId does. The button
        // must steer in the very frame that reveals it, or the first touch would be lost.
        input.SetPointer(4, forward, true); // the first finger already reaches the button
        game.Host.Frames(1);
        Assert.Equal(1, MyInput.my_steering_v);
        Assert.Equal("b_forward", game.Engine.Ui.Raycast(forward).gameObject?.name);
        input.SetPointer(4, forward, false);
        input.RemovePointer(4);
        game.Host.Frames(1);

        input.SetPointer(Input.MouseId, World + new Vector2(3, 0), false); // the mouse moves
        game.Host.Frames(1);
        Assert.Equal("TouchArea", game.Engine.Ui.Raycast(forward).gameObject?.name);
        // The raycast only shows that the buttons take no input; the draw list shows that they are
        // not painted either. btn_fly stays, since it is not among the touch-only controls.
        var drawn = new List<UiDrawCommand>();
        game.Engine.Ui.BuildDrawList(drawn);
        Assert.DoesNotContain(drawn, c => c.graphic.gameObject.name is "b_forward" or "b_jump" or "btn_sides");
        Assert.Contains(drawn, c => c.graphic.gameObject.name == "btn_fly");
    }

    [Fact]
    public void TheAlwaysSettingKeepsTouchControlsShown()
    {
        // The preference is written through the fixture's callback so that it is in place before
        // StartEmpty. The mouse pointer set afterwards would otherwise leave the buttons hidden.
        using var game = new GameSceneFixture(e => e.Prefs.SetInt(TouchOnlyControls.AlwaysKey, 1));
        game.StartEmpty();
        game.Engine.Input.SetPointer(Input.MouseId, World, false);
        game.Host.Frames(1);
        Assert.Equal("b_forward", game.Engine.Ui.Raycast(game.ScreenCentre("b_forward")).gameObject?.name);
    }
}
