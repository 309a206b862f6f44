using System.Numerics;
using Blockwright.Editing;
using Blockwright.Entities;
using Blockwright.Platform;
using Blockwright.Platform.Physics;
using Blockwright.Tests.Game.World;
using Blockwright.World;

namespace Blockwright.Tests.Game.Editing;

/// <summary>
/// A world of chunks of edge 16 for editing tests, built on the world fixture: chunks are made
/// where a test asks for them (streaming stays idle), and aim hits are made by hand so the
/// editing that follows a hit can be tested without ray casts.
/// </summary>
public sealed class EditFixture : IDisposable
{
    public const int Edge = 16;
    /// <summary>High enough above the generated hills that a test's blocks stand in open air.</summary>
    public const int Sky = 60;

    public readonly WorldFixture World;
    public Engine Engine => World.Engine;
    public AddDelCubes Editor => World.Editor;
    public ChangeLog Log => World.Editor.changes;

    public EditFixture(int chunksByChunks = 5) => World = new WorldFixture(Edge, chunksByChunks);

    public Chunk Chunk(int x, int z) => World.MakeChunk(new Vector3(x, 0, z));

    public byte Id(string name) => World.Id(name);

    /// <summary>Places a block at a world cell through the editor, as a test's scenery.</summary>
    public void Put(int x, int y, int z, string block)
    {
        Editor.current_block = Id(block);
        Editor.AddCube(x, y, z);
    }

    /// <summary>The block id at a world cell, read from whichever live chunk holds it.</summary>
    public byte At(int x, int y, int z)
    {
        var cell = CellArithmetic.Locate(new Vector3(x, y, z), Edge, Edge);
        var chunk = Editor.FindChunk(cell.chunkX, cell.chunkZ) ?? throw new InvalidOperationException($"no chunk for {x} {z}");
        return chunk.GetBlocks(cell.lx, cell.y, cell.lz);
    }

    public byte RotAt(int x, int y, int z)
    {
        var cell = CellArithmetic.Locate(new Vector3(x, y, z), Edge, Edge);
        return Editor.FindChunk(cell.chunkX, cell.chunkZ)!.GetBlocksRot(cell.lx, cell.y, cell.lz);
    }

    /// <summary>A hit on a chunk's (or a child's) geometry at a world point with a face normal.</summary>
    public static RaycastHit Hit(SceneObject target, Vector3 point, Vector3 normal)
    {
        var collider = target.GetComponent<Collider>();
        if (collider == null)
        {
            // The chunk's transparent children carry no collider in the game; give the test one.
            collider = target.AddComponent<BoxCollider>();
        }
        return new RaycastHit { point = point, normal = normal, collider = collider, distance = 1 };
    }

    /// <summary>A hit on the face of a world cell: face centre and outward normal.</summary>
    public static RaycastHit FaceHit(SceneObject target, Vector3 cell, Vector3 normal) =>
        Hit(target, cell + new Vector3(0.5f) + normal / 2f, normal);

    /// <summary>An object manager with the given templates, live in this scene.</summary>
    public ObjectManager Objects(params SceneObject[] templates)
    {
        var root = Engine.CreateTemplate("ObjectManager");
        var m = root.AddComponent<ObjectManager>();
        m.standalone_objects = templates.ToList();
        m.objects_limit = 100;
        root.SetActive(true);
        Engine.MakeLive(root);
        return m;
    }

    /// <summary>A thing template with a one-cell box mesh (model frame, third axis up) and the marker.</summary>
    public SceneObject ThingTemplate(string name, bool npc = false)
    {
        var t = Engine.CreateTemplate(name);
        t.tag = "NPC";
        var mesh = new Mesh(name);
        mesh.SetData(new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 1) }, new Vector2[2], Array.Empty<int>());
        t.AddComponent<MeshRenderer>().mesh = mesh;
        t.AddComponent<BoxCollider>();
        t.AddComponent<StandaloneObject>().npc = npc;
        return t;
    }

    public void Dispose() => World.Dispose();
}
