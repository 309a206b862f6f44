// Draws the chunks' solid meshes in batches of 4 × 4 chunks, from derived draw meshes.
using System.Numerics;
using Blockwright.Platform;
using Blockwright.World;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// On a software renderer every draw call and every triangle costs the main thread, so the
/// chunks' solid meshes are not drawn one by one: each chunk gets a draw mesh
/// (<see cref="ChunkDrawMesher"/>), and the draw meshes of 4 × 4 neighbouring chunks are packed into
/// one region, uploaded per face direction. Which chunks and regions need that when is kept in a
/// <see cref="RegionBook"/>; this class hands it the chunks met in the scene, uploads what it packs
/// and draws the regions. Regions outside the view are skipped, and so is every direction group
/// the camera can only see from behind.
/// </summary>
public sealed class ChunkRegions : RegionBook.IUploader, IDisposable
{
    // What a region shows on the GPU, per layer.
    private sealed class Shown
    {
        public readonly List<RegionPacker.Part>[][] parts =
            Enumerable.Range(0, RegionBook.Layers).Select(_ => Enumerable.Range(0, DrawBuffers.Groups).Select(_ => new List<RegionPacker.Part>()).ToArray()).ToArray();
        public readonly Vector3[] min = new Vector3[RegionBook.Layers], max = new Vector3[RegionBook.Layers];
        public readonly Blockwright.Platform.Material?[] material = new Blockwright.Platform.Material?[RegionBook.Layers];
    }

    private readonly RegionBook book;
    private readonly Dictionary<(int, int), Shown> shown = new();
    private readonly List<(DrawBuffers, Vector3)> packing = new();
    private readonly RegionPacker packer = new();
    private readonly bool merge;

    public int Triangles { get; private set; }
    public int DrawCalls { get; private set; }

    /// <param name="vertexColours">False draws the chunks white, without their corner shading (for comparison).</param>
    /// <param name="lean">Pack the cube faces in the lean vertex, drawn with the world shader's faces pair.</param>
    public ChunkRegions(bool filter = true, bool merge = true, bool vertexColours = true, bool lean = false)
    {
        book = new RegionBook(filter, merge);
        this.merge = merge;
        packer.vertexColours = vertexColours;
        packer.lean = lean;
    }

    public void BeginFrame() => book.BeginFrame();

    /// <summary>Takes a chunk's plant renderer into the regions; false for any other renderer, which the caller draws.</summary>
    public bool TryOfferPlants(SceneObject o, MeshRenderer r)
    {
        if (!ChunkSource.TryPlants(o, r, out var offer)) return false;
        book.Offer(RegionBook.Layer.Plants, offer);
        return true;
    }

    /// <summary>Takes a chunk's own renderer into the regions; false for any other renderer, which the caller draws.</summary>
    public bool TryOffer(SceneObject o, MeshRenderer r)
    {
        if (!ChunkSource.TrySolid(o, r, out var offer)) return false;
        book.Offer(RegionBook.Layer.Solid, offer);
        return true;
    }

    /// <summary>Notices chunks that came, went or changed, and packs the regions that need it, nearest first.</summary>
    public void Update(Vector3 camera, float fogStart) => book.Update(camera, this, fogStart);

    void RegionBook.IUploader.Upload(RegionBook.Region region, RegionBook.Layer layer, List<RegionBook.Entry> chunks)
    {
        if (!shown.TryGetValue(region.key, out var s)) shown[region.key] = s = new Shown();
        int l = (int)layer;
        s.material[l] = chunks.Count > 0 ? chunks[0].offer.material : null;
        packing.Clear();
        foreach (var e in chunks) packing.Add((e.buffers, e.offer.origin - region.anchor));
        packer.Pack(packing, book.TileShare, s.parts[l], out s.min[l], out s.max[l]);
    }

    void RegionBook.IUploader.Drop(RegionBook.Region region)
    {
        if (!shown.Remove(region.key, out var s)) return;
        foreach (var parts in s.parts) RegionPacker.Release(parts);
    }

    /// <summary>Draws every region that may show with the given material slot and shader; counts what it hands over.</summary>
    public unsafe void Draw(in ViewCone view, ref RlMaterial material, WorldShader shader, TextureCache textures)
    {
        Triangles = 0;
        DrawCalls = 0;
        shader.SetTileSpan(book.TileShare - 2f * QuadWriter.UvInset);
        if (merge) shader.SetShadeFade(FarForm.ShadeFadeStart, FarForm.ShadeFadeEnd);
        bool flushedFirst = false;
        bool lean = packer.lean && shader.FacesShader is { };
        var facesShader = shader.FacesShader ?? material.Shader;
        int normalSet = -1;
        const int solid = (int)RegionBook.Layer.Solid, plants = (int)RegionBook.Layer.Plants;
        foreach (var region in book.Regions)
        {
            if (!flushedFirst && Triangles >= DriverFlush.FirstBatch)
            {
                DriverFlush.Now();
                flushedFirst = true;
            }
            if (!shown.TryGetValue(region.key, out var s) || s.material[solid] is not { } mat) continue;
            var min = region.anchor + s.min[solid];
            var max = region.anchor + s.max[solid];
            if (max.X < min.X || !view.MaySee((min + max) * 0.5f, (max - min).Length() * 0.5f)) continue;
            SetMaterial(ref material, mat, textures);
            shader.SetDraw(0.5f, mat.lit, false, false);
            var m = CoordinateSpace.ToRaylib(Matrix4x4.CreateTranslation(region.anchor));
            for (int k = 0; k < DrawBuffers.Groups; k++)
            foreach (var part in s.parts[solid][k])
            {
                if (!FacingCull.MayFace(k, region.anchor + part.min, region.anchor + part.max, view.position)) continue;
                if (lean && k < DrawBuffers.OtherGroup)
                {
                    // The maps are shared, so the faces' material shows the texture just set.
                    var faces = material;
                    faces.Shader = facesShader;
                    if (k != normalSet)
                    {
                        shader.SetFaceNormal(CoordinateSpace.ToRaylib(CubeFaces.Normals[k]));
                        normalSet = k;
                    }
                    Raylib.DrawMesh(part.mesh, faces, m);
                }
                else Raylib.DrawMesh(part.mesh, material, m);
                Triangles += part.mesh.TriangleCount;
                DrawCalls++;
            }
        }
        DriverFlush.Now();
        // Plants: cut-out and seen from both sides, so no facing test and no back-face culling.
        Rlgl.DisableBackfaceCulling();
        foreach (var region in book.Regions)
        {
            if (!shown.TryGetValue(region.key, out var s) || s.material[plants] is not { } mat) continue;
            var min = region.anchor + s.min[plants];
            var max = region.anchor + s.max[plants];
            if (max.X < min.X || !view.MaySee((min + max) * 0.5f, (max - min).Length() * 0.5f)) continue;
            SetMaterial(ref material, mat, textures);
            shader.SetDraw(0.5f, mat.lit, true, false);
            var m = CoordinateSpace.ToRaylib(Matrix4x4.CreateTranslation(region.anchor));
            foreach (var part in s.parts[plants][DrawBuffers.OtherGroup])
            {
                if (!view.MaySee(region.anchor + (part.min + part.max) * 0.5f, (part.max - part.min).Length() * 0.5f)) continue;
                Raylib.DrawMesh(part.mesh, material, m);
                Triangles += part.mesh.TriangleCount;
                DrawCalls++;
            }
        }
        Rlgl.EnableBackfaceCulling();
        shader.SetTileSpan(0f);
        shader.SetShadeFade(0f, 0f);
    }

    private static unsafe void SetMaterial(ref RlMaterial material, Blockwright.Platform.Material mat, TextureCache textures)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(mat.texture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(
            (byte)(Math.Clamp(mat.color.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(mat.color.g, 0f, 1f) * 255f + 0.5f),
            (byte)(Math.Clamp(mat.color.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(mat.color.a, 0f, 1f) * 255f + 0.5f));
    }

    public void Dispose()
    {
        foreach (var s in shown.Values)
            foreach (var parts in s.parts) RegionPacker.Release(parts);
        shown.Clear();
        book.Clear();
    }
}
