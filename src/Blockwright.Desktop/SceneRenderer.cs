// Draws the scene's mesh renderers from the main camera: sky, opaque, cut-out, then blended geometry.
using System.Numerics;
using Blockwright.Platform;
using Raylib_cs;
using GameColor = Blockwright.Platform.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using Blockwright.Desktop.Drawing;
using Blockwright.Player;
using Blockwright.World;

namespace Blockwright.Desktop;

/// <summary>
/// Walks the active <see cref="MeshRenderer"/>s every frame, uploads what changed and draws it in
/// three passes. Blended geometry (water) is drawn last, farthest object first, without writing
/// depth, so surfaces behind it still show. Objects outside the view are skipped before upload.
/// Nothing here allocates per frame once the lists have grown to the scene's size.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private struct DrawItem
    {
        public MeshRenderer renderer;
        public Matrix4x4 model;
        public float distance;
        /// <summary>A chunk's water drawn as merged sheets; null draws the mesh as it is.</summary>
        public WaterSheets.Sheet? sheet;
    }

    // Without a time of day: tops lit fully, sides by how they face the sun; the ambient floor keeps shade readable.
    private static readonly Vector3 Ambient = new(0.52f, 0.54f, 0.60f);
    private static readonly Vector3 DefaultSunTravel = Vector3.Normalize(new Vector3(0.35f, -0.85f, 0.4f));
    // Under water the view turns blue-green and the fog closes in: a few blocks show clearly, by
    // 16 everything has gone into the water's own colour.
    private static readonly GameColor UnderWaterFog = new(0.09f, 0.30f, 0.36f);
    private static readonly Vector3 UnderWaterTint = new(0.55f, 0.80f, 0.85f);
    private static readonly Vector2 UnderWaterFogRange = new(0f, 16f);

    private readonly TextureCache textures;
    private readonly MeshCache meshes;
    private readonly WorldShader shader = new();
    private readonly ShadowMap shadows = new();
    private readonly SkyBodies skyBodies = new();
    // The game's time of day; a scene without one (the renderer's demo) keeps a fixed noon.
    private DayClock? clock;
    private RlMaterial material;
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> cutout = new();
    private readonly List<DrawItem> transparent = new();
    private const int CullFront = 0, CullBack = 1; // rlgl's RL_CULL_FACE_FRONT and RL_CULL_FACE_BACK
    private static readonly Comparison<DrawItem> FarthestFirst = static (a, b) => b.distance.CompareTo(a.distance);
    private long frame;
    // The chunks' solid meshes are drawn from derived draw meshes in regions; null draws them as they are.
    private readonly ChunkRegions? regions;
    private readonly WaterSheets? waterSheets;
    // The coarse land beyond the streamed disc, out to the horizon.
    private readonly FarRingDrawing farRing = new();
    // The land hidden behind nearer land is left out, by one plan over the disc and the far land; null draws it all.
    private readonly SightPlan? sight;

    /// <summary>Triangles and draw calls handed to the driver in the last frame (the frame figures read them).</summary>
    public int Triangles { get; private set; }
    public int DrawCalls { get; private set; }
    /// <summary>Triangles of the far land among <see cref="Triangles"/>, and whether it stands to the horizon.</summary>
    public int FarTriangles => farRing.Triangles;
    public bool FarReady => farRing.Ready;


    /// <param name="vertexColours">False draws every mesh white, which leaves out the chunks' corner shading.</param>
    /// <param name="chunkDrawing">How chunks are drawn: their own meshes, or draw meshes with hidden faces left out, and merged.</param>
    /// <param name="hiddenLand">False draws the chunks hidden behind nearer land too (for comparison).</param>
    public unsafe SceneRenderer(TextureCache textures, bool vertexColours = true, ChunkDrawing chunkDrawing = ChunkDrawing.Merged, bool hiddenLand = true)
    {
        this.textures = textures;
        if (chunkDrawing != ChunkDrawing.Whole)
            regions = new ChunkRegions(filter: true, merge: chunkDrawing == ChunkDrawing.Merged, vertexColours, lean: shader.FacesShader != null);
        if (chunkDrawing == ChunkDrawing.Merged) waterSheets = new WaterSheets();
        if (hiddenLand) sight = new SightPlan();
        meshes = new MeshCache(vertexColours);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Draws the 3D scene into the current frame (between BeginDrawing and the UI).</summary>
    public void Draw(Engine engine, int width, int height)
    {
        frame++;
        Triangles = 0;
        DrawCalls = 0;
        var cam = engine.Scene.MainCamera;
        bool underWater = cam != null && cam.gameObject.GetComponent<WaterView>()?.under_water == true;
        if (clock == null || clock.gameObject.IsDestroyed) clock = engine.Scene.FindObjectOfType<DayClock>();
        var sky = underWater ? UnderWater(clock) : cam?.backgroundColor ?? new GameColor(0.55f, 0.75f, 0.95f);
        Raylib.ClearBackground(ToRl(sky, 1f));
        if (cam == null || width <= 0 || height <= 0)
        {
            meshes.Evict(frame);
            return;
        }

        var ct = cam.transform;
        Vector3 camPos = ct.position, fwd = ct.forward, up = ct.up, right = ct.right;
        float aspect = (float)width / height;
        float tanV = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        float near = Math.Max(cam.nearClipPlane, 0.001f);
        float far = Math.Max(cam.farClipPlane, near + 0.01f);

        var light = engine.Scene.FindObjectOfType<Light>();
        var travel = light != null ? light.transform.forward : DefaultSunTravel;
        if (travel.LengthSquared() < 1e-8f) travel = DefaultSunTravel;
        // The light moves in whole steps, so a sun crossing the sky redraws the shadows once a step.
        travel = ShadowMap.Steady(travel);
        var sunColor = light != null ? new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity * 0.55f : new Vector3(0.55f);
        var ambient = Ambient;
        if (clock != null)
        {
            var s = clock.sky;
            sunColor = new Vector3(s.light_colour.r, s.light_colour.g, s.light_colour.b);
            ambient = new Vector3(s.ambient.r, s.ambient.g, s.ambient.b);
        }
        // Twilight, between sun and moon: no light to cast shadows with.
        bool sunShadows = light != null && light.shadows != LightShadows.None && shader.IsCustom && shadows.Available
            && sunColor.X + sunColor.Y + sunColor.Z > 0.02f;
        var lightViewProjection = sunShadows ? shadows.Render(engine, meshes, textures, frame, camPos, travel, regions, shader, material) : Matrix4x4.Identity;
        shadows.Apply(shader.Shader, sunShadows, lightViewProjection);
        if (shader.FacesShader is { } faces) shadows.Apply(faces, sunShadows, lightViewProjection);

        if (!underWater)
        {
            var zenith = clock != null ? clock.sky.zenith : GameColor.Lerp(sky, new GameColor(0.22f, 0.42f, 0.82f), 0.65f);
            DrawSky(sky, zenith, fwd, tanV, width, height);
            if (clock != null) skyBodies.Draw(clock.sky, fwd, right, up, tanV, aspect, width, height);
        }
        regions?.BeginFrame();
        Collect(engine, camPos, fwd, right, up, tanV, aspect, far);
        regions?.Update(camPos, Math.Min(cam.fogStart, cam.discFogStart));
        farRing.Update(engine);

        Rlgl.SetClipPlanes(near, far);
        var rlCam = new Camera3D
        {
            Position = CoordinateSpace.ToRaylib(camPos),
            Target = CoordinateSpace.ToRaylib(camPos + fwd),
            Up = CoordinateSpace.ToRaylib(up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(rlCam);

        shader.SetFrame(
            CoordinateSpace.ToRaylib(-Vector3.Normalize(travel)), sunColor, ambient,
            new Vector3(sky.r, sky.g, sky.b), underWater ? UnderWaterFogRange : new Vector2(cam.fogStart, cam.fogEnd),
            CoordinateSpace.ToRaylib(camPos), underWater ? UnderWaterTint : Vector3.One);

        // Opaque and cut-out surfaces replace what is behind them; only the last pass blends.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawPass(opaque, 0.5f);
        var view = new ViewCone(camPos, fwd, right, up, tanV, aspect, far);
        sight?.Plan(view, regions, farRing);
        if (regions != null)
        {
            regions.Draw(view, ref material, shader, textures, sight?.horizon);
            Triangles += regions.Triangles;
            DrawCalls += regions.DrawCalls;
        }
        if (!underWater)
        {
            // After the disc, so the land in front hides what the far land would draw behind it.
            farRing.Draw(view, -Vector3.Normalize(travel), sunColor, ambient,
                Vector3.One, new Vector3(sky.r, sky.g, sky.b), new Vector2(cam.fogStart, cam.fogEnd), sight?.horizon);
            Triangles += farRing.Triangles;
            DrawCalls += farRing.DrawCalls;
        }
        DrawPass(cutout, 0.5f);
        Rlgl.EnableColorBlend();
        transparent.Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        // Blended geometry is water: from below its surface shows the daylight above it.
        shader.SetLitFromAbove(underWater);
        DrawPass(transparent, 0.01f);
        shader.SetLitFromAbove(false);
        Rlgl.EnableDepthMask();

        Raylib.EndMode3D();
        meshes.Evict(frame);
        waterSheets?.Evict(frame);
    }

    private void Collect(Engine engine, Vector3 camPos, Vector3 fwd, Vector3 right, Vector3 up, float tanV, float aspect, float far)
    {
        opaque.Clear();
        cutout.Clear();
        transparent.Clear();
        float tanH = tanV * aspect;
        float growH = MathF.Sqrt(1f + tanH * tanH), growV = MathF.Sqrt(1f + tanV * tanV);
        var objects = engine.Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not MeshRenderer r || !r.enabled || r.mesh == null || r.material == null) continue;
                if (r.mesh.vertexCount == 0 || !o.activeInHierarchy) continue;
                if (regions != null && r.material.queue != RenderQueue.Transparent && !r.wireframe
                    && (r.material.doubleSided ? regions.TryOfferPlants(o, r) : regions.TryOffer(o, r))) continue;
                var sheet = r.material.queue == RenderQueue.Transparent ? waterSheets?.Get(o, r, frame) : null;
                if (sheet is not { merged: true }) meshes.Keep(r.mesh, frame);

                var model = o.transform.localToWorldMatrix;
                var b = r.mesh.bounds;
                var centre = Vector3.Transform(b.center, model);
                var scale = o.transform.lossyScale;
                float radius = b.extents.Length() * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                var rel = centre - camPos;
                float z = Vector3.Dot(rel, fwd);
                if (z < -radius || z > far + radius) continue;
                if (MathF.Abs(Vector3.Dot(rel, right)) - z * tanH > radius * growH) continue;
                if (MathF.Abs(Vector3.Dot(rel, up)) - z * tanV > radius * growV) continue;

                var item = new DrawItem { renderer = r, model = model, distance = rel.LengthSquared(), sheet = sheet is { merged: true } ? sheet : null };
                switch (r.material.queue)
                {
                    case RenderQueue.Transparent: transparent.Add(item); break;
                    case RenderQueue.Cutout: cutout.Add(item); break;
                    default: opaque.Add(item); break;
                }
            }
        }
    }

    private unsafe void DrawPass(List<DrawItem> items, float cutoff)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var r = item.renderer;
            var entry = item.sheet == null ? meshes.Get(r.mesh!, frame) : null;
            if (entry == null && item.sheet == null) continue;
            var mat = r.material!;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(mat.texture);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat.color, mat.color.a);
            if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
            // A mirroring scale turns the winding around once more: keep the other side then.
            bool mirrored = item.model.GetDeterminant() < 0;
            shader.SetDraw(cutoff, mat.lit, mat.doubleSided, mirrored);
            // Only chunk meshes have vertex colours, and with them lamp light.
            shader.SetLampLight(r.mesh!.colourCount > 0);
            if (mirrored) Rlgl.SetCullFace(CullFront);
            var m = CoordinateSpace.ToRaylib(item.model);
            if (item.sheet is { } sheet)
            {
                shader.SetTileSpan(sheet.tileShare - 2f * QuadWriter.UvInset);
                foreach (var group in sheet.parts)
                foreach (var part in group)
                {
                    Raylib.DrawMesh(part.mesh, material, m);
                    Triangles += part.mesh.TriangleCount;
                    DrawCalls++;
                }
                shader.SetTileSpan(0f);
            }
            else
            {
                for (int p = 0; p < entry!.partCount; p++) Raylib.DrawMesh(entry.parts[p], material, m);
                Count(entry);
            }
            if (r.wireframe && entry != null)
            {
                Rlgl.EnableWireMode();
                for (int p = 0; p < entry.partCount; p++) Raylib.DrawMesh(entry.parts[p], material, m);
                Rlgl.DisableWireMode();
            }
            if (mirrored) Rlgl.SetCullFace(CullBack);
            if (mat.doubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    private void Count(MeshCache.Entry entry)
    {
        for (int p = 0; p < entry.partCount; p++) Triangles += entry.parts[p].TriangleCount;
        DrawCalls += entry.partCount;
    }

    /// <summary>The water's colour seen from inside it: as dark as the daylight is, so a night dive is dark too.</summary>
    private static GameColor UnderWater(DayClock? clock)
    {
        if (clock == null) return UnderWaterFog;
        var a = clock.sky.ambient;
        var day = DayCycle.DayAmbient;
        float k = Math.Clamp((a.r + a.g + a.b) / (day.r + day.g + day.b), 0f, 1f);
        return new GameColor(UnderWaterFog.r * k, UnderWaterFog.g * k, UnderWaterFog.b * k);
    }

    /// <summary>A gradient from the colour overhead down to the fog colour at the horizon.</summary>
    private static void DrawSky(GameColor horizon, GameColor zenith, Vector3 fwd, float tanV, int width, int height)
    {
        float pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        if (MathF.Abs(pitch) > 1.55f) return; // straight up or down: no horizon in view
        // Where the horizon crosses the screen, counted from the top as Raylib does.
        float ndcY = -MathF.Tan(pitch) / tanV;
        int horizonY = (int)((1f - ndcY) * 0.5f * height);
        // The blend covers about 45 degrees of elevation; above that the sky is plain zenith blue.
        int span = Math.Max(1, (int)(height * MathF.Tan(0.785f) / tanV * 0.5f));
        int top = horizonY - span;
        if (top > 0) Raylib.DrawRectangle(0, 0, width, top, ToRl(zenith, 1f));
        Raylib.DrawRectangleGradientV(0, top, width, span, ToRl(zenith, 1f), ToRl(horizon, 1f));
    }

    private static RlColor ToRl(GameColor c, float a) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(a, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        meshes.Dispose();
        regions?.Dispose();
        waterSheets?.Dispose();
        farRing.Dispose();
        shadows.Dispose();
        shader.Dispose();
    }
}
