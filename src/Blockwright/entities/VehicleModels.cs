using System.Numerics;
using Blockwright.World;

namespace Blockwright.Entities;

/// <summary>
/// The vehicles, built from boxes with wheels that roll as they drive. Each stands on its origin
/// and faces +z; the driver sits high enough that the player's lowered capsule rests on the ground
/// below the seat (<see cref="SeatHeight"/>).
/// </summary>
public static class VehicleModels
{
    // Tyres are shown with obsidian, iron with concrete and hay with yellow wool.
    private static readonly (int, int) Red = AtlasTiles.Of("wool_red"), Tyre = AtlasTiles.Of("obsidian"), Iron = AtlasTiles.Of("concrete"),
        Window = AtlasTiles.Of("window"), Lamp = AtlasTiles.Of("lamp"), White = AtlasTiles.Of("wool_white"), Planks = AtlasTiles.Of("planks"),
        DarkPlanks = AtlasTiles.Of("dark_planks"), Yellow = AtlasTiles.Of("wool_yellow");

    /// <summary>
    /// Height of the driver's seat above the vehicle's origin. The player's capsule (1.8 tall) hangs
    /// 0.78 below the seat while driving, its foot 1.68 below; a seat a little lower than that keeps
    /// the vehicle riding just above the ground, never sunk into it where its ray down for ground
    /// would start under the surface.
    /// </summary>
    public const float SeatHeight = 1.62f;

    public const float CarWheel = 0.38f;
    public const float CartWheel = 0.45f;

    /// <summary>A boxy red car with a tall open cab under a white roof.</summary>
    public static BoxModel Car()
    {
        var m = new BoxModel("car");
        m.Body
            .Box(new Vector3(-0.8f, 0.32f, -1.7f), new Vector3(0.8f, 0.8f, 1.9f), Red)                      // chassis
            .Box(new Vector3(-0.8f, 0.8f, 0.5f), new Vector3(0.8f, 1.5f, 1.9f), Red)                        // bonnet
            .Box(new Vector3(-0.8f, 0.8f, -1.7f), new Vector3(0.8f, 1.5f, 0.5f), Red)                       // cab below the windows
            .Box(new Vector3(-0.5f, 1.5f, 0.3f), new Vector3(0.5f, 1.62f, 0.5f), Iron)                      // dashboard
            // The steering wheel, a ring the driver looks over.
            .Box(new Vector3(-0.17f, 1.82f, 0.28f), new Vector3(0.17f, 1.86f, 0.32f), Tyre)
            .Box(new Vector3(-0.17f, 1.6f, 0.28f), new Vector3(0.17f, 1.64f, 0.32f), Tyre)
            .Box(new Vector3(-0.17f, 1.64f, 0.28f), new Vector3(-0.13f, 1.82f, 0.32f), Tyre)
            .Box(new Vector3(0.13f, 1.64f, 0.28f), new Vector3(0.17f, 1.82f, 0.32f), Tyre)
            .Box(new Vector3(-0.03f, 1.5f, 0.29f), new Vector3(0.03f, 1.6f, 0.31f), Iron)
            // An open cab: corner pillars under the roof, so the driver sees the road, and a rear window.
            .Box(new Vector3(-0.8f, 1.5f, 0.42f), new Vector3(-0.7f, 2.5f, 0.5f), White)
            .Box(new Vector3(0.7f, 1.5f, 0.42f), new Vector3(0.8f, 2.5f, 0.5f), White)
            .Box(new Vector3(-0.8f, 1.5f, -1.7f), new Vector3(-0.7f, 2.5f, -1.6f), White)
            .Box(new Vector3(0.7f, 1.5f, -1.7f), new Vector3(0.8f, 2.5f, -1.6f), White)
            .Box(new Vector3(-0.7f, 1.5f, -1.7f), new Vector3(0.7f, 2.5f, -1.62f), Window)
            .Box(new Vector3(-0.85f, 2.5f, -1.75f), new Vector3(0.85f, 2.62f, 0.55f), White)                // roof
            .Box(new Vector3(-0.7f, 1.1f, 1.9f), new Vector3(-0.4f, 1.3f, 1.95f), Lamp)                     // headlamps
            .Box(new Vector3(0.4f, 1.1f, 1.9f), new Vector3(0.7f, 1.3f, 1.95f), Lamp)
            .Box(new Vector3(-0.3f, 0.85f, 1.9f), new Vector3(0.3f, 1.05f, 1.93f), Iron)                    // grille
            .Box(new Vector3(-0.85f, 0.55f, 1.93f), new Vector3(0.85f, 0.7f, 2.0f), Iron);                  // bumper
        Wheels(m, 0.92f, 1.2f, CarWheel, 0.24f, Tyre, Iron);
        return m;
    }

    /// <summary>A wooden farm cart with side boards, a high driver's bench and a shaft in front.</summary>
    public static BoxModel Cart()
    {
        var m = new BoxModel("cart");
        m.Body
            .Box(new Vector3(-0.75f, 0.55f, -1.3f), new Vector3(0.75f, 0.68f, 1.0f), Planks, Planks, DarkPlanks)  // bed
            .Box(new Vector3(-0.75f, 0.68f, -1.3f), new Vector3(-0.67f, 1.05f, 1.0f), DarkPlanks)                 // side boards
            .Box(new Vector3(0.67f, 0.68f, -1.3f), new Vector3(0.75f, 1.05f, 1.0f), DarkPlanks)
            .Box(new Vector3(-0.67f, 0.68f, -1.3f), new Vector3(0.67f, 1.05f, -1.22f), DarkPlanks)                // tailboard
            .Box(new Vector3(-0.6f, 0.68f, 0.55f), new Vector3(-0.5f, 1.2f, 0.65f), DarkPlanks)                   // bench posts
            .Box(new Vector3(0.5f, 0.68f, 0.55f), new Vector3(0.6f, 1.2f, 0.65f), DarkPlanks)
            .Box(new Vector3(-0.67f, 1.2f, 0.3f), new Vector3(0.67f, 1.3f, 0.8f), Planks)                        // bench
            .Box(new Vector3(-0.67f, 1.3f, 0.3f), new Vector3(0.67f, 1.65f, 0.38f), Planks)                       // its back
            .Box(new Vector3(-0.67f, 0.68f, 0.92f), new Vector3(0.67f, 1.35f, 1.0f), DarkPlanks)                  // footboard
            .Box(new Vector3(-0.06f, 0.5f, 1.0f), new Vector3(0.06f, 0.6f, 2.3f), DarkPlanks)                     // shaft
            .Box(new Vector3(-0.5f, 0.5f, 2.2f), new Vector3(0.5f, 0.6f, 2.3f), DarkPlanks)                       // yoke
            .Box(new Vector3(-0.6f, 0.69f, -1.1f), new Vector3(-0.1f, 0.95f, -0.6f), Yellow)                      // a load of hay
            .Box(new Vector3(0.0f, 0.69f, -1.0f), new Vector3(0.55f, 0.9f, -0.4f), Yellow);
        Wheels(m, 0.82f, 0.85f, CartWheel, 0.12f, DarkPlanks, Iron, rearZ: -0.9f);
        return m;
    }

    /// <summary>Four wheels on axles at ±x, front and back, each rolling about its own axle.</summary>
    private static void Wheels(BoxModel m, float x, float frontZ, float radius, float width, (int, int) tyre, (int, int) hub, float? rearZ = null)
    {
        int i = 0;
        foreach (var z in new[] { frontZ, rearZ ?? -frontZ })
        foreach (var side in new[] { -1f, 1f })
        {
            var axle = new Vector3(side * x, radius, z);
            float inner = side * (x - width / 2f), outer = side * (x + width / 2f);
            m.Add("wheel_" + i++, axle)
                // Two crossed boxes make an eight-sided tyre that rolls without much of a bump.
                .Box(new Vector3(inner, 0.3f * radius, z - radius), new Vector3(outer, 1.7f * radius, z + radius), tyre)
                .Box(new Vector3(inner, 0f, z - 0.7f * radius), new Vector3(outer, 2f * radius, z + 0.7f * radius), tyre)
                .Box(new Vector3(outer, radius - 0.1f, z - 0.1f), new Vector3(outer + side * 0.02f, radius + 0.1f, z + 0.1f), hub)
                .Roll(radius);
        }
    }
}
