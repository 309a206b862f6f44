using System.Numerics;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;

namespace Blockwright.Scenes;

/// <summary>
/// The characters, animals and vehicles of the object catalogue, with everything configured about
/// them: how fast they roam, what the characters say, where the driver sits.
/// </summary>
public static class LivingCatalogue
{
    public static readonly string[] FarmerSayings =
    {
        "Morning! The grass grows greener on the low hills, I find.",
        "Mind the lake shore: the sand there gives way to water quickly.",
        "I mean to plant flowers along my fence. Once I have built the fence.",
        "Snow on the peaks again. A good day to stay down in the valley.",
        "Put a lamp by the path, would you? Then I can find my way home after dark.",
        "They say these hills go on for ever. I have only walked as far as the third one.",
    };

    public static readonly string[] BuilderSayings =
    {
        "Stone bricks for the walls, planks for the floor. You can't go wrong.",
        "Mark two corners and fill the box between them. Saves a lot of carrying!",
        "Every tower starts with one block. And then another one.",
        "Turn a block a quarter round and a whole wall can look better.",
        "Windows let the light in. I always forget them until the roof is on.",
        "Dig down if you must, but never dig out the block under your own feet.",
    };

    public static readonly string[] TravellerSayings =
    {
        "I have walked from the snow caps to the sea and back again.",
        "The trees out that way grow leaves the colour of fire. Worth the walk.",
        "Lost? Keep walking. The land keeps making more of itself.",
        "Some say there is a house of gold blocks beyond the far hills.",
        "Build high enough and you can see every lake shine at once.",
        "A cart is slow, but it never complains about the hills.",
    };

    // The picture's view looks along +z, and the models face +z: characters are turned to show their
    // faces, animals and vehicles to show their sides.
    private const float CharacterPictureYaw = 205f;
    private const float SidePictureYaw = 150f;

    /// <summary>In catalogue order, after the things: three characters, two animals, two vehicles.</summary>
    public static List<SceneObject> Build(Engine engine, Material material, Texture atlas) => new()
    {
        Character(engine, CharacterModels.Farmer(), FarmerSayings, material, atlas),
        Character(engine, CharacterModels.Builder(), BuilderSayings, material, atlas),
        Character(engine, CharacterModels.Traveller(), TravellerSayings, material, atlas, speed: 0.8f),
        Animal(engine, CharacterModels.Sheep(), material, atlas, speed: 0.6f, radius: 0.3f),
        Animal(engine, CharacterModels.Dog(), material, atlas, speed: 1.6f, radius: 0.2f),
        Vehicle(engine, VehicleModels.Car(), material, atlas, speed: 2.5f, seat: new Vector3(0, VehicleModels.SeatHeight, -0.15f)),
        Vehicle(engine, VehicleModels.Cart(), material, atlas, speed: 1.5f, seat: new Vector3(0, VehicleModels.SeatHeight, 0.55f)),
    };

    /// <summary>A character: a roamer that talks (and takes a shove, though talking is what it offers).</summary>
    public static SceneObject Character(Engine engine, BoxModel model, string[] sayings, Material material, Texture atlas, float speed = 1f)
    {
        var template = Roamer(engine, model, material, atlas, mass: 70f, radius: 0.3f, speed, pictureYaw: CharacterPictureYaw);
        template.AddComponent<Talk>().sayings = sayings.ToList();
        template.AddComponent<Shove>();
        return template;
    }

    /// <summary>An animal: a roamer that a push shoves aside.</summary>
    public static SceneObject Animal(Engine engine, BoxModel model, Material material, Texture atlas, float speed, float radius)
    {
        var template = Roamer(engine, model, material, atlas, mass: 30f, radius, speed);
        template.AddComponent<Shove>();
        return template;
    }

    /// <summary>A vehicle: a roamer with a seat that a push rolls along a little. It turns slowly, as a vehicle does.</summary>
    public static SceneObject Vehicle(Engine engine, BoxModel model, Material material, Texture atlas, float speed, Vector3 seat)
    {
        var template = Roamer(engine, model, material, atlas, mass: 800f, radius: 0.85f, speed);
        var wander = template.GetComponent<Wander>()!;
        wander.directionChangeInterval = 2f;
        wander.maxHeadingChange = 20f;
        var driver = template.AddChild("drive_position", seat);
        driver.SetActive(true);
        template.AddComponent<Vehicle>().drive_position = driver;
        template.AddComponent<Shove>();
        return template;
    }

    /// <summary>
    /// What every roaming thing has: the model, a box collider around it, a rigid body, a character
    /// mover standing on the model's origin, the roaming behaviour, its keeper in the world, the "NPC"
    /// tag and a picture.
    /// Placed by hand it stands upright with no turn, as anything must that turns by its heading.
    /// </summary>
    private static SceneObject Roamer(Engine engine, BoxModel model, Material material, Texture atlas, float mass, float radius, float speed,
        float pictureYaw = SidePictureYaw)
    {
        var template = model.BuildTemplate(engine, material);
        template.tag = "NPC";
        var bounds = model.Bounds;
        var box = template.AddComponent<BoxCollider>();
        box.center = bounds.center;
        box.size = bounds.size;
        template.AddComponent<Rigidbody>().mass = mass;
        var mover = template.AddComponent<CharacterController>();
        float height = MathF.Max(bounds.size.Y, 2f * radius + 0.01f);
        mover.radius = radius;
        mover.height = height;
        // Its foot a little below the origin: resting on the ground, the origin stays above the surface.
        mover.center = new Vector3(0, height / 2f - 0.03f, 0);
        var wander = template.AddComponent<Wander>();
        wander.speed = speed;
        template.AddComponent<KeepInWorld>();
        var marker = template.AddComponent<StandaloneObject>();
        marker.npc = true;
        marker.img = ModelIcon.Render(model.WholeMesh(pictureYaw), atlas, standUp: false);
        return template;
    }
}
