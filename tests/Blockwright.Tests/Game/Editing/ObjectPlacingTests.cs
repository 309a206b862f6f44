using System.Numerics;
using Blockwright.Entities;
using Blockwright.Platform;

namespace Blockwright.Tests.Game.Editing;

/// <summary>Placing things and characters at an aimed cell.</summary>
public class ObjectPlacingTests
{
    /// <summary>A template without a mesh: hand placing then moves it by nothing, so the asked position shows.</summary>
    private static SceneObject Bare(EditFixture f, bool npc)
    {
        var t = f.Engine.CreateTemplate(npc ? "walker" : "thing");
        t.tag = "NPC";
        t.AddComponent<StandaloneObject>().npc = npc;
        return t;
    }

    [Theory]
    [InlineData(false, 7.5f, 4f, 9.5f)]
    [InlineData(true, 7f, 4.1f, 9f)]
    public void AThingGoesOnTheFloorOfTheCellAboveTheAimedTopFaceAndACharacterOnItsCorner(bool npc, float x, float y, float z)
    {
        using var f = new EditFixture();
        var objects = f.Objects(Bare(f, npc));
        f.World.Player.transform.position = new Vector3(7.5f, 20f, 0.5f);
        var chunk = f.Chunk(0, 0);
        // The top face of a block whose cell starts at y = 3, aimed off its centre.
        var hit = EditFixture.Hit(chunk.gameObject, new Vector3(7.2f, 4f, 9.9f), Vector3.UnitY);
        f.Editor.PlaceItemAt(hit, 1, npc);
        var placed = f.Engine.Scene.FindGameObjectsWithTag("NPC").Single();
        Assert.True(Vector3.Distance(new Vector3(x, y, z), placed.transform.position) < 1e-4f, placed.transform.position.ToString());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NothingIsPlacedNearerToThePlayerThanTheAddDistance(bool npc)
    {
        using var f = new EditFixture();
        var objects = f.Objects(Bare(f, npc));
        f.Editor.add_distance = 1.2f;
        var chunk = f.Chunk(0, 0);
        var hit = EditFixture.Hit(chunk.gameObject, new Vector3(7.2f, 4f, 9.9f), Vector3.UnitY);
        // The cell's centre is (7.5, 4.5, 9.5): 1.1 away is too near, 1.3 away is fine.
        f.World.Player.transform.position = new Vector3(7.5f, 4.5f + 1.1f, 9.5f);
        f.Editor.PlaceItemAt(hit, 1, npc);
        Assert.Equal(0, objects.objects_num);
        f.World.Player.transform.position = new Vector3(7.5f, 4.5f + 1.3f, 9.5f);
        f.Editor.PlaceItemAt(hit, 1, npc);
        Assert.Equal(1, objects.objects_num);
    }
}
