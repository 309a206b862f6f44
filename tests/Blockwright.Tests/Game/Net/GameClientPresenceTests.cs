using System.Numerics;
using Blockwright.Entities;
using Blockwright.Net;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Net;

/// <summary>
/// The real game as a client of a shared world: its editor's actions on things go to the
/// authority (a presence side in the same process) and come back as the authority's things.
/// </summary>
public class GameClientPresenceTests
{
    [Fact]
    public void TheGamesEditorPlacesTakesBackAndDrivesThroughTheAuthority()
    {
        var hub = new LoopHub();
        // The authority's ground lies under the game's floating player, so its things stand in the crosshair.
        using var host = new PresenceSide(hub.Join("host"), new Vector3(0, 40, -6), groundTop: 39.5f);
        using var game = new GameSceneFixture();
        game.Panels.SetPanel("pnl_running"); // the crosshair on screen
        var link = hub.Join("ann");
        var sync = game.Core.GetComponent<EntitySync>()!;
        var presence = game.Core.GetComponent<PlayerPresence>()!;
        sync.session = () => link;
        presence.session = () => link;
        sync.world_ready = () => true;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Engine.Frame(TestEngine.Dt);
                game.Host.Frames(1);
                hub.Deliver();
            }
        }
        var eye = game.Engine.Scene.MainCamera!.transform.position;
        var car = host.Objects.Spawn(host.Template("car"), new Vector3(eye.X, 39.5f, eye.Z + 4f), Quaternion.Identity, false)!;
        car.GetComponent<Wander>()!.speed = 0f;
        Frames(10);
        var proxy = sync.Find(host.Sync.IdOf(car));
        Assert.NotNull(proxy);

        // A character set down at the aim (the car's side) is the authority's, and an undo takes it back there.
        int farmer = host.Template("farmer");
        game.Editor.AddItemNPC(farmer);
        Frames(3);
        var placed = host.Engine.Scene.FindObjectsOfType<Talk>().Select(t => t.gameObject).Single();
        Assert.NotNull(sync.Find(host.Sync.IdOf(placed)));
        Assert.Equal(1, game.Editor.history.UndoCount);
        Assert.True(game.Editor.Undo());
        Frames(3);
        Assert.True(placed.IsDestroyed);
        Assert.Equal(1, sync.Count); // the car alone is left

        // Getting in asks for the seat; once given, the car goes where the game's player goes, on the authority too.
        game.Editor.GetInCar();
        Assert.False(game.Editor.in_car, "not before the authority gave the seat");
        Frames(2);
        Assert.True(game.Editor.in_car);
        Assert.Same(game.Core.player!.transform, proxy!.transform.Parent);
        Assert.True(car.GetComponent<Wander>()!.mounted);
        var player = game.Core.player!;
        var seatOffset = player.transform.InverseTransformPoint(proxy.transform.position);
        for (int i = 0; i < 60; i++)
        {
            player.transform.position += new Vector3(0.05f, 0, 0);
            Frames(1);
        }
        Frames(12);
        Assert.True(Vector3.Distance(proxy.transform.position, car.transform.position) < 0.05f,
            $"the authority's car at {car.transform.position}, the driver's at {proxy.transform.position}");
        Assert.True(Vector3.Distance(player.transform.TransformPoint(seatOffset), proxy.transform.position) < 1e-3f);

        game.Editor.GetOutCar();
        Frames(2);
        Assert.False(car.GetComponent<Wander>()!.mounted);
        Assert.False(host.Sync.MayDrive(link.LocalId, host.Sync.IdOf(car)));
        Assert.False(proxy.GetComponent<CharacterController>()!.enabled, "the authority moves it again");
    }
}
