// A growable list of contact points that the contact generators write into and the step reuses.
using System.Numerics;

namespace Blockwright.Platform.Physics;

internal sealed class ContactList
{
    internal struct Point
    {
        public Vector3 point;
        /// <summary>Unit normal pointing from the other shape toward the box being pushed.</summary>
        public Vector3 normal;
        /// <summary>Signed gap along the normal: negative when the shapes overlap.</summary>
        public float separation;
    }

    public Point[] items = new Point[64];
    public int count;

    public void Clear() => count = 0;

    public void Add(Vector3 point, Vector3 normal, float separation)
    {
        // Neighbouring triangles of one face report the same corner; one contact per place is enough.
        for (int i = 0; i < count; i++)
        {
            ref var p = ref items[i];
            if (Vector3.DistanceSquared(p.point, point) < 1e-4f && Vector3.Dot(p.normal, normal) > 0.99f)
            {
                if (separation < p.separation) p.separation = separation;
                return;
            }
        }
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = new Point { point = point, normal = normal, separation = separation };
    }
}
