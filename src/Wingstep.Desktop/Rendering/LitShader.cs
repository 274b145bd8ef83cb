using System.Numerics;
using Raylib_cs;
using Wingstep.Engine.Diagnostics;

namespace Wingstep.Desktop.Rendering;

/// <summary>
/// The scene's one shader: a directional light with a sky/ground hemisphere ambient, on vertices that carry their
/// own colour. A zero normal marks an unlit vertex, drawn in its plain colour.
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
        void main()
        {
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * colDiffuse;
            float len = length(fragNormal);
            if (len < 0.5)
            {
                finalColor = base;
                return;
            }
            vec3 n = fragNormal / len;
            float diffuse = max(dot(n, lightDirection), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            finalColor = vec4(base.rgb * (0.30 + 0.25 * sky + 0.55 * diffuse), base.a);
        }
        """;

    // Towards the light: high, behind the default camera and a little to the left, so the three visible faces
    // of a box get three different shades.
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.6f));

    private LitShader(Shader shader)
    {
        Shader = shader;
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), LightDirection, ShaderUniformDataType.Vec3);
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
