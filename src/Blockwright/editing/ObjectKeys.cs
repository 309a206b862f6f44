using Blockwright.Entities;
using Blockwright.Platform;

namespace Blockwright.Editing;

/// <summary>
/// Keys of builder mode that set down what the world can hold besides blocks, at the aimed cell:
/// 7 a character, 8 an animal, 9 a vehicle, 0 a thing. Each press of a key takes the next of its
/// kind from the object catalogue, round and round. Characters and whatever else roams are placed
/// as the inventory places characters, the rest as it places things.
/// </summary>
public sealed class ObjectKeys : Behaviour
{
    public static readonly Key[] Keys = { Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Alpha0 };

    public enum Kind { Character, Animal, Vehicle, Thing }

    [NotCloned] private readonly int[] next = new int[4];
    [NotCloned] private readonly List<int> numbers = new();

    public override void Update()
    {
        var builder = MyBuilder.instance;
        if (builder == null || !builder.edit_mode) return;
        for (int k = 0; k < Keys.Length; k++)
            if (Input.GetKeyDown(Keys[k])) Place((Kind)k, builder);
    }

    /// <summary>Places the next template of the kind where builder mode aims; false when nothing was tried.</summary>
    public bool Place(Kind kind, MyBuilder builder)
    {
        var objects = ObjectManager.instance;
        var editor = AddDelCubes.instance;
        if (objects == null || editor == null) return false;
        numbers.Clear();
        foreach (var t in objects.standalone_objects)
        {
            var marker = t.GetComponent<StandaloneObject>();
            if (marker != null && KindOf(t) == kind) numbers.Add(marker.block_index);
        }
        if (numbers.Count == 0) return false;
        if (!AimRay.Cast(Engine, builder.edit_mode, builder.img_crosshair, builder.ray_length, out var hit)) return false;
        int i = next[(int)kind]++ % numbers.Count;
        int num = numbers[i];
        bool npc = objects.standalone_objects[num - 1].GetComponent<StandaloneObject>()!.npc;
        editor.PlaceItemAt(hit, num, npc);
        return true;
    }

    public static Kind KindOf(SceneObject template)
    {
        if (template.GetComponent<Talk>() != null) return Kind.Character;
        if (template.GetComponent<Vehicle>() != null) return Kind.Vehicle;
        if (template.GetComponent<Wander>() != null) return Kind.Animal;
        return Kind.Thing;
    }
}
