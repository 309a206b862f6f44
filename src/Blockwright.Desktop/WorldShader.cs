// The lit, fogged, alpha-tested shader the world is drawn with, and the handles of its settings.
using System.Numerics;
using Raylib_cs;

namespace Blockwright.Desktop;

/// <summary>
/// A small GLSL 330 pair: texture × tint × vertex colour, lit by ambient plus the sun's diffuse term
/// from the face normal, then faded into the sky colour with distance. Fragments below the alpha
/// cut-off are discarded, which is how cut-out leaves and the invisible box of shaped blocks work;
/// only the texture's and the material's alpha count there. On chunk meshes the vertex colour's
/// alpha is lamp light (0 to 1 for levels 0 to 15): a warm light added where the sun's or the
/// moon's is weak, so it shows at night and in caves and hardly at all in the noon sun.
/// When the driver refuses it, Raylib's default shader stands in (unlit, but the game still shows).
/// </summary>
public sealed class WorldShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;       // chunk draw meshes: tile corner (xy) and quad size in cells (zw; a negative width fills the tile's holes)
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec4 fragTile;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragTile = vertexTangent;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Inputs = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec4 fragTile;
        """;

    // Far leaves are solid crowns (a negative width): their holes show the tile's own colour, which the atlas keeps there.
    private const string Albedo = """
        vec4 albedo()
        {
            if (tileSpan <= 0.0) return texture(texture0, fragTexCoord);
            // A merged quad counts whole cells in its texture coordinate; each cell shows the tile
            // from its corner, exactly as a single face would. The mip level comes from the
            // unbroken coordinate, so the jump from one cell to the next leaves no seam.
            vec2 cell = clamp(floor(fragTexCoord), vec2(0.0), max(abs(fragTile.zw) - 1.0, vec2(0.0)));
            vec2 s = fragTile.xy + clamp(fragTexCoord - cell, 0.0, 1.0) * tileSpan;
            vec2 along = fragTile.xy + fragTexCoord * tileSpan;
            // Never coarser than one texel per tile: beyond that level the atlas's mip texels mix a
            // tile with its neighbours, among them the clear tile, and a face seen at a grazing
            // angle would fall under the alpha cut-off and open a hole.
            // The level is worked out once here, as the sampler would from the unbroken coordinate,
            // and handed over, which is cheaper on a software renderer than passing both gradients.
            vec2 size = vec2(textureSize(texture0, 0));
            float rho = max(length(dFdx(along) * size), length(dFdy(along) * size));
            float lod = clamp(log2(max(rho, 1e-6)), 0.0, log2(max(tileSpan * size.x, 1.0)));
            return textureLod(texture0, vec2(s.x, 1.0 - s.y), lod);
        }
        """;

    // The chunks' cube faces: repeat coordinate in xy, tile corner in zw (x below zero: a solid crown,
    // corner -x - 1); the world position, and the quad's cells less one along each edge packed in w.
    private const string FacesInputs = """
        in vec4 fragTexTile;
        in vec4 fragColor;
        in vec4 fragWorldSize;
        uniform vec3 faceNormal;     // every face of a draw looks the same way
        vec3 fragWorld = fragWorldSize.xyz;
        """;

    private const string FacesAlbedo = """
        vec4 albedo()
        {
            vec2 rep = fragTexTile.xy;
            vec2 corner = vec2(fragTexTile.z < 0.0 ? -fragTexTile.z - 1.0 : fragTexTile.z, fragTexTile.w);
            float sizes = floor(fragWorldSize.w + 0.5);
            float last = floor(sizes / 256.0);
            vec2 cell = clamp(floor(rep), vec2(0.0), vec2(last, sizes - last * 256.0));
            vec2 s = corner + clamp(rep - cell, 0.0, 1.0) * tileSpan;
            vec2 along = corner + rep * tileSpan;
            vec2 size = vec2(textureSize(texture0, 0));
            float rho = max(length(dFdx(along) * size), length(dFdy(along) * size));
            float lod = clamp(log2(max(rho, 1e-6)), 0.0, log2(max(tileSpan * size.x, 1.0)));
            vec4 t = textureLod(texture0, vec2(s.x, 1.0 - s.y), lod);
            if (fragTexTile.z < 0.0) t.a = 1.0;
            return t;
        }
        """;

    /// <summary>
    /// The lean vertex of the chunks' cube faces (see Drawing.RegionPacker): position, a texture
    /// coordinate per axis packing the tile, the quad's size and the repeat coordinate, and the
    /// colour; the normal is the draw's. On a software renderer every attribute fetched and every
    /// value handed to the rasteriser costs per vertex, and the land is most of the vertices.
    /// </summary>
    private static readonly string FacesVertexSource = FormattableString.Invariant($$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;      // ((tile column, or column + 16 for a solid crown) * 256 + cells - 1) * {{TilePack}} + repeat; row likewise
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform float tileSpan;
        out vec4 fragTexTile;
        out vec4 fragColor;
        out vec4 fragWorldSize;
        void main()
        {
            // Whole numbers below 2^24 throughout: every step here is exact.
            vec2 high = floor(vertexTexCoord * {{1.0 / TilePack}});
            vec2 rep = vertexTexCoord - high * {{(double)TilePack}};
            vec2 tile = floor(high * (1.0 / 256.0));
            vec2 last = high - tile * 256.0;
            // A merged quad reaches a little past its cells (Drawing.ChunkDrawMesher.Overlap), and so does its repeat coordinate.
            if (last.x + last.y > 0.0) rep += mix(vec2(-{{Drawing.ChunkDrawMesher.Overlap}}), vec2({{Drawing.ChunkDrawMesher.Overlap}}), step(0.5, rep));
            float solid = tile.x >= 16.0 ? 1.0 : 0.0;
            tile.x -= 16.0 * solid;
            vec2 corner = tile * (tileSpan + {{2 * Blockwright.World.QuadWriter.UvInset}}) + {{Blockwright.World.QuadWriter.UvInset}};
            fragTexTile = vec4(rep, solid > 0.5 ? -corner.x - 1.0 : corner.x, corner.y);
            fragColor = vertexColor;
            // A region's model matrix only moves it (to its anchor): one addition instead of a product.
            fragWorldSize = vec4(vertexPosition + matModel[3].xyz, last.x * 256.0 + last.y);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """);

    /// <summary>The lean vertex's texture coordinate holds tile * TilePack + repeat coordinate; a quad spans fewer cells than this.</summary>
    public const int TilePack = 512;

    private static string Fragment(bool faces) => $$"""
        #version 330
        {{(faces ? FacesInputs : Inputs)}}
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;   // toward the sun, unit length
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;       // start, end
        uniform vec3 tint;           // the whole view's colour: white, or blue-green under water
        uniform float fromAbove;     // 1: downward faces are lit as the upward ones (a water surface seen from below)
        uniform vec3 viewPosition;
        uniform float alphaCutoff;
        uniform float lit;
        uniform float twoSided;      // 0 one-sided; 1 back faces show their reverse; -1 front faces do (mirrored objects)
        uniform float tileSpan;      // > 0: the texture coordinate repeats one atlas tile of this width per cell
        uniform vec2 shadeFade;      // end > 0: vertex colours (corner shading) fade to white from start to end
        uniform float lampLight;     // 1: the vertex colour's alpha is lamp light (chunk meshes); 0: it means nothing
        out vec4 finalColor;
        const vec3 lampColor = vec3(1.0, 0.72, 0.42);
        {{(faces ? FacesAlbedo : Albedo)}}
        {{ShadowMap.FragmentCode}}
        void main()
        {
            vec3 shade = fragColor.rgb;
            if (shadeFade.y > 0.0) shade = mix(shade, vec3(1.0), smoothstep(shadeFade.x, shadeFade.y, length(fragWorld - viewPosition)));
            vec4 c = albedo() * colDiffuse * vec4(shade, 1.0);
            {{(faces ? "" : "if (tileSpan > 0.0 && fragTile.z < 0.0) c.a = 1.0;")}}
            if (c.a < alphaCutoff) discard;
            vec3 rgb = c.rgb * tint;
            if (lit > 0.5)
            {
                vec3 n = {{(faces ? "faceNormal" : "normalize(fragNormal)")}};
                // The far side of a double-sided surface is lit as seen from where the camera is.
                if ((twoSided > 0.5 && !gl_FrontFacing) || (twoSided < -0.5 && gl_FrontFacing)) n = -n;
                if (fromAbove > 0.5 && n.y < 0.0) n = -n;
                float facing = dot(n, sunDirection);
                float diffuse = max(facing, 0.0) * sunVisibility(fragWorld, n, facing);
                vec3 light = ambientColor + sunColor * diffuse;
                // Lamp light falls off faster than its levels: bright by the lamp, a glow at its edge.
                float lamp = lampLight * fragColor.a;
                float weak = 1.0 - clamp(max(light.r, max(light.g, light.b)), 0.0, 1.0);
                light += lampColor * (pow(lamp, 1.6) * weak);
                rgb *= light;
                float d = length(fragWorld - viewPosition);
                float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, fog * fog * (3.0 - 2.0 * fog));
            }
            finalColor = vec4(rgb, c.a);
        }
        """;

    // One compiled pair and the handles of its settings; both pairs get every setting.
    private sealed class Program
    {
        public readonly Shader shader;
        public readonly int sun, sunColor, ambient, fogColor, fogRange, view, cutoff, lit, twoSided, tileSpan, shadeFade, tint, fromAbove, faceNormal, lamp;
        public float lampShown = -1f;

        public Program(Shader shader)
        {
            this.shader = shader;
            sun = Raylib.GetShaderLocation(shader, "sunDirection");
            sunColor = Raylib.GetShaderLocation(shader, "sunColor");
            ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogRange = Raylib.GetShaderLocation(shader, "fogRange");
            view = Raylib.GetShaderLocation(shader, "viewPosition");
            cutoff = Raylib.GetShaderLocation(shader, "alphaCutoff");
            lit = Raylib.GetShaderLocation(shader, "lit");
            twoSided = Raylib.GetShaderLocation(shader, "twoSided");
            tileSpan = Raylib.GetShaderLocation(shader, "tileSpan");
            shadeFade = Raylib.GetShaderLocation(shader, "shadeFade");
            tint = Raylib.GetShaderLocation(shader, "tint");
            fromAbove = Raylib.GetShaderLocation(shader, "fromAbove");
            faceNormal = Raylib.GetShaderLocation(shader, "faceNormal");
            lamp = Raylib.GetShaderLocation(shader, "lampLight");
        }

        public void Set(int loc, float v)
        {
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
        }

        public void Set(int loc, Vector2 v)
        {
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2);
        }

        public void Set(int loc, Vector3 v)
        {
            if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
        }
    }

    private readonly Program[] programs;
    private readonly Program? faces;

    public Shader Shader { get; }
    /// <summary>False when the custom shader failed to compile and Raylib's default one is used.</summary>
    public bool IsCustom { get; }
    /// <summary>The pair the chunks' cube faces are drawn with, in their lean vertex; null when it failed to compile (they are then packed as everything else).</summary>
    public Shader? FacesShader => faces?.shader;

    public unsafe WorldShader()
    {
        var shader = Load(VertexSource, Fragment(faces: false));
        if (shader is not { } main)
        {
            Console.WriteLine("world shader failed to compile; drawing with the default shader");
            Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            IsCustom = false;
            programs = Array.Empty<Program>();
            return;
        }
        Shader = main;
        IsCustom = true;
        if (Load(FacesVertexSource, Fragment(faces: true)) is { } lean) faces = new Program(lean);
        else Console.WriteLine("world shader for the lean vertex failed to compile; chunks are drawn in the full vertex");
        programs = faces != null ? new[] { new Program(main), faces } : new[] { new Program(main) };
    }

    private static Shader? Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(shader)) return null;
        return shader;
    }

    /// <summary>Per-frame settings; directions and positions already in Raylib space. Tint multiplies every colour.</summary>
    public void SetFrame(Vector3 toSun, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 viewPosition, Vector3 tint)
    {
        foreach (var p in programs)
        {
            p.Set(p.tint, tint);
            p.Set(p.sun, toSun);
            p.Set(p.sunColor, sunColor);
            p.Set(p.ambient, ambient);
            p.Set(p.fogColor, fogColor);
            p.Set(p.fogRange, fogRange);
            p.Set(p.view, viewPosition);
        }
    }

    /// <summary>
    /// Per-draw settings: the alpha below which fragments vanish, lighting on or off, and for
    /// double-sided surfaces which GL side is the reverse one (it flips for mirrored objects).
    /// </summary>
    public void SetDraw(float alphaCutoff, bool lit, bool doubleSided, bool mirrored)
    {
        float twoSided = !doubleSided ? 0f : mirrored ? -1f : 1f;
        foreach (var p in programs)
        {
            p.Set(p.twoSided, twoSided);
            p.Set(p.cutoff, alphaCutoff);
            p.Set(p.lit, lit ? 1f : 0f);
        }
    }

    /// <summary>
    /// Chunk draw meshes carry repeat coordinates (see Drawing.DrawBuffers): span is the width of
    /// one tile's texture coordinates; 0 goes back to plain texture coordinates for everything else.
    /// </summary>
    public void SetTileSpan(float span)
    {
        foreach (var p in programs) p.Set(p.tileSpan, span);
    }

    /// <summary>
    /// Fades the vertex colours (the chunks' corner shading) to white between start and end blocks
    /// from the camera; end 0 keeps them everywhere, as everything but the chunks needs.
    /// </summary>
    public void SetShadeFade(float start, float end)
    {
        foreach (var p in programs) p.Set(p.shadeFade, new Vector2(start, end));
    }

    /// <summary>
    /// Lights faces that point down as if they pointed up: seen from under water, the surface is
    /// lit by the sun above it, not left in the shade of its own underside.
    /// </summary>
    public void SetLitFromAbove(bool on)
    {
        foreach (var p in programs) p.Set(p.fromAbove, on ? 1f : 0f);
    }

    /// <summary>
    /// Whether the meshes drawn next carry lamp light in their vertex colours' alpha: chunk meshes
    /// do; everything else has none, and a mesh without colours reads an alpha of 1.
    /// </summary>
    public void SetLampLight(bool on)
    {
        float v = on ? 1f : 0f;
        foreach (var p in programs)
        {
            if (p.lamp < 0 || v == p.lampShown) continue;
            p.lampShown = v;
            p.Set(p.lamp, v);
        }
    }

    /// <summary>The way every face of the next lean draws looks, in Raylib space.</summary>
    public void SetFaceNormal(Vector3 normal)
    {
        if (faces != null) faces.Set(faces.faceNormal, normal);
    }

    public void Dispose()
    {
        foreach (var p in programs) Raylib.UnloadShader(p.shader);
    }
}
