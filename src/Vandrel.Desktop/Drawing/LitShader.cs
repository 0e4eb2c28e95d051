using System.Numerics;
using Raylib_cs;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// The shader of the frame's merged primitive geometry: simple directional light with ambient.
/// Vertices come in world space with their own colour; a vertex with a zero normal is unlit
/// (flashes, bolts, XP points), so lit and unlit shapes share a draw call.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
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

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = fragColor * colDiffuse;
            float len2 = dot(fragNormal, fragNormal);
            if (len2 < 1e-8)
            {
                finalColor = albedo;
                return;
            }
            vec3 n = fragNormal * inversesqrt(len2);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float rim = 0.12 * (1.0 - abs(n.y));
            finalColor = vec4(albedo.rgb * (ambient + lightColor * diffuse) + rim * albedo.rgb, albedo.a);
        }
        """;

    private readonly int _lightDir, _lightColor, _ambient;

    public LitShader()
    {
        // raylib finds vertexPosition, vertexNormal, vertexColor, mvp and colDiffuse by name.
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Material Material;

    public bool IsValid => Shader.Id != 0;

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _lightDir, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>A tint over every vertex's own colour (white by default).</summary>
    public unsafe void SetTint(Engine.Color c) =>
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
