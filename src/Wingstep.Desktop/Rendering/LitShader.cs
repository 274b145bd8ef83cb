using System.Numerics;
using Raylib_cs;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// The scene's one shader: a directional light with a sky/ground hemisphere ambient. Raylib binds the model,
/// normal and MVP matrices and the material colour by their conventional names.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, lightDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = colDiffuse.rgb * (0.30 + 0.25 * sky + 0.55 * diffuse);
            finalColor = vec4(mix(lit, colDiffuse.rgb, unlit), colDiffuse.a);
        }
        """;

    // Towards the light: high, behind the default camera and a little to the left, so the three visible faces
    // of a box get three different shades.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.6f));

    private readonly int _unlitLocation;
    private bool _unlit;

    private LitShader(Shader shader)
    {
        Shader = shader;
        _unlitLocation = Raylib.GetShaderLocation(shader, "unlit");
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _unlitLocation, 0f, ShaderUniformDataType.Float);
    }

    public Shader Shader { get; }

    /// <summary>Compiles the shader; null (with an error logged) when the driver refuses it.</summary>
    public static LitShader? Load()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Raylib.IsShaderValid(shader)) return new LitShader(shader);
        Log.Error("The lighting shader did not compile; models are drawn with Raylib's flat default shader.");
        return null;
    }

    public void SetUnlit(bool unlit)
    {
        if (unlit == _unlit) return;
        _unlit = unlit;
        Raylib.SetShaderValue(Shader, _unlitLocation, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
