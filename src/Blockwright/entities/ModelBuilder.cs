using System.Numerics;
using Blockwright.Platform;
using Blockwright.World;

namespace Blockwright.Entities;

/// <summary>
/// Builds meshes of things, characters and vehicles from boxes textured with atlas tiles. Boxes
/// are given y up, as the world is; the mesh is stored in model coordinates whose third axis is
/// up (x, −z, y), the form every placed model has, which the placing rotation (−90 about x)
/// stands upright again.
/// </summary>
public sealed class ModelBuilder
{
    private readonly MeshBuffers lists = new();
    private readonly float tile;

    public ModelBuilder(int uvsize = 16) => tile = 1f / uvsize;


    /// <summary>A box from min to max (y up), every face showing atlas tile (c, r).</summary>
    public ModelBuilder Box(Vector3 min, Vector3 max, int c, int r) => Box(min, max, (c, r), (c, r), (c, r));

    /// <summary>A box with its own tiles for the sides, the top and the bottom.</summary>
    public ModelBuilder Box(Vector3 min, Vector3 max, (int c, int r) side, (int c, int r) top, (int c, int r) bottom)
    {
        var size = max - min;
        for (int k = 0; k < 6; k++)
        {
            var (c, r) = k == 2 ? top : k == 3 ? bottom : side;
            var f = CubeFaces.Corners[k];
            QuadWriter.AddTile(lists, ToModel(min + f[0] * size), ToModel(min + f[1] * size), ToModel(min + f[2] * size), ToModel(min + f[3] * size),
                c, r, tile, ToModel(CubeFaces.Normals[k]));
        }
        return this;
    }

    /// <summary>
    /// The finished mesh. Placing a thing by hand shifts it by its mesh's half size along the world
    /// axes; the model is centred so that this shift leaves it standing on the floor of its cell:
    /// centred across, with its lowest point half its depth below the origin.
    /// </summary>
    public Mesh Build(string name)
    {
        var verts = lists.verts.ToArray();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in verts)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        float halfDepth = (max.Y - min.Y) / 2f;
        var shift = new Vector3(-(min.X + max.X) / 2f, -(min.Y + max.Y) / 2f, -min.Z - halfDepth);
        for (int i = 0; i < verts.Length; i++) verts[i] += shift;
        var mesh = new Mesh(name);
        mesh.SetData(verts, lists.uvs.Span, lists.tris.Span);
        return mesh;
    }

    /// <summary>The mesh as built, in model coordinates, without centring (characters and vehicles).</summary>
    public Mesh BuildRaw(string name) => QuadWriter.ToMesh(lists, name);

    private static Vector3 ToModel(Vector3 yUp) => new(yUp.X, -yUp.Z, yUp.Y);
}
