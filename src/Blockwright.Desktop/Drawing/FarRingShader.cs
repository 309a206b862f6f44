// The far land's own small shader: a colour per vertex, one light per face direction, the world's fog.
using System.Numerics;
using Raylib_cs;

namespace Blockwright.Desktop.Drawing;

/// <summary>
/// The far land has no texture, no corner shading and no shadows (it lies beyond the shadow map),
/// each quad faces one of five ways, so the light of each way is worked out once a frame on the
/// CPU and handed over as uniforms, the way picked by the vertex colour's alpha. The vertex carries a position and a colour only: on a software renderer the
/// far land's many small triangles cost as little vertex work as they can. The fog is the
/// world shader's, so the two meet without a seam.
/// </summary>
public sealed class FarRingShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragColor;
        out vec3 fragWorld;
        flat out int fragFacing;
        void main()
        {
            fragColor = vertexColor.rgb;
            fragFacing = int(vertexColor.a * 255.0 + 0.5);
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragColor;
        in vec3 fragWorld;
        flat in int fragFacing;      // the face direction, from the vertex colour's alpha
        uniform vec3 faceLight[5];   // per face direction: ambient + sun on it, times the view's tint
        uniform vec3 fogColor;
        uniform vec2 fogRange;       // start, end
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 rgb = fragColor * faceLight[fragFacing];
            float d = length(fragWorld - viewPosition);
            float fog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog * fog * (3.0 - 2.0 * fog)), 1.0);
        }
        """;

    private readonly int locLight, locFogColor, locFogRange, locView;

    public Shader Shader { get; }
    public bool Valid { get; }

    public FarRingShader()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(shader);
        Shader = shader;
        if (!Valid)
        {
            Console.WriteLine("far land shader failed to compile; the far land is not drawn");
            locLight = locFogColor = locFogRange = locView = -1;
            return;
        }
        locLight = Raylib.GetShaderLocation(shader, "faceLight");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locView = Raylib.GetShaderLocation(shader, "viewPosition");
    }

    /// <summary>Per-frame settings, already in Raylib space.</summary>
    public void SetFrame(Vector3 fogColor, Vector2 fogRange, Vector3 viewPosition)
    {
        if (!Valid) return;
        Raylib.SetShaderValue(Shader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, locFogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, locView, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>The light of each face direction, in the far land's group order.</summary>
    public void SetFaceLights(Vector3[] light)
    {
        if (Valid) Raylib.SetShaderValueV(Shader, locLight, light, ShaderUniformDataType.Vec3, light.Length);
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
