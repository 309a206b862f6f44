using System.Numerics;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Entities;

/// <summary>The game scene's object catalogue: its things, how they are built, and how they stand once placed.</summary>
public class ObjectCatalogueTests
{
    private static float LowestWorldY(SceneObject o)
    {
        var mesh = o.GetComponent<MeshRenderer>()!.mesh!;
        return mesh.vertices.Min(v => o.transform.TransformPoint(v).Y);
    }

    [Fact]
    public void TheCatalogueHoldsTheThingsInTheirSavedOrder()
    {
        using var game = new GameSceneFixture();
        var objects = ObjectManager.instance!;
        Assert.Equal(new[] { "crate", "barrel", "lamp", "bench", "chest" }, objects.standalone_objects.Select(t => t.name));
        Assert.Equal(0, objects.objects_num);
        Assert.True(objects.objects_limit >= 100);
        foreach (var t in objects.standalone_objects)
        {
            Assert.False(t.IsLive);
            Assert.Equal("NPC", t.tag);
            var mesh = t.GetComponent<MeshRenderer>()!.mesh!;
            Assert.NotNull(t.GetComponent<MeshRenderer>()!.material);
            var box = t.GetComponent<BoxCollider>()!;
            Assert.Equal((mesh.bounds.center, mesh.bounds.size), (box.center, box.size));
            Assert.InRange(t.GetComponent<Rigidbody>()!.mass, 5f, 20f);
            var marker = t.GetComponent<StandaloneObject>()!;
            Assert.False(marker.npc);
            // The picture shows the thing on a clear ground.
            var img = marker.img!;
            var alpha = Enumerable.Range(0, img.width * img.height).Select(i => img.pixels[i * 4 + 3]).ToArray();
            Assert.Equal(0, alpha[0]);
            Assert.True(alpha.Count(a => a == 255) > img.width * img.height / 8, $"{t.name}'s picture is nearly empty");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void EveryThingPlacedByHandStandsOnTheFloorOfItsCell(float yaw)
    {
        using var game = new GameSceneFixture();
        var objects = ObjectManager.instance!;
        game.Core.player!.transform.rotation = Euler.FromEuler(0, yaw, 0);
        for (int n = 1; n <= objects.standalone_objects.Count; n++)
        {
            var o = objects.Spawn(n, new Vector3(5, 30, 9), Quaternion.Identity, true)!;
            Assert.Equal(30f, LowestWorldY(o), 3);
            // Standing upright: the model's third axis points up.
            Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, o.transform.rotation).Y, 3);
        }
    }

    [Fact]
    public void APlacedCrateComesToRestOnTheGround()
    {
        using var game = new GameSceneFixture(e => e.Random.Reseed(5));
        game.StartEmpty();
        var mover = game.Core.player!.GetComponent<CharacterController>()!;
        Assert.True(game.Host.RunUntil(() => mover.isGrounded, 900));
        var player = game.Core.player!.transform.position;
        var above = player + new Vector3(3.5f, 3f, 0.5f);
        Assert.True(game.Engine.Physics.Raycast(above, -Vector3.UnitY, out var ground, 20f));
        var corner = new Vector3(MathF.Floor(above.X), MathF.Round(ground.point.Y), MathF.Floor(above.Z));

        var crate = ObjectManager.instance!.Spawn(1, corner, Quaternion.Identity, true)!;
        game.Host.Frames(120);
        Assert.Equal(ground.point.Y, LowestWorldY(crate), 1);
    }
}
