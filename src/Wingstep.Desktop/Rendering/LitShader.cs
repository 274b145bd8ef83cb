using System.Numerics;
using Raylib_cs;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// The scene's one shader: a directional light with a sky/ground hemisphere ambient, on vertices that carry their
/// own colour. A zero normal marks an unlit vertex, drawn in its plain colour. Lit or not, a fragment fades into the
/// fog colour between the fog's start and end distance (view depth).
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragDepth;
        void main()
        {
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragDepth;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            float len = length(fragNormal);
            vec3 shaded = base.rgb;
            if (len >= 0.5)
            {
                vec3 n = fragNormal / len;
                float diffuse = max(dot(n, lightDirection), 0.0);
                float sky = 0.5 + 0.5 * n.y;
                shaded = base.rgb * (0.30 + 0.25 * sky + 0.55 * diffuse);
            }
            float fog = fogRange.y > fogRange.x ? clamp((fragDepth - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            finalColor = vec4(mix(shaded, fogColor, fog), base.a);
        }
        """;

    // Towards the light: high, behind the default camera and a little to the left, so the three visible faces
    // of a box get three different shades.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.6f));

    private readonly int _fogColor;
    private readonly int _fogRange;

    private LitShader(Shader shader)
    {
        Shader = shader;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), LightDirection, ShaderUniformDataType.Vec3);
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
    }

    /// <summary>The fog of the next draws: the colour distant things fade into, between two view distances.</summary>
    public void SetFog(Vector3 color, float start, float end)
    {
        Raylib.SetShaderValue(Shader, _fogColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(start, end), ShaderUniformDataType.Vec2);
    }

    public Shader Shader { get; }

    /// <summary>Compiles the shader; null (with an error logged) when the driver refuses it.</summary>
    public static LitShader? Load()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Raylib.IsShaderValid(shader)) return new LitShader(shader);
        Log.Error("The lighting shader did not compile; models are drawn unlit with Raylib's default shader.");
        return null;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
