/*
 * Sets a box, an animal or a vehicle in the crosshair's line and checks which action buttons show
 * and what the editor's push, talk, get-in and get-out calls do. Buttons are read after a frame
 * has run, so reading them also moves the game on. Getting in and out changes the player's
 * capsule, the vehicle's parent and its own movement together, and the tests check that getting
 * out undoes it. Vehicles are marked as mounted where they must not wander out of aim first.
 */
using System.Numerics;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Player;
using Blockwright.Tests.Support;
using Blockwright.UI;

namespace Blockwright.Tests.Game.Editing;

/// <summary>
/// The action buttons and what they do, in the real game scene before a world is started: the
/// player floats at the start point looking along +z, and the test sets things in front of the crosshair.
/// </summary>
public class ObjectInteractionTests
{
    /// <summary>A one-cell box floating in front of the player's eyes, with the behaviours asked for.</summary>
    private static SceneObject InSight(GameSceneFixture game, bool thing = true, bool body = true, string[]? sayings = null, float distance = 3f)
    {
        // Level with the eyes and straight ahead, so the view ray along +z meets the box.
        var eye = game.Engine.Scene.MainCamera!.transform.position;
        var o = game.Engine.CreateObject("target");
        o.tag = "NPC";
        o.transform.position = eye + new Vector3(0, 0, distance);
        o.AddComponent<BoxCollider>();
        // Without gravity the box stays in the line of sight while frames run.
        if (body) o.AddComponent<Rigidbody>().useGravity = false;
        if (thing) o.AddComponent<StandaloneObject>();
        if (sayings != null) o.AddComponent<Talk>().sayings = sayings.ToList();
        return o;
    }

    /// <summary>
    /// Runs one frame before reading, so the buttons reflect what the test has just changed.
    /// </summary>
    private static (bool push, bool talk, bool getIn, bool getOut) Shown(GameSceneFixture game)
    {
        game.Host.Frames(1);
        var e = game.Editor;
        return (e.btn_push!.activeSelf, e.btn_talk!.activeSelf, e.btn_get_in_car!.activeSelf, e.btn_get_out_car!.activeSelf);
    }

    /// <summary>The text of the newest on-screen message, or null when none was shown.</summary>
    private static string? Saying(GameSceneFixture game) =>
        game.Engine.Scene.Objects.Where(o => o.IsLive && o.GetComponent<FadeTextAlpha>() != null)
            .Select(o => o.GetComponent<Blockwright.Platform.UI.Text>()!.text).LastOrDefault();

    /// <summary>The real scene with the running panel up (its crosshair in the middle), no world started.</summary>
    private static GameSceneFixture Game()
    {
        var game = new GameSceneFixture();
        game.Panels.SetPanel("pnl_running");
        return game;
    }

    [Fact]
    public void TheButtonsFollowWhatTheCrosshairAimsAt()
    {
        using var game = Game();
        Assert.Equal((false, false, false, false), Shown(game));

        var o = InSight(game);
        Assert.Equal((true, false, false, false), Shown(game));
        // A body that is not a placed thing cannot be pushed, nor a placed thing without a body.
        game.Engine.DestroyImmediate(o);
        // The former box is destroyed first, since the new one takes the same place and would
        // otherwise share the aim with it.
        o = InSight(game, thing: false);
        Assert.Equal((false, false, false, false), Shown(game));
        game.Engine.DestroyImmediate(o);
        o = InSight(game, body: false);
        Assert.Equal((false, false, false, false), Shown(game));
        game.Engine.DestroyImmediate(o);

        // A thing that talks offers talk, not push.
        o = InSight(game, sayings: new[] { "hi" });
        Assert.Equal((false, true, false, false), Shown(game));
        game.Engine.DestroyImmediate(o);

        // Out of reach is as good as nothing; get out depends on being in a vehicle, not on the aim.
        InSight(game, distance: game.Editor.ray_length + 2f);
        Assert.Equal((false, false, false, false), Shown(game));
        // Sets the driving state by hand, without getting in, so only the get-out button can
        // react; the box is still out of reach.
        game.Editor.current_car = game.Engine.CreateObject("parked").AddComponent<Vehicle>();
        game.Editor.in_car = true;
        Assert.Equal((false, false, false, true), Shown(game));
    }

    /// <summary>
    /// The push button is hidden for a thing that talks, yet AddForce called directly still moves
    /// it: the choice between push and talk lies with the buttons, not with the push.
    /// </summary>
    [Fact]
    public void APushMovesTheAimedThingAlongTheViewEvenWhenItTalks()
    {
        using var game = Game();
        var o = InSight(game, sayings: new[] { "hi" });
        var body = o.GetComponent<Rigidbody>()!;
        game.Host.Frames(1);
        game.Editor.AddForce();
        game.Host.Frames(3);
        Assert.True(body.velocity.Z > 0.1f, $"velocity {body.velocity}");
        Assert.True(MathF.Abs(body.velocity.X) < 1e-3f && MathF.Abs(body.velocity.Y) < 1e-3f);
    }

    /// <summary>
    /// Measures the distance covered after sixty frames rather than a velocity, so the shove has to
    /// carry the thing about one cell and leave it nearly in line.
    /// </summary>
    [Theory]
    [InlineData("sheep")]
    [InlineData("dog")]
    [InlineData("car")]
    [InlineData("cart")]
    public void APushShovesAnAnimalOrAVehicleAboutACellAlongTheView(string name)
    {
        using var game = Game();
        var objects = ObjectManager.instance!;
        // Spawn counts templates from 1 while FindIndex counts from 0. An unknown name gives -1 +
        // 1 = 0, and the lookup below then fails at index -1.
        int number = objects.standalone_objects.FindIndex(t => t.name == name) + 1;
        var eye = game.Engine.Scene.MainCamera!.transform.position;
        var middle = objects.standalone_objects[number - 1].GetComponent<BoxCollider>()!.center.Y;
        // Lowered by the height of the box's centre, so that the centre, not the feet, sits at eye
        // level: a centre 0.5 up puts the origin 0.5 below the eyes.
        var o = objects.Spawn(number, eye + new Vector3(0, -middle, 3.5f), Quaternion.Identity, false)!;
        game.Host.Frames(1);
        Assert.True(Shown(game).push);

        var before = o.transform.position;
        game.Editor.AddForce();
        game.Host.Frames(60);
        var moved = o.transform.position - before;
        Assert.InRange(moved.Z, 0.8f, 1.2f);
        Assert.True(MathF.Abs(moved.X) < 0.05f && MathF.Abs(moved.Y) < 0.05f, $"moved {moved}");
    }

    /// <summary>
    /// A repeated saying gains a count instead of a second message: the first round expects the
    /// plain text, the second ends in ×2 and the fifth in ×5. With an empty list of sayings, each
    /// round expects no message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Nice day for building." }, "Nice day for building.")]
    [InlineData(new string[0], null)]
    public void TalkShowsASayingOfTheAimedCharacterAndNothingWhenItHasNone(string[] sayings, string? expected)
    {
        using var game = Game();
        InSight(game, sayings: sayings);
        game.Host.Frames(1);
        for (int i = 0; i < 5; i++)
        {
            game.Editor.Talk();
            // Talking again at once says it again: one message, counted.
            Assert.Equal(expected == null || i == 0 ? expected : $"{expected} ×{i + 1}", Saying(game));
        }
    }

    [Fact]
    public void GettingOutWhenNotInAVehicleDoesNothing()
    {
        using var game = Game();
        var player = game.Core.player!;
        var capsule = player.GetComponent<CharacterController>()!;
        // Position, rotation and centre are value types, so this tuple is a snapshot that later
        // changes to the player cannot alter.
        var pose = (player.transform.position, player.transform.rotation, capsule.center);
        game.Editor.GetOutCar();
        Assert.Equal(pose, (player.transform.position, player.transform.rotation, capsule.center));
        // Getting out of a real vehicle sets this jump flag, so a false value shows that the call
        // stopped before that step.
        Assert.False(player.GetComponent<FPController>()!.m_Jump);
        Assert.False(game.Editor.in_car);
    }

    /// <summary>
    /// Follows one full ride: the player moves to the seat, the vehicle is hung under the player
    /// without shifting in the world, and getting out unhooks it where it then stands.
    /// </summary>
    [Fact]
    public void InAVehicleThePlayerSitsLowInItsCapsuleAndTheVehicleHangsUnderThePlayer()
    {
        using var game = Game();
        var objects = ObjectManager.instance!;
        int carNumber = objects.standalone_objects.FindIndex(t => t.name == "car") + 1;
        var eye = game.Engine.Scene.MainCamera!.transform.position;
        var car = objects.Spawn(carNumber, eye + new Vector3(0, -2f, 3f), Quaternion.Identity, false)!;
        // Turned by 30° so that the player's heading after getting in can be told from the one
        // before.
        car.transform.eulerAngles = new Vector3(0, 30, 0);
        game.Host.Frames(1);
        car.GetComponent<Wander>()!.mounted = true; // keep it where it is until the player gets in
        var player = game.Core.player!;
        var capsule = player.GetComponent<CharacterController>()!;
        var carPose = (car.transform.position, car.transform.rotation);
        // Push is masked out, because this test makes no claim about it; the other three buttons
        // are compared in full.
        Assert.Equal((false, false, true, false), Shown(game) with { push = false });

        game.Editor.GetInCar();
        var seat = car.GetComponent<Vehicle>()!.drive_position!.transform;
        Assert.Equal(new Vector3(0, -0.78f, 0), capsule.center);
        Assert.True(game.Editor.in_car);
        // The player is the parent, not the vehicle, so moving or turning the player carries the
        // vehicle along.
        Assert.Same(player.transform, car.transform.Parent);
        Assert.True(Vector3.Distance(carPose.position, car.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(seat.position, player.transform.position) < 1e-4f);
        Assert.Equal(30f, player.transform.eulerAngles.Y, 2);
        // While it is carried, the vehicle's own controller is off and its wandering stays halted;
        // getting out reverses both.
        Assert.False(car.GetComponent<CharacterController>()!.enabled);
        Assert.True(car.GetComponent<Wander>()!.mounted);
        Assert.Equal((false, false, false, true), Shown(game) with { push = false });

        // Turning the player turns the vehicle about the player.
        Assert.True(MathF.Abs(Quaternion.Dot(player.transform.localRotation, player.GetComponent<FPController>()!.m_CharacterTargetRot)) > 0.99999f,
            "the player goes on looking along the seat");
        player.transform.rotation = Euler.FromEuler(0, 120, 0);
        // Player and vehicle both faced 30° when they were joined, so a player turned to 120°
        // brings the vehicle to 120° as well.
        Assert.Equal(120f, car.transform.eulerAngles.Y, 2);
        // Taken after the turn, as the vehicle must be left where it was driven and not go back to
        // where it was boarded.
        var placed = (car.transform.position, car.transform.rotation);

        game.Editor.GetOutCar();
        Assert.Equal(Vector3.Zero, capsule.center);
        Assert.False(game.Editor.in_car);
        Assert.Null(car.transform.Parent);
        Assert.True(Vector3.Distance(placed.position, car.transform.position) < 1e-4f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with one.
        Assert.True(MathF.Abs(Quaternion.Dot(placed.rotation, car.transform.rotation)) > 0.99999f);
        Assert.True(car.GetComponent<CharacterController>()!.enabled);
        Assert.False(car.GetComponent<Wander>()!.mounted);
        Assert.True(player.GetComponent<FPController>()!.m_Jump);
        // The vehicle is still remembered after getting out, so in_car, not current_car, tells
        // whether the player is driving.
        Assert.Same(car.GetComponent<Vehicle>(), game.Editor.current_car);
    }

    /// <summary>
    /// GetOutCar is not called here: erasing the world has to end the ride itself, with the flag
    /// cleared and the capsule centre back at zero one frame later.
    /// </summary>
    [Fact]
    public void ErasingTheWorldUnderTheDriverSetsTheDriverDown()
    {
        using var game = Game();
        var objects = ObjectManager.instance!;
        int carNumber = objects.standalone_objects.FindIndex(t => t.name == "car") + 1;
        var eye = game.Engine.Scene.MainCamera!.transform.position;
        objects.Spawn(carNumber, eye + new Vector3(0, -2f, 3f), Quaternion.Identity, false);
        game.Host.Frames(1);
        game.Editor.GetInCar();
        Assert.True(game.Editor.in_car);

        game.Core.EraseWorld();
        game.Host.Frames(1);
        Assert.False(game.Editor.in_car);
        Assert.Equal(Vector3.Zero, game.Core.player!.GetComponent<CharacterController>()!.center);
        // Get-in stays hidden too, as the erased car is no longer there to aim at.
        Assert.Equal((false, false, false, false), Shown(game));
    }

    [Fact]
    public void OnePressOfTheVehicleKeyGetsInAndTheNextGetsOut()
    {
        using var game = Game();
        var objects = ObjectManager.instance!;
        int carNumber = objects.standalone_objects.FindIndex(t => t.name == "car") + 1;
        var eye = game.Engine.Scene.MainCamera!.transform.position;
        var car = objects.Spawn(carNumber, eye + new Vector3(0, -2f, 3f), Quaternion.Identity, false)!;
        game.Host.Frames(1);
        car.GetComponent<Wander>()!.mounted = true; // keep it in the crosshair
        // Gives the buttons a frame with the car held still in the crosshair before the key is
        // pressed.
        game.Host.Frames(1);
        // One key serves both buttons, as only one of them is ever shown.
        game.Tap(Blockwright.Scenes.ActionButtons.VehicleKey);
        Assert.True(game.Editor.in_car);
        // The same key now means get out, because the first press changed which button is showing.
        game.Tap(Blockwright.Scenes.ActionButtons.VehicleKey);
        Assert.False(game.Editor.in_car);
    }
}
