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
        in vec4 vertexTangent;       // chunk draw meshes: tile corner (xy) and quad size in cells (zw)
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

    private const string FragmentSource = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragWorld;
        in vec4 fragTile;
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
        vec4 albedo()
        {
            if (tileSpan <= 0.0) return texture(texture0, fragTexCoord);
            // A merged quad counts whole cells in its texture coordinate; each cell shows the tile
            // from its corner, exactly as a single face would. The mip level comes from the
            // unbroken coordinate, so the jump from one cell to the next leaves no seam.
            vec2 cell = clamp(floor(fragTexCoord), vec2(0.0), max(fragTile.zw - 1.0, vec2(0.0)));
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
        {{ShadowMap.FragmentCode}}
        void main()
        {
            vec3 shade = fragColor.rgb;
            if (shadeFade.y > 0.0) shade = mix(shade, vec3(1.0), smoothstep(shadeFade.x, shadeFade.y, length(fragWorld - viewPosition)));
            vec4 c = albedo() * colDiffuse * vec4(shade, 1.0);
            if (c.a < alphaCutoff) discard;
            vec3 rgb = c.rgb * tint;
            if (lit > 0.5)
            {
                vec3 n = normalize(fragNormal);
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

    private readonly int locSun, locSunColor, locAmbient, locFogColor, locFogRange, locView, locCutoff, locLit, locTwoSided, locTileSpan, locShadeFade, locTint, locFromAbove, locLamp;

    public Shader Shader { get; }
    /// <summary>False when the custom shader failed to compile and Raylib's default one is used.</summary>
    public bool IsCustom { get; }

    public unsafe WorldShader()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(shader))
        {
            Console.WriteLine("world shader failed to compile; drawing with the default shader");
            Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            IsCustom = false;
            locSun = locSunColor = locAmbient = locFogColor = locFogRange = locView = locCutoff = locLit = locTwoSided = locTileSpan = locShadeFade = locTint = locFromAbove = locLamp = -1;
            return;
        }
        Shader = shader;
        IsCustom = true;
        locSun = Raylib.GetShaderLocation(shader, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locView = Raylib.GetShaderLocation(shader, "viewPosition");
        locCutoff = Raylib.GetShaderLocation(shader, "alphaCutoff");
        locLit = Raylib.GetShaderLocation(shader, "lit");
        locTwoSided = Raylib.GetShaderLocation(shader, "twoSided");
        locTileSpan = Raylib.GetShaderLocation(shader, "tileSpan");
        locShadeFade = Raylib.GetShaderLocation(shader, "shadeFade");
        locTint = Raylib.GetShaderLocation(shader, "tint");
        locFromAbove = Raylib.GetShaderLocation(shader, "fromAbove");
        locLamp = Raylib.GetShaderLocation(shader, "lampLight");
    }

    /// <summary>Per-frame settings; directions and positions already in Raylib space. Tint multiplies every colour.</summary>
    public void SetFrame(Vector3 toSun, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 viewPosition, Vector3 tint)
    {
        if (!IsCustom) return;
        Set(locTint, tint);
        Set(locSun, toSun);
        Set(locSunColor, sunColor);
        Set(locAmbient, ambient);
        Set(locFogColor, fogColor);
        if (locFogRange >= 0) Raylib.SetShaderValue(Shader, locFogRange, fogRange, ShaderUniformDataType.Vec2);
        Set(locView, viewPosition);
    }

    /// <summary>
    /// Per-draw settings: the alpha below which fragments vanish, lighting on or off, and for
    /// double-sided surfaces which GL side is the reverse one (it flips for mirrored objects).
    /// </summary>
    public void SetDraw(float alphaCutoff, bool lit, bool doubleSided, bool mirrored)
    {
        if (!IsCustom) return;
        float twoSided = !doubleSided ? 0f : mirrored ? -1f : 1f;
        if (locTwoSided >= 0) Raylib.SetShaderValue(Shader, locTwoSided, twoSided, ShaderUniformDataType.Float);
        if (locCutoff >= 0) Raylib.SetShaderValue(Shader, locCutoff, alphaCutoff, ShaderUniformDataType.Float);
        if (locLit >= 0) Raylib.SetShaderValue(Shader, locLit, lit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Chunk draw meshes carry repeat coordinates (see Drawing.DrawBuffers): span is the width of
    /// one tile's texture coordinates; 0 goes back to plain texture coordinates for everything else.
    /// </summary>
    public void SetTileSpan(float span)
    {
        if (locTileSpan >= 0) Raylib.SetShaderValue(Shader, locTileSpan, span, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Fades the vertex colours (the chunks' corner shading) to white between start and end blocks
    /// from the camera; end 0 keeps them everywhere, as everything but the chunks needs.
    /// </summary>
    public void SetShadeFade(float start, float end)
    {
        if (locShadeFade >= 0) Raylib.SetShaderValue(Shader, locShadeFade, new Vector2(start, end), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Lights faces that point down as if they pointed up: seen from under water, the surface is
    /// lit by the sun above it, not left in the shade of its own underside.
    /// </summary>
    public void SetLitFromAbove(bool on)
    {
        if (locFromAbove >= 0) Raylib.SetShaderValue(Shader, locFromAbove, on ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private float lampShown = -1f;

    /// <summary>
    /// Whether the meshes drawn next carry lamp light in their vertex colours' alpha: chunk meshes
    /// do; everything else has none, and a mesh without colours reads an alpha of 1.
    /// </summary>
    public void SetLampLight(bool on)
    {
        float v = on ? 1f : 0f;
        if (locLamp < 0 || v == lampShown) return;
        lampShown = v;
        Raylib.SetShaderValue(Shader, locLamp, v, ShaderUniformDataType.Float);
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        if (IsCustom) Raylib.UnloadShader(Shader);
    }
}
