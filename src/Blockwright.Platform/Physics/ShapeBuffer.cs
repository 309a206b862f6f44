// The world shapes near one query (triangles, boxes, capsules), gathered once from the broad phase and
// reused between queries so that moves and steps allocate nothing.
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal sealed class ShapeBuffer
{
    internal struct BoxEntry
    {
        public OrientedBox box;
        public Collider collider;
    }

    internal struct CapsuleEntry
    {
        public CapsuleShape capsule;
        public Collider collider;
    }

    public WorldTriangle[] triangles = new WorldTriangle[256];
    public int triangleCount;
    public BoxEntry[] boxes = new BoxEntry[16];
    public int boxCount;
    public CapsuleEntry[] capsules = new CapsuleEntry[8];
    public int capsuleCount;
    /// <summary>Scratch for BVH queries.</summary>
    public readonly List<int> indices = new(256);

    public void Clear()
    {
        // Drop the collider references so a destroyed chunk is not kept alive by the buffer.
        Array.Clear(triangles, 0, triangleCount);
        Array.Clear(boxes, 0, boxCount);
        Array.Clear(capsules, 0, capsuleCount);
        triangleCount = boxCount = capsuleCount = 0;
    }

    public ref WorldTriangle AddTriangle()
    {
        if (triangleCount == triangles.Length) Array.Resize(ref triangles, triangles.Length * 2);
        return ref triangles[triangleCount++];
    }

    public void AddBox(in OrientedBox box, Collider collider)
    {
        if (boxCount == boxes.Length) Array.Resize(ref boxes, boxes.Length * 2);
        boxes[boxCount++] = new BoxEntry { box = box, collider = collider };
    }

    public void AddCapsule(in CapsuleShape capsule, Collider collider)
    {
        if (capsuleCount == capsules.Length) Array.Resize(ref capsules, capsules.Length * 2);
        capsules[capsuleCount++] = new CapsuleEntry { capsule = capsule, collider = collider };
    }

    /// <summary>The twelve outward-facing triangles of a box, for the triangle-based sweeps.</summary>
    public static void BoxTriangles(in OrientedBox box, Collider collider, Span<WorldTriangle> into)
    {
        // Each face as four corners (bit 0 +x, bit 1 +y, bit 2 +z) in the same corner order as a
        // block's face quads, split (0, 2, 1) and (0, 3, 2) so the fronts face out.
        ReadOnlySpan<int> faces = [0, 1, 3, 2, 5, 4, 6, 7, 2, 3, 7, 6, 4, 5, 1, 0, 1, 5, 7, 3, 4, 0, 2, 6];
        ReadOnlySpan<Vector3> normals = [-box.axisZ, box.axisZ, box.axisY, -box.axisY, box.axisX, -box.axisX];
        for (int f = 0; f < 6; f++)
        {
            var v0 = box.Corner(faces[4 * f]);
            var v1 = box.Corner(faces[4 * f + 1]);
            var v2 = box.Corner(faces[4 * f + 2]);
            var v3 = box.Corner(faces[4 * f + 3]);
            into[2 * f] = new WorldTriangle { a = v0, b = v2, c = v1, normal = normals[f], collider = collider };
            into[2 * f + 1] = new WorldTriangle { a = v0, b = v3, c = v2, normal = normals[f], collider = collider };
        }
    }
}
