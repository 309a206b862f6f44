/*
 * Checks the catalogue that the real game scene builds, first as templates and then as spawned
 * clones. Every test opens its own GameSceneFixture and then reads ObjectManager.instance, so the
 * fixture has to exist first. The list falls into two groups by position: the first five entries
 * are still things, and the rest are roamers that carry movers and behaviours. Two tests only
 * inspect the templates, while the other two call Spawn with adjustment on and measure the clone's
 * lowest vertex in world space.
 */
using System.Numerics;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Entities;

/// <summary>The game scene's object catalogue: its things, how they are built, and how they stand once placed.</summary>
public class ObjectCatalogueTests
{
    /// <summary>The lowest point of the object's model, its moving parts included.</summary>
    private static float LowestWorldY(SceneObject o)
    {
        // Each vertex goes through its own renderer's transform, so the result follows the turn of
        // the whole object and the offsets of its parts. An object without renderers makes Min
        // throw.
        var renderers = new List<MeshRenderer>();
        o.GetComponentsInChildren(renderers);
        return renderers.Min(r => r.mesh!.vertices.Min(v => r.transform.TransformPoint(v).Y));
    }

    [Fact]
    public void TheCatalogueHoldsTheThingsInTheirSavedOrder()
    {
        using var game = new GameSceneFixture();
        var objects = ObjectManager.instance!;
        // Saved objects name their templates by place in this list: it only ever grows at the end.
        Assert.Equal(new[] { "crate", "barrel", "lamp", "bench", "chest", "farmer", "builder", "traveller", "sheep", "dog", "car", "cart" },
            objects.standalone_objects.Select(t => t.name));
        Assert.Equal(0, objects.objects_num);
        Assert.True(objects.objects_limit >= 100);
        // The five still things, crate to chest; farmer, at index 5, begins the roamers that the
        // next test takes with Skip(5).
        foreach (var t in objects.standalone_objects.Take(5))
        {
            Assert.False(t.IsLive);
            Assert.Equal("NPC", t.tag);
            var mesh = t.GetComponent<MeshRenderer>()!.mesh!;
            Assert.NotNull(t.GetComponent<MeshRenderer>()!.material);
            var box = t.GetComponent<BoxCollider>()!;
            // Exact equality, with no tolerance: the collider has to take its centre and size
            // straight from the mesh bounds.
            Assert.Equal((mesh.bounds.center, mesh.bounds.size), (box.center, box.size));
            Assert.InRange(t.GetComponent<Rigidbody>()!.mass, 5f, 20f);
            var marker = t.GetComponent<StandaloneObject>()!;
            Assert.False(marker.npc);
            // The picture shows the thing on a clear ground.
            var img = marker.img!;
            // Pixels lie four bytes apart with alpha as the fourth, so pixel 2 has its alpha at
            // index 2 * 4 + 3 = 11.
            var alpha = Enumerable.Range(0, img.width * img.height).Select(i => img.pixels[i * 4 + 3]).ToArray();
            Assert.Equal(0, alpha[0]);
            // Only fully opaque pixels count. A 16 by 16 picture, for example, would need more
            // than 256 / 8 = 32 of them.
            Assert.True(alpha.Count(a => a == 255) > img.width * img.height / 8, $"{t.name}'s picture is nearly empty");
        }
    }

    [Fact]
    public void CharactersAnimalsAndVehiclesRoamWithAColliderAroundTheirWholeModel()
    {
        using var game = new GameSceneFixture();
        var objects = ObjectManager.instance!;
        var roamers = objects.standalone_objects.Skip(5).ToList();
        var allSayings = new List<string>();
        foreach (var t in roamers)
        {
            Assert.Equal("NPC", t.tag);
            Assert.True(t.GetComponent<StandaloneObject>()!.npc, t.name);
            Assert.NotNull(t.GetComponent<Rigidbody>());
            Assert.NotNull(t.GetComponent<Wander>());
            Assert.NotNull(t.GetComponent<Animator>());
            // The box holds every part of the model, limbs and wheels included, and stands on the origin.
            var box = t.GetComponent<BoxCollider>()!;
            // The box is stored as centre and full size, so half the size either way gives its two
            // corners in the template's own space.
            var min = box.center - box.size / 2f;
            var max = box.center + box.size / 2f;
            Assert.Equal(0f, min.Y, 3);
            var renderers = new List<MeshRenderer>();
            // Templates are not live, so the inactive parts have to be asked for as well.
            t.GetComponentsInChildren(renderers, includeInactive: true);
            Assert.True(renderers.Count > 1, $"{t.name} has no moving parts");
            foreach (var r in renderers)
            foreach (var v in r.mesh!.vertices)
            {
                // The root's own vertices are already in template space. A part's vertices are
                // only shifted by its local position, which is right as long as parts hang
                // directly under the root with no turn or scale.
                var p = r.transform == t.transform ? v : r.transform.localPosition + v;
                Assert.True(p.X >= min.X - 1e-4f && p.Y >= min.Y - 1e-4f && p.Z >= min.Z - 1e-4f
                    && p.X <= max.X + 1e-4f && p.Y <= max.Y + 1e-4f && p.Z <= max.Z + 1e-4f, $"{t.name}: {r.name} sticks out of its box");
            }
            // The mover's foot is a little below the origin, so that the ray down for ground starts above the ground.
            var mover = t.GetComponent<CharacterController>()!;
            // The foot is the centre less half the height: a centre of 0.87 with a height of 1.8
            // gives 0.87 - 0.9 = -0.03, inside the range.
            Assert.InRange(mover.center.Y - mover.height / 2f, -0.05f, -0.001f);
            // At most half the box's wider side, so the mover never reaches out further than the
            // model does.
            Assert.InRange(mover.radius, 0.1f, MathF.Max(box.size.X, box.size.Z) / 2f);
            var img = t.GetComponent<StandaloneObject>()!.img!;
            Assert.True(Enumerable.Range(0, img.width * img.height).Count(i => img.pixels[i * 4 + 3] == 255) > img.width * img.height / 10,
                $"{t.name}'s picture is nearly empty");
            var talk = t.GetComponent<Talk>();
            if (talk != null)
            {
                Assert.True(talk.sayings.Count >= 5, $"{t.name} has little to say");
                allSayings.AddRange(talk.sayings);
            }
            var vehicle = t.GetComponent<Vehicle>();
            // The seat must be a direct child of the vehicle's root, so that it moves and turns
            // with the vehicle.
            if (vehicle != null) Assert.Same(t.transform, vehicle.drive_position!.transform.Parent);
        }
        // The three counts add up to 3 + 2 + 2 = 7, the number of roamers, which also proves that
        // none both talks and is a vehicle: an overlap would make the groups cover fewer than
        // seven.
        Assert.Equal(3, roamers.Count(t => t.GetComponent<Talk>() != null));
        Assert.Equal(2, roamers.Count(t => t.GetComponent<Vehicle>() != null));
        Assert.Equal(2, roamers.Count(t => t.GetComponent<Talk>() == null && t.GetComponent<Vehicle>() == null));
        // Each character says its own things.
        Assert.Equal(allSayings.Count, allSayings.Distinct().Count());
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
        // Spawn takes a still thing's heading from the player's yaw. The four quarter turns lead
        // to the four different headings, 180, 90, 0 and -90.
        game.Core.player!.transform.rotation = Euler.FromEuler(0, yaw, 0);
        // Spawn numbers templates from one, so n stands for list index n - 1.
        for (int n = 1; n <= objects.standalone_objects.Count; n++)
        {
            var o = objects.Spawn(n, new Vector3(5, 30, 9), Quaternion.Identity, true)!;
            if (o.GetComponent<StandaloneObject>()!.npc)
            {
                // Built upright: it stands with no turn, its feet a little above where it was asked.
                Assert.Equal(30.1f, LowestWorldY(o), 3);
                Assert.Equal(1f, o.transform.up.Y, 3);
                continue;
            }
            Assert.Equal(30f, LowestWorldY(o), 3);
            // Standing upright: the model's third axis points up.
            Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, o.transform.rotation).Y, 3);
        }
    }

    [Fact]
    public void APlacedCrateComesToRestOnTheGround()
    {
        // A fixed seed makes the run draw the same random values each time.
        using var game = new GameSceneFixture(e => e.Random.Reseed(5));
        game.StartEmpty();
        var mover = game.Core.player!.GetComponent<CharacterController>()!;
        // Waiting for the player to land gives a settled position to measure from, with solid
        // ground near it.
        Assert.True(game.Host.RunUntil(() => mover.isGrounded, 900));
        var player = game.Core.player!.transform.position;
        var above = player + new Vector3(3.5f, 3f, 0.5f);
        Assert.True(game.Engine.Physics.Raycast(above, -Vector3.UnitY, out var ground, 20f));
        // Spawn is given the low corner of a cell, hence Floor on X and Z. Y is rounded because a
        // hit may lie a hair under the block's top: 41.9999 must become 42, where Floor would give
        // 41.
        var corner = new Vector3(MathF.Floor(above.X), MathF.Round(ground.point.Y), MathF.Floor(above.Z));

        var crate = ObjectManager.instance!.Spawn(1, corner, Quaternion.Identity, true)!;
        game.Host.Frames(120);
        // One decimal only, since a body resting under physics settles near the surface and not
        // exactly on it.
        Assert.Equal(ground.point.Y, LowestWorldY(crate), 1);
    }
}
