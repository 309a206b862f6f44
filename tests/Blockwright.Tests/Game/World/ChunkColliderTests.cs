/*
 * Casts a ray straight down onto a stone block, bare or with water or a plant on top, and expects
 * the same hit on the stone each time.
 */
using System.Numerics;
using Blockwright.Tests.Game.Editing;

namespace Blockwright.Tests.Game.World;

/// <summary>What rays meet in a real chunk: its opaque geometry, never its water or its plants.</summary>
public class ChunkColliderTests
{
    [Theory]
    [InlineData("water")]
    [InlineData("plant_3")]
    [InlineData("")]
    public void RaysPassThroughWaterAndPlantsOntoTheBlockBelow(string above)
    {
        using var f = new EditFixture();
        var chunk = f.Chunk(0, 0);
        const int y = EditFixture.Sky;
        f.Put(5, y, 5, "stone");
        if (above != "") f.Put(5, y + 1, 5, above);

        Assert.True(f.Engine.Physics.Raycast(new Vector3(5.5f, y + 10, 5.5f), -Vector3.UnitY, out var hit, 50f));
        Assert.Same(chunk.gameObject, hit.gameObject);
        // The ray starts ten units above the stone's base, and the hit lies on its top face at y +
        // 1; a hit on the cover would lie higher.
        Assert.Equal(new Vector3(5.5f, y + 1, 5.5f), hit.point);
        Assert.Equal(Vector3.UnitY, hit.normal);
    }
}
