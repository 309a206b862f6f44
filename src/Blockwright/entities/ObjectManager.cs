using System.Numerics;
using Blockwright.Core;
using Blockwright.Platform;

namespace Blockwright.Entities;

/// <summary>
/// Owns the object catalogue (the templates of placeable things, characters and vehicles, in a
/// fixed order that gives their template numbers) and clones them within the objects limit. The
/// limit counts the objects that are there: a spawned object that is destroyed (removed, erased
/// with its world) gives its place back, so continuing a world again and again keeps all of it.
/// </summary>
public sealed class ObjectManager : Behaviour
{
    public static ObjectManager? instance => Singleton<ObjectManager>.Current;

    public List<SceneObject> standalone_objects = new();
    public int objects_limit = 100;
    /// <summary>Spawned objects still in the scene.</summary>
    public int objects_num;
    /// <summary>A spawned object came into the scene (a shared world's authority tells the others).</summary>
    [field: NotCloned] public event Action<SceneObject>? Spawned;
    /// <summary>A spawned object left it.</summary>
    [field: NotCloned] public event Action<SceneObject>? Gone;

    public override void Awake()
    {
        Singleton<ObjectManager>.Claim(this);
        for (int i = 0; i < standalone_objects.Count; i++)
        {
            var marker = standalone_objects[i].GetComponent<StandaloneObject>();
            if (marker != null) marker.block_index = i + 1;
        }
    }

    public override void OnDestroy() => Singleton<ObjectManager>.Release(this);

    /// <summary>True when some template has the template number num.</summary>
    public bool isStandalone(int num) => FindTemplate(num) != null;

    /// <summary>
    /// Clones template num at pos, within the objects limit; adjusts hand-placed objects. Returns
    /// the clone, or null when the number names no template or the limit is reached.
    /// </summary>
    public SceneObject? Spawn(int num, Vector3 pos, Quaternion rotation, bool adjust_pos_and_rot) => Spawn(num, pos, rotation, adjust_pos_and_rot, null);

    /// <summary>The same, turned after the yaw given rather than the local player's (a shared world's authority placing for another player).</summary>
    public SceneObject? Spawn(int num, Vector3 pos, Quaternion rotation, bool adjust_pos_and_rot, float? yawOf)
    {
        var template = FindTemplate(num);
        if (template == null) return null;
        if (objects_num >= objects_limit)
        {
            Core?.ShowMessage("no more objects allowed");
            return null;
        }
        var clone = Engine.Instantiate(template, pos, rotation);
        if (adjust_pos_and_rot)
        {
            var marker = clone.GetComponent<StandaloneObject>();
            if (marker != null && marker.npc)
            {
                clone.transform.rotation = Quaternion.Identity;
                clone.transform.position += new Vector3(0, 0.1f, 0);
            }
            else
            {
                var mesh = clone.GetComponent<MeshRenderer>()?.mesh;
                if (mesh != null) clone.transform.position += mesh.bounds.extents;
                float yaw = yawOf ?? Core?.player?.transform.eulerAngles.Y ?? 0f;
                clone.transform.rotation = Euler.FromEuler(-90, HeadingFor(yaw), 0);
            }
        }
        objects_num++;
        var counted = clone.GetComponent<StandaloneObject>();
        if (counted != null) counted.countedBy = this;
        Spawned?.Invoke(clone);
        return clone;
    }

    /// <summary>A spawned object left the scene: its place is free again.</summary>
    internal void Released(SceneObject o)
    {
        if (objects_num > 0) objects_num--;
        Gone?.Invoke(o);
    }

    /// <summary>The quarter turn a hand-placed thing takes from the player's yaw (degrees, 0..360).</summary>
    public static float HeadingFor(float yaw)
    {
        if (yaw > 45 && yaw < 135) return 90;
        if (yaw > 225 && yaw < 315) return -90;
        if (yaw > 135 && yaw < 225) return 0;
        return 180;
    }

    private static GameCore? Core => GameCore.instance;

    private SceneObject? FindTemplate(int num)
    {
        foreach (var t in standalone_objects)
        {
            var marker = t.GetComponent<StandaloneObject>();
            if (marker != null && marker.block_index == num) return t;
        }
        return null;
    }
}
