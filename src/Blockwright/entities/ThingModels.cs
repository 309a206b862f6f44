using System.Numerics;
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Entities;

/// <summary>
/// The placeable things, built from boxes (y up, standing on y = 0); the builder centres each so
/// that placing stands it on the floor of the aimed cell. Tiles are cells of the block atlas.
/// </summary>
public static class ThingModels
{
    // Iron is shown with the concrete tile, the atlas's plain grey.
    private static readonly (int, int) Planks = AtlasTiles.Of("planks"), DarkPlanks = AtlasTiles.Of("dark_planks"),
        CrateSide = AtlasTiles.Of("crate"), Lamp = AtlasTiles.Of("lamp"), Stone = AtlasTiles.Of("stone"),
        Iron = AtlasTiles.Of("concrete"), RedWool = AtlasTiles.Of("wool_red"), Gold = AtlasTiles.Of("gold");

    public static Mesh Crate() => new ModelBuilder()
        .Box(new Vector3(-0.4f, 0f, -0.4f), new Vector3(0.4f, 0.8f, 0.4f), CrateSide, Planks, Planks)
        .Build("crate");

    public static Mesh Barrel() => new ModelBuilder()
        // Staves as two crossed boxes and iron hoops, which reads as round from any side.
        .Box(new Vector3(-0.3f, 0f, -0.2f), new Vector3(0.3f, 0.9f, 0.2f), DarkPlanks, Planks, Planks)
        .Box(new Vector3(-0.2f, 0f, -0.3f), new Vector3(0.2f, 0.9f, 0.3f), DarkPlanks, Planks, Planks)
        .Box(new Vector3(-0.32f, 0.15f, -0.32f), new Vector3(0.32f, 0.23f, 0.32f), Iron, Iron, Iron)
        .Box(new Vector3(-0.32f, 0.67f, -0.32f), new Vector3(0.32f, 0.75f, 0.32f), Iron, Iron, Iron)
        .Build("barrel");

    public static Mesh StreetLamp() => new ModelBuilder()
        .Box(new Vector3(-0.22f, 0f, -0.22f), new Vector3(0.22f, 0.08f, 0.22f), Stone, Stone, Stone)
        .Box(new Vector3(-0.05f, 0.08f, -0.05f), new Vector3(0.05f, 0.5f, 0.05f), Iron, Iron, Iron)
        .Box(new Vector3(-0.16f, 0.5f, -0.16f), new Vector3(0.16f, 0.8f, 0.16f), Lamp, Lamp, Iron)
        .Box(new Vector3(-0.2f, 0.8f, -0.2f), new Vector3(0.2f, 0.86f, 0.2f), Iron, Iron, Iron)
        .Build("lamp");

    public static Mesh Bench() => new ModelBuilder()
        .Box(new Vector3(-0.7f, 0.3f, -0.2f), new Vector3(0.7f, 0.4f, 0.2f), Planks, Planks, Planks)
        .Box(new Vector3(-0.7f, 0.45f, 0.16f), new Vector3(0.7f, 0.7f, 0.22f), Planks, Planks, Planks)
        .Box(new Vector3(-0.65f, 0f, -0.18f), new Vector3(-0.55f, 0.3f, 0.18f), DarkPlanks, DarkPlanks, DarkPlanks)
        .Box(new Vector3(0.55f, 0f, -0.18f), new Vector3(0.65f, 0.3f, 0.18f), DarkPlanks, DarkPlanks, DarkPlanks)
        .Box(new Vector3(-0.65f, 0.4f, 0.16f), new Vector3(-0.55f, 0.7f, 0.22f), DarkPlanks, DarkPlanks, DarkPlanks)
        .Box(new Vector3(0.55f, 0.4f, 0.16f), new Vector3(0.65f, 0.7f, 0.22f), DarkPlanks, DarkPlanks, DarkPlanks)
        .Build("bench");

    public static Mesh Chest() => new ModelBuilder()
        .Box(new Vector3(-0.4f, 0f, -0.3f), new Vector3(0.4f, 0.45f, 0.3f), DarkPlanks, DarkPlanks, DarkPlanks)
        .Box(new Vector3(-0.4f, 0.45f, -0.3f), new Vector3(0.4f, 0.6f, 0.3f), RedWool, RedWool, DarkPlanks)
        .Box(new Vector3(-0.06f, 0.3f, -0.32f), new Vector3(0.06f, 0.48f, -0.3f), Gold, Gold, Gold)
        .Build("chest");
}
