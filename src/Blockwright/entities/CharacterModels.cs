using System.Numerics;
using Blockwright.World;

namespace Blockwright.Entities;

/// <summary>
/// The people and animals of the world, built from boxes with arms and legs that swing as they
/// walk. Each stands with its feet on its origin and faces +z. Tiles are cells of the block atlas.
/// </summary>
public static class CharacterModels
{
    // Skin is shown with sand and a tanned skin with planks; eyes and noses with obsidian.
    private static readonly (int, int) Skin = AtlasTiles.Of("sand"), Tan = AtlasTiles.Of("planks"), DarkPlanks = AtlasTiles.Of("dark_planks"),
        Eye = AtlasTiles.Of("obsidian"), Red = AtlasTiles.Of("wool_red"), Blue = AtlasTiles.Of("wool_blue"), Yellow = AtlasTiles.Of("wool_yellow"),
        White = AtlasTiles.Of("wool_white"), Green = AtlasTiles.Of("wool_green"), Grey = AtlasTiles.Of("concrete");

    // A walking stride at speed 1 takes a little over a second.
    private const float Stride = 5.5f;
    private const float Pi = MathF.PI;

    /// <summary>A farmer in blue dungarees and a red shirt under a wide straw hat.</summary>
    public static BoxModel Farmer()
    {
        var m = Person("farmer", Skin, Red, Blue, DarkPlanks, hipY: 0.8f, bodyTop: 1.4f, headSize: 0.4f);
        m.Body
            .Box(new Vector3(-0.28f, 1.78f, -0.32f), new Vector3(0.28f, 1.82f, 0.32f), Yellow)       // brim
            .Box(new Vector3(-0.16f, 1.82f, -0.16f), new Vector3(0.16f, 1.95f, 0.16f), Yellow)       // crown
            .Box(new Vector3(-0.2f, 1.1f, 0.151f), new Vector3(0.2f, 1.38f, 0.16f), Blue);          // bib
        return m;
    }

    /// <summary>A builder in a yellow jacket and grey trousers, with a hard hat and a tool belt.</summary>
    public static BoxModel Builder()
    {
        var m = Person("builder", Tan, Yellow, Grey, DarkPlanks, hipY: 0.78f, bodyTop: 1.42f, headSize: 0.4f);
        m.Body
            .Box(new Vector3(-0.23f, 1.8f, -0.23f), new Vector3(0.23f, 1.92f, 0.23f), Yellow)       // hard hat
            .Box(new Vector3(-0.23f, 1.8f, 0.2f), new Vector3(0.23f, 1.83f, 0.32f), Yellow)          // its peak
            .Box(new Vector3(-0.27f, 0.76f, -0.17f), new Vector3(0.27f, 0.86f, 0.17f), DarkPlanks)  // tool belt
            .Box(new Vector3(0.18f, 0.66f, 0.12f), new Vector3(0.26f, 0.8f, 0.2f), Grey);           // a hammer's head
        return m;
    }

    /// <summary>An old traveller in a long green coat, with white hair and beard and a walking staff.</summary>
    public static BoxModel Traveller()
    {
        var m = Person("traveller", Skin, Green, DarkPlanks, DarkPlanks, hipY: 0.85f, bodyTop: 1.5f, headSize: 0.38f);
        m.Body
            .Box(new Vector3(-0.26f, 0.55f, -0.17f), new Vector3(0.26f, 0.85f, 0.17f), Green)       // coat tails
            .Box(new Vector3(-0.2f, 1.84f, -0.2f), new Vector3(0.2f, 1.9f, 0.2f), White)             // hair
            .Box(new Vector3(-0.2f, 1.52f, -0.2f), new Vector3(-0.19f, 1.86f, 0.1f), White)         // hair at the sides
            .Box(new Vector3(0.19f, 1.52f, -0.2f), new Vector3(0.2f, 1.86f, 0.1f), White)
            .Box(new Vector3(-0.14f, 1.42f, 0.19f), new Vector3(0.14f, 1.62f, 0.23f), White);       // beard
        // The staff goes with the right hand.
        m.Parts[2].Box(new Vector3(0.37f, 0.1f, 0.1f), new Vector3(0.43f, 1.7f, 0.16f), DarkPlanks);
        return m;
    }

    /// <summary>
    /// Another player, as the others see them: a person with a cap, in a shirt whose colour the look
    /// picks (the session gives each player its own), so that two players are told apart at a glance.
    /// </summary>
    public static BoxModel Player(int look)
    {
        var shirts = new[] { Blue, Red, Green, Yellow, White };
        var shirt = shirts[(int)((uint)look % shirts.Length)];
        var skin = look % 2 == 0 ? Skin : Tan;
        var m = Person("player", skin, shirt, Grey, DarkPlanks, hipY: 0.8f, bodyTop: 1.42f, headSize: 0.4f);
        m.Body
            .Box(new Vector3(-0.21f, 1.8f, -0.21f), new Vector3(0.21f, 1.9f, 0.21f), shirt)   // cap
            .Box(new Vector3(-0.21f, 1.8f, 0.2f), new Vector3(0.21f, 1.83f, 0.36f), shirt);    // its peak
        return m;
    }

    /// <summary>A woolly sheep with a dark face and legs.</summary>
    public static BoxModel Sheep()
    {
        var m = new BoxModel("sheep");
        m.Body
            .Box(new Vector3(-0.3f, 0.32f, -0.45f), new Vector3(0.3f, 0.78f, 0.4f), White)
            .Box(new Vector3(-0.16f, 0.55f, 0.36f), new Vector3(0.16f, 0.85f, 0.64f), DarkPlanks, White, DarkPlanks)
            .Box(new Vector3(-0.12f, 0.7f, 0.641f), new Vector3(-0.05f, 0.76f, 0.65f), Eye)
            .Box(new Vector3(0.05f, 0.7f, 0.641f), new Vector3(0.12f, 0.76f, 0.65f), Eye);
        Legs(m, DarkPlanks, 0.36f, 0.2f, 0.3f, 0.09f, amplitude: 30f);
        return m;
    }

    /// <summary>A brown dog with a wagging posture: ears, tail and a black nose.</summary>
    public static BoxModel Dog()
    {
        var m = new BoxModel("dog");
        m.Body
            .Box(new Vector3(-0.15f, 0.28f, -0.35f), new Vector3(0.15f, 0.52f, 0.3f), Tan)
            .Box(new Vector3(-0.13f, 0.42f, 0.28f), new Vector3(0.13f, 0.68f, 0.52f), Tan)          // head
            .Box(new Vector3(-0.07f, 0.42f, 0.52f), new Vector3(0.07f, 0.54f, 0.64f), Tan)          // muzzle
            .Box(new Vector3(-0.03f, 0.5f, 0.64f), new Vector3(0.03f, 0.55f, 0.66f), Eye)           // nose
            .Box(new Vector3(-0.1f, 0.58f, 0.521f), new Vector3(-0.05f, 0.62f, 0.53f), Eye)
            .Box(new Vector3(0.05f, 0.58f, 0.521f), new Vector3(0.1f, 0.62f, 0.53f), Eye)
            .Box(new Vector3(-0.14f, 0.66f, 0.32f), new Vector3(-0.06f, 0.76f, 0.38f), DarkPlanks)  // ears
            .Box(new Vector3(0.06f, 0.66f, 0.32f), new Vector3(0.14f, 0.76f, 0.38f), DarkPlanks)
            .Box(new Vector3(-0.03f, 0.48f, -0.55f), new Vector3(0.03f, 0.56f, -0.35f), DarkPlanks); // tail
        Legs(m, Tan, 0.3f, 0.22f, 0.25f, 0.07f, amplitude: 40f);
        return m;
    }

    /// <summary>
    /// A person: legs from the hips, a body up to the shoulders, arms hanging from them, a head with
    /// eyes on top. Arms swing against the legs on the same side, as people walk.
    /// </summary>
    private static BoxModel Person(string name, (int, int) skin, (int, int) shirt, (int, int) trousers, (int, int) boots,
        float hipY, float bodyTop, float headSize)
    {
        var m = new BoxModel(name);
        float h = headSize / 2f;
        m.Body
            .Box(new Vector3(-0.25f, hipY, -0.15f), new Vector3(0.25f, bodyTop, 0.15f), shirt)
            .Box(new Vector3(-h, bodyTop, -h), new Vector3(h, bodyTop + headSize, h), skin)
            .Box(new Vector3(-0.12f, bodyTop + headSize * 0.55f, h), new Vector3(-0.05f, bodyTop + headSize * 0.7f, h + 0.01f), Eye)
            .Box(new Vector3(0.05f, bodyTop + headSize * 0.55f, h), new Vector3(0.12f, bodyTop + headSize * 0.7f, h + 0.01f), Eye);
        float shoulder = bodyTop - 0.05f;
        float armLength = (bodyTop - hipY) * 1.05f;
        foreach (var (side, phase) in new[] { (-1f, 0f), (1f, Pi) })
        {
            float x0 = side < 0 ? -0.37f : 0.25f, x1 = side < 0 ? -0.25f : 0.37f;
            m.Add(side < 0 ? "arm_left" : "arm_right", new Vector3(0.31f * side, shoulder, 0))
                .Box(new Vector3(x0, shoulder - armLength, -0.07f), new Vector3(x1, shoulder + 0.05f, 0.07f), shirt)
                .Box(new Vector3(x0, shoulder - armLength - 0.1f, -0.06f), new Vector3(x1, shoulder - armLength, 0.06f), skin)
                .Swing(35f, Stride, phase, fullAt: 0.8f);
        }
        foreach (var (side, phase) in new[] { (-1f, Pi), (1f, 0f) })
        {
            float x0 = side < 0 ? -0.23f : 0.01f, x1 = side < 0 ? -0.01f : 0.23f;
            m.Add(side < 0 ? "leg_left" : "leg_right", new Vector3(0.12f * side, hipY, 0))
                .Box(new Vector3(x0, 0.12f, -0.1f), new Vector3(x1, hipY, 0.1f), trousers)
                .Box(new Vector3(x0, 0f, -0.11f), new Vector3(x1, 0.12f, 0.14f), boots)
                .Swing(35f, Stride, phase, fullAt: 0.8f);
        }
        return m;
    }

    /// <summary>Four legs from the body's corners; diagonal pairs step together.</summary>
    private static void Legs(BoxModel m, (int, int) tile, float hipY, float halfWidth, float halfLength, float thick, float amplitude)
    {
        int i = 0;
        foreach (var (x, z) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
        {
            float px = x * (halfWidth - thick), pz = z * (halfLength - thick);
            float phase = (i == 0 || i == 3) ? 0f : Pi;
            m.Add("leg_" + i++, new Vector3(px, hipY, pz))
                .Box(new Vector3(px - thick, 0f, pz - thick), new Vector3(px + thick, hipY + 0.02f, pz + thick), tile)
                .Swing(amplitude, Stride * 1.4f, phase, fullAt: 0.6f);
        }
    }
}
