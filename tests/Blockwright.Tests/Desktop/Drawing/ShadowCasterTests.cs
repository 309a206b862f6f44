/*
 * Checks which objects ShadowMap gathers as shadow casters, and how it decides that a box can
 * throw a shadow into the mapped square. The first test gathers twice from one running world,
 * without and then with ChunkRegions.Takes as the filter, and compares the two lists. The second
 * feeds boxes straight to InSquare, with the square's axes built from the light direction as in
 * the first test.
 */
using System.Numerics;
using Blockwright.Core;
using Blockwright.Desktop;
using Blockwright.Desktop.Drawing;
using Blockwright.Platform;
using Blockwright.Tests.Game.World;
using Blockwright.World;

namespace Blockwright.Tests.Desktop.Drawing;

public class ShadowCasterTests
{
    [Fact]
    public void ChunksCastFromTheRegionsAndEverythingElseFromItsOwnMesh()
    {
        using var w = new WorldFixture(edge: 8, chunksByChunks: 3);
        w.Player.transform.position = new Vector3(3, 40, 3);
        GlobalVars.gamestate = GlobalVars.GAME_RUNNING;
        w.Host.Frames(30);
        var box = w.Engine.CreateObject("crate");
        box.transform.position = new Vector3(4, 30, 4);
        var mesh = new Mesh("crate");
        mesh.SetData(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) }, new Vector2[3], new[] { 0, 1, 2 });
        var crate = box.AddComponent<MeshRenderer>();
        crate.mesh = mesh;
        crate.material = new Material("crate", null);

        // Two cross products give unit axes at right angles to the light, so positions along side
        // and up ignore distance along its path.
        var travel = Vector3.Normalize(new Vector3(0.3f, -0.9f, 0.2f));
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, travel));
        var up = Vector3.Cross(travel, side);
        var casters = new List<(MeshRenderer renderer, Matrix4x4 model)>();

        ShadowMap.Gather(w.Engine.Scene.Objects, new Vector3(4, 30, 4), side, up, null, casters);
        var chunkCasters = casters.Where(c => ChunkRegions.Takes(c.renderer.gameObject, c.renderer)).ToList();
        // Both a chunk's own mesh and its plants' would cast a second time, uploaded again for the map.
        Assert.Contains(chunkCasters, c => c.renderer.gameObject.GetComponent<Chunk>() != null);
        Assert.Contains(chunkCasters, c => c.renderer.material!.doubleSided);

        // The list still holds the first gathering, so the exact match also requires Gather to
        // drop old entries. Renderers that Takes accepts are left out, which leaves the crate
        // alone.
        ShadowMap.Gather(w.Engine.Scene.Objects, new Vector3(4, 30, 4), side, up, ChunkRegions.Takes, casters);
        Assert.Equal(new[] { crate }, casters.Select(c => c.renderer));
    }

    /// <summary>
    /// Light has no X part, so side comes out as +X and a box's X range is its range across the
    /// square. The box from 50 to 70 must count and the one from 70 to 90 must not, so the square's
    /// edge has to lie between 50 and 70.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "at the centre", new(-1, 0, -1), new(1, 2, 1), true },
        { "far along the light only", new Vector3(-1, 0, -1) - 80f * Light, new Vector3(1, 2, 1) - 80f * Light, true },
        { "beside the square, reaching into it", new(50, 0, -1), new(70, 2, 1), true },
        { "beside the square", new(70, 0, -1), new(90, 2, 1), false },
    };

    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0f, -1f, 0.3f));

    [Theory]
    [MemberData(nameof(Boxes))]
    public void ABoxCastsIntoTheSquareWhenItOverlapsItAcrossTheLight(string where, Vector3 min, Vector3 max, bool inside)
    {
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Light));
        var up = Vector3.Cross(Light, side);
        Assert.True(ShadowMap.InSquare(min, max, Vector3.Zero, side, up, ShadowMap.HalfExtent) == inside, where);
    }
}
