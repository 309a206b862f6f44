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
public sealed class ChunkRegions : RegionBook.IUploader, SightPlan.ISource, IDisposable
{
    // What a region shows on the GPU, per layer.
    private sealed class Shown
    {
        public readonly List<RegionPacker.Part>[][] parts =
            Enumerable.Range(0, RegionBook.Layers).Select(_ => Enumerable.Range(0, DrawBuffers.Groups).Select(_ => new List<RegionPacker.Part>()).ToArray()).ToArray();
        public readonly Vector3[] min = new Vector3[RegionBook.Layers], max = new Vector3[RegionBook.Layers];
        public readonly Blockwright.Platform.Material?[] material = new Blockwright.Platform.Material?[RegionBook.Layers];
        /// <summary>Per layer, the ground of each chunk packed (x0, z0, x1, z1), in the packed order the parts' spans count in.</summary>
        public readonly List<Vector4>[] ground = { new(), new() };
        /// <summary>The solid chunks' surfaces as packed and where they stand: the land the horizon is made of.</summary>
        public readonly List<(ChunkSurface surface, Vector3 origin)> land = new();
        /// <summary>Per layer and chunk, its box in this frame's horizon.</summary>
        public readonly List<int>[] box = { new(), new() };
        /// <summary>Counts the uploads, so the shadow map sees a region change.</summary>
        public int version;
    }

    private readonly RegionBook book;
    private readonly Dictionary<(int, int), Shown> shown = new();
    private readonly List<(DrawBuffers, Vector3)> packing = new();
    private readonly RegionPacker packer = new();
    private readonly bool merge;
    // This frame's lines of sight, null when nothing is left out.
    private Horizon? sight;
    private int uploads;
    private readonly List<(int first, int count)> runs = new();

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
        s.version++;
        uploads++;
        s.material[l] = chunks.Count > 0 ? chunks[0].offer.material : null;
        packing.Clear();
        s.ground[l].Clear();
        if (layer == RegionBook.Layer.Solid) s.land.Clear();
        foreach (var e in chunks)
        {
            packing.Add((e.buffers, e.offer.origin - region.anchor));
            var o = e.offer.origin;
            s.ground[l].Add(new Vector4(o.X, o.Z, o.X + e.offer.edge, o.Z + e.offer.edge));
            // What is drawn from now on is what the chunk was derived from, so that is the land it occludes with.
            if (layer == RegionBook.Layer.Solid && e.builtSurface != null) s.land.Add((e.builtSurface, o));
        }
        packer.Pack(packing, book.TileShare, s.parts[l], out s.min[l], out s.max[l]);
    }

    /// <summary>Every region upload or drop changes the land and the boxes.</summary>
    public int SightVersion => uploads;

    /// <summary>The land of every packed chunk, and every packed chunk's ground as a box.</summary>
    public void AddSight(Horizon horizon)
    {
        foreach (var s in shown.Values)
        {
            foreach (var (surface, origin) in s.land) LandOccluders.Add(horizon, surface, origin);
            for (int l = 0; l < RegionBook.Layers; l++)
            {
                s.box[l].Clear();
                foreach (var g in s.ground[l]) s.box[l].Add(horizon.AddBox(g.X, g.Y, g.Z, g.W));
            }
        }
    }

    void RegionBook.IUploader.Drop(RegionBook.Region region)
    {
        if (!shown.Remove(region.key, out var s)) return;
        uploads++;
        foreach (var parts in s.parts) RegionPacker.Release(parts);
    }

    /// <summary>Draws every region that may show with the given material slot and shader; counts what it hands over.</summary>
    /// <param name="sight">This frame's plan with <see cref="AddSight"/> in it: chunks hidden behind nearer land are left out. Null draws them all.</param>
    public unsafe void Draw(in ViewCone view, ref RlMaterial material, WorldShader shader, TextureCache textures, Horizon? sight = null)
    {
        this.sight = sight;
        Triangles = 0;
        DrawCalls = 0;
        shader.SetTileSpan(book.TileShare - 2f * QuadWriter.UvInset);
        if (merge) shader.SetShadeFade(FarForm.ShadeFadeStart, FarForm.ShadeFadeEnd);
        shader.SetLampLight(true);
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
                    DrawPart(part, k, region.anchor, s.box[solid], view, ref faces, m);
                }
                else DrawPart(part, k, region.anchor, s.box[solid], view, ref material, m);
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
                DrawPart(part, DrawBuffers.OtherGroup, region.anchor, s.box[plants], view, ref material, m);
            }
        }
        Rlgl.EnableBackfaceCulling();
        shader.SetTileSpan(0f);
        shader.SetShadeFade(0f, 0f);
        shader.SetLampLight(false);
    }

    /// <summary>Whether the regions draw this renderer (a chunk's own or its plants'), as <see cref="TryOffer"/> and <see cref="TryOfferPlants"/> take it.</summary>
    public static bool Takes(SceneObject o, MeshRenderer r) =>
        r.material is { } m && m.queue != RenderQueue.Transparent && !r.wireframe
        && (m.doubleSided ? ChunkSource.TryPlants(o, r, out _) : ChunkSource.TrySolid(o, r, out _));

    /// <summary>What the regions cast into the sun's square: which regions lie in it, by their uploads.</summary>
    public int ShadowSignature(Vector3 centre, Vector3 side, Vector3 up, float halfExtent)
    {
        var hash = new HashCode();
        foreach (var region in book.Regions)
        {
            if (!shown.TryGetValue(region.key, out var s)) continue;
            for (int l = 0; l < RegionBook.Layers; l++)
                if (s.material[l] != null && s.min[l].X <= s.max[l].X
                    && ShadowMap.InSquare(region.anchor + s.min[l], region.anchor + s.max[l], centre, side, up, halfExtent))
                {
                    hash.Add(region.key);
                    hash.Add(s.version);
                    break;
                }
        }
        return hash.ToHashCode();
    }

    /// <summary>
    /// Draws the chunks in the sun's square into its map from the buffers already uploaded, every
    /// direction group (the map takes both sides of each face), with the world shader unlit so the
    /// cut-out tiles cut as they do on screen. Returns the chunks' shares drawn.
    /// </summary>
    public int DrawShadows(Vector3 centre, Vector3 side, Vector3 up, float halfExtent, ref RlMaterial material, WorldShader shader, TextureCache textures)
    {
        int drawn = 0;
        shader.SetTileSpan(book.TileShare - 2f * QuadWriter.UvInset);
        foreach (var region in book.Regions)
        {
            if (!shown.TryGetValue(region.key, out var s)) continue;
            var m = CoordinateSpace.ToRaylib(Matrix4x4.CreateTranslation(region.anchor));
            for (int l = 0; l < RegionBook.Layers; l++)
            {
                if (s.material[l] is not { } mat || s.min[l].X > s.max[l].X
                    || !ShadowMap.InSquare(region.anchor + s.min[l], region.anchor + s.max[l], centre, side, up, halfExtent)) continue;
                SetMaterial(ref material, mat, textures);
                shader.SetDraw(0.5f, false, l == (int)RegionBook.Layer.Plants, false);
                for (int k = 0; k < DrawBuffers.Groups; k++)
                foreach (var part in s.parts[l][k])
                {
                    runs.Clear();
                    foreach (var span in part.spans)
                    {
                        if (!ShadowMap.InSquare(region.anchor + span.min, region.anchor + span.max, centre, side, up, halfExtent)) continue;
                        drawn++;
                        if (runs.Count > 0 && runs[^1].first + runs[^1].count == span.first) runs[^1] = (runs[^1].first, runs[^1].count + span.count);
                        else runs.Add((span.first, span.count));
                    }
                    if (runs.Count == 0) continue;
                    // The cube faces are in the lean vertex: drawn with the faces pair, as on screen.
                    var with = material;
                    if (packer.lean && k < DrawBuffers.OtherGroup && l == (int)RegionBook.Layer.Solid && shader.FacesShader is { } faces) with.Shader = faces;
                    if (!RangeDraw.Draw(part.mesh, with, m, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs)))
                        Raylib.DrawMesh(part.mesh, with, m);
                }
            }
        }
        shader.SetTileSpan(0f);
        return drawn;
    }

    /// <summary>
    /// Draws the chunks of a part that may show: in the view, facing the camera and not hidden
    /// behind nearer land. A part with all its chunks showing is one DrawMesh; otherwise the runs
    /// of chunks that show, each one element draw.
    /// </summary>
    private void DrawPart(RegionPacker.Part part, int k, Vector3 anchor, List<int> boxes, in ViewCone view, ref RlMaterial material, Matrix4x4 m)
    {
        runs.Clear();
        int triangles = 0;
        bool all = true;
        foreach (var span in part.spans)
        {
            var min = anchor + span.min;
            var max = anchor + span.max;
            bool shows = FacingCull.MayFace(k, min, max, view.position) && view.MaySee((min + max) * 0.5f, (max - min).Length() * 0.5f)
                && !(sight != null && span.chunk < boxes.Count && sight.Hidden(boxes[span.chunk], min.Y, max.Y));
            if (!shows)
            {
                all = false;
                continue;
            }
            triangles += span.count / 3;
            if (runs.Count > 0 && runs[^1].first + runs[^1].count == span.first) runs[^1] = (runs[^1].first, runs[^1].count + span.count);
            else runs.Add((span.first, span.count));
        }
        if (runs.Count == 0 && part.spans.Count > 0) return;
        if (all || !RangeDraw.Draw(part.mesh, material, m, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs)))
        {
            Raylib.DrawMesh(part.mesh, material, m);
            Triangles += part.mesh.TriangleCount;
            DrawCalls++;
            return;
        }
        Triangles += triangles;
        DrawCalls += runs.Count;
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
