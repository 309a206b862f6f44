// Hard sun shadows: the world seen from the sun into a depth texture, looked up by the world shader.
using System.Numerics;
using Blockwright.Platform;
using Blockwright.Desktop.Drawing;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Blockwright.Desktop;

/// <summary>
/// A depth map of everything that casts a shadow in a square around the camera, drawn each frame
/// from the sun with an orthographic view. The square's centre moves in whole texels of the map, so
/// shadow edges stay put while the player walks instead of crawling. Cut-out surfaces test their
/// alpha here as they do when drawn, so leaves cast leafy shadows and the clear boxes of shaped
/// blocks none. The world shader compares each fragment's depth from the sun with the map
/// (<see cref="FragmentCode"/>); outside the square everything counts as lit.
/// Drawing the map costs as much as a frame or more on a software renderer, so it is drawn again
/// only when something in it changed: the square moved (in steps of <see cref="CentreStep"/>
/// blocks, which the margin beyond 48 blocks allows), a caster's mesh or placement changed, or
/// one came or went; and then at most every <see cref="MinFramesBetween"/> frames, so a character
/// walking in view costs a fraction of a map per frame and its shadow trails by a few frames.
/// </summary>
public sealed class ShadowMap : IDisposable
{
    public const int Size = 2048;
    /// <summary>Half the square's edge: the nearest 48 blocks in every direction, with room to spare.</summary>
    public const float HalfExtent = 56f;
    /// <summary>How far back along the light the sun's camera stands; casters up to this far above the centre are caught.</summary>
    private const float Backoff = 120f;
    private const int TextureSlot = 10;
    public const float CentreStep = 8f;
    public const int MinFramesBetween = 4;
    /// <summary>Steps of the light's heading and height in degrees; see <see cref="Steady"/>.</summary>
    public const float StepDegrees = 1f;

    /// <summary>Uniforms and the visibility function the world's fragment shader includes.</summary>
    public const string FragmentCode = """
        uniform float shadowOn;
        uniform mat4 lightViewProjection;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        // 1 where the sun reaches the fragment, 0 in shadow. Faces turned from the sun get no sun
        // light anyway; the others are pushed a little along their normal and the depth compared
        // with a small bias, so a lit face never shadows itself.
        float sunVisibility(vec3 world, vec3 n, float facing)
        {
            if (shadowOn < 0.5 || facing <= 0.0) return 1.0;
            vec4 p = lightViewProjection * vec4(world + n * (shadowTexel * 2.0 + 0.02), 1.0);
            vec3 q = p.xyz / p.w * 0.5 + 0.5;
            if (q.x <= 0.0 || q.x >= 1.0 || q.y <= 0.0 || q.y >= 1.0 || q.z >= 1.0) return 1.0;
            float closest = texture(shadowMap, q.xy).r;
            return q.z - 0.0006 > closest ? 0.0 : 1.0;
        }
        """;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string DepthFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (texture(texture0, fragTexCoord).a * colDiffuse.a < 0.5) discard;
            finalColor = vec4(1.0);
        }
        """;

    private readonly RenderTexture2D target;
    private readonly Shader depthShader;
    private RlMaterial depthMaterial;
    private int locOn = -1, locMatrix = -1, locMap = -1, locTexel = -1;
    private uint boundShader;
    private Matrix4x4 lastMatrix;
    private long lastRenderFrame = long.MinValue / 2;
    private int lastSignature;
    private bool drawnOnce;
    // The casters in the map's square this frame, reused from frame to frame.
    private readonly List<(MeshRenderer renderer, Matrix4x4 model)> casters = new();

    /// <summary>False when the driver gave no depth framebuffer or shader; shadows then stay off.</summary>
    public bool Available { get; }
    public int CastersDrawn { get; private set; }
    /// <summary>How often the map was drawn (the renderer's figures read it).</summary>
    public int Renders { get; private set; }

    public unsafe ShadowMap()
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        depthShader = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
        bool shaderOk = depthShader.Id != 0 && depthShader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(depthShader);
        if (!complete || !shaderOk)
        {
            Console.WriteLine("shadow map not available on this driver; shadows stay off");
            Release();
            return;
        }
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
        Available = true;
    }

    /// <summary>
    /// The light's travel rounded to whole steps of heading and height. The map is drawn again
    /// whenever the light turns, so a sun crossing the sky (a degree in about three seconds of a
    /// 20-minute day) costs one map a step rather than one every few frames; the shadows move in
    /// steps too small to see at that pace.
    /// </summary>
    public static Vector3 Steady(Vector3 travel)
    {
        travel = Vector3.Normalize(travel);
        const float step = StepDegrees * MathF.PI / 180f;
        float pitch = MathF.Round(MathF.Asin(Math.Clamp(travel.Y, -1f, 1f)) / step) * step;
        float yaw = MathF.Round(MathF.Atan2(travel.X, travel.Z) / step) * step;
        float across = MathF.Cos(pitch);
        return new Vector3(MathF.Sin(yaw) * across, MathF.Sin(pitch), MathF.Cos(yaw) * across);
    }

    /// <summary>
    /// Draws the casters into the map and returns the light's view-projection (Raylib space).
    /// Call before the camera's 3D pass; it leaves the screen as the drawing target. The chunks the
    /// regions draw cast from the regions' buffers (drawn with the world shader, unlit, so a cut-out
    /// leaf casts exactly the shape it shows); every other caster from its own mesh.
    /// </summary>
    public unsafe Matrix4x4 Render(Engine engine, MeshCache meshes, TextureCache textures, long frame, Vector3 centre, Vector3 travel,
        ChunkRegions? regions = null, WorldShader? world = null, RlMaterial worldMaterial = default)
    {
        travel = Vector3.Normalize(travel);
        // A basis across the light; the centre snaps to whole steps along it, which are whole texels.
        var side = Vector3.Cross(MathF.Abs(travel.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY, travel);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(travel, side);
        float a = MathF.Round(Vector3.Dot(centre, side) / CentreStep) * CentreStep;
        float b = MathF.Round(Vector3.Dot(centre, up) / CentreStep) * CentreStep;
        float c = MathF.Round(Vector3.Dot(centre, travel) / CentreStep) * CentreStep;
        centre = side * a + up * b + travel * c;

        if (world == null) regions = null;
        Gather(engine.Scene.Objects, centre, side, up, regions != null ? ChunkRegions.Takes : null, casters);
        int signature = HashCode.Combine(centre, travel, Signature(), regions?.ShadowSignature(centre, side, up, HalfExtent) ?? 0);
        bool changed = !drawnOnce || signature != lastSignature;
        if (!changed || frame - lastRenderFrame < MinFramesBetween)
        {
            KeepUploaded(meshes, frame);
            return lastMatrix;
        }
        lastSignature = signature;
        lastRenderFrame = frame;
        drawnOnce = true;
        Renders++;

        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1.0, Backoff + HalfExtent * 2f);
        var sunCam = new Camera3D
        {
            Position = CoordinateSpace.ToRaylib(centre - travel * Backoff),
            Target = CoordinateSpace.ToRaylib(centre),
            Up = CoordinateSpace.ToRaylib(up),
            FovY = 2f * HalfExtent,
            Projection = CameraProjection.Orthographic,
        };
        Raylib.BeginMode3D(sunCam);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        // Both sides of every face go into the map: the chunk meshes leave hidden faces out, so a
        // hill seen from the sun may show only faces that point away from it.
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        CastersDrawn = DrawCasters(meshes, textures, frame);
        if (regions != null)
        {
            // The world shader reads this map; it must not be bound while drawn into.
            Rlgl.ActiveTextureSlot(TextureSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            CastersDrawn += regions.DrawShadows(centre, side, up, HalfExtent, ref worldMaterial, world!, textures);
        }
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        lastMatrix = Raymath.MatrixMultiply(view, projection);
        return lastMatrix;
    }

    /// <summary>
    /// Finds the casters in the square once a frame; the signature and the drawing both read the
    /// list. Renderers another drawer casts for (the chunks in regions) are left out.
    /// </summary>
    public static void Gather(IReadOnlyList<SceneObject> objects, Vector3 centre, Vector3 side, Vector3 up,
        Func<SceneObject, MeshRenderer, bool>? drawnElsewhere, List<(MeshRenderer renderer, Matrix4x4 model)> into)
    {
        into.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
                if (IsCaster(comps[j], o, out var r) && drawnElsewhere?.Invoke(o, r) != true && InSquare(r, o, centre, side, up, out var model))
                    into.Add((r, model));
        }
    }

    /// <summary>Whether a box (game space) may cast into the square around centre, across the light.</summary>
    public static bool InSquare(Vector3 min, Vector3 max, Vector3 centre, Vector3 side, Vector3 up, float halfExtent)
    {
        var mid = (min + max) * 0.5f - centre;
        var half = (max - min) * 0.5f;
        float across = half.X * MathF.Abs(side.X) + half.Y * MathF.Abs(side.Y) + half.Z * MathF.Abs(side.Z);
        float along = half.X * MathF.Abs(up.X) + half.Y * MathF.Abs(up.Y) + half.Z * MathF.Abs(up.Z);
        return MathF.Abs(Vector3.Dot(mid, side)) <= halfExtent + across && MathF.Abs(Vector3.Dot(mid, up)) <= halfExtent + along;
    }

    /// <summary>What the map shows: every caster in the square by mesh, mesh version and placement.</summary>
    private int Signature()
    {
        var hash = new HashCode();
        foreach (var (r, model) in casters)
        {
            hash.Add(r.mesh!.Id);
            hash.Add(r.mesh.Version);
            hash.Add(model);
        }
        return hash.ToHashCode();
    }

    /// <summary>Frames the map is not redrawn, the casters' uploads still count as used, as the camera's do.</summary>
    private void KeepUploaded(MeshCache meshes, long frame)
    {
        foreach (var (r, _) in casters) meshes.Keep(r.mesh!, frame);
    }

    private static bool IsCaster(Component c, SceneObject o, out MeshRenderer r)
    {
        r = (c as MeshRenderer)!;
        return r != null && r.enabled && r.castShadows && r.mesh != null && r.material != null && !o.IsDestroyed
            && r.material.queue != RenderQueue.Transparent && r.mesh.vertexCount > 0 && o.activeInHierarchy;
    }

    private static bool InSquare(MeshRenderer r, SceneObject o, Vector3 centre, Vector3 side, Vector3 up, out Matrix4x4 model)
    {
        model = o.transform.localToWorldMatrix;
        var bounds = r.mesh!.bounds;
        var rel = Vector3.Transform(bounds.center, model) - centre;
        var scale = o.transform.lossyScale;
        float radius = bounds.extents.Length() * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return MathF.Abs(Vector3.Dot(rel, side)) <= HalfExtent + radius && MathF.Abs(Vector3.Dot(rel, up)) <= HalfExtent + radius;
    }

    private unsafe int DrawCasters(MeshCache meshes, TextureCache textures, long frame)
    {
        int drawn = 0;
        foreach (var (r, model) in casters)
        {
            var entry = meshes.Get(r.mesh!, frame);
            if (entry == null) continue;
            depthMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(r.material!.texture);
            var m = CoordinateSpace.ToRaylib(model);
            for (int p = 0; p < entry.partCount; p++) Raylib.DrawMesh(entry.parts[p], depthMaterial, m);
            drawn++;
        }
        return drawn;
    }

    /// <summary>Hands the map and the light's matrix to the world shader, or switches its shadows off.</summary>
    public void Apply(Shader world, bool on, in Matrix4x4 lightViewProjection)
    {
        if (boundShader != world.Id)
        {
            boundShader = world.Id;
            locOn = Raylib.GetShaderLocation(world, "shadowOn");
            locMatrix = Raylib.GetShaderLocation(world, "lightViewProjection");
            locMap = Raylib.GetShaderLocation(world, "shadowMap");
            locTexel = Raylib.GetShaderLocation(world, "shadowTexel");
        }
        on &= Available && locOn >= 0;
        if (locOn >= 0) Raylib.SetShaderValue(world, locOn, on ? 1f : 0f, ShaderUniformDataType.Float);
        if (!on) return;
        Raylib.SetShaderValueMatrix(world, locMatrix, lightViewProjection);
        Raylib.SetShaderValue(world, locTexel, 2f * HalfExtent / Size, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(world, locMap, TextureSlot, ShaderUniformDataType.Int);
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.EnableTexture(target.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    private void Release()
    {
        if (target.Depth.Id != 0) Rlgl.UnloadTexture(target.Depth.Id);
        if (target.Id != 0) Rlgl.UnloadFramebuffer(target.Id);
        if (depthShader.Id != 0 && depthShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(depthShader);
    }

    public void Dispose() => Release();
}
