using Raylib_cs;

namespace Vandrel.Desktop.Drawing;

/// <summary>
/// The shader of the frame's merged primitive geometry. The light (a sun and ambient) is worked out
/// per vertex on the CPU as the geometry is placed (see <see cref="MeshLight"/>), so each vertex comes
/// with its final colour and the shader only places it and applies the tint: the software renderer
/// then interpolates one colour per triangle instead of a normal and a colour, fetches no normals and
/// runs no lighting per pixel.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public LitShader()
    {
        // raylib finds vertexPosition, vertexColor, mvp and colDiffuse by name.
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }
    public Material Material;

    public bool IsValid => Shader.Id != 0;

    /// <summary>A tint over every vertex's own colour (white by default).</summary>
    public unsafe void SetTint(Engine.Color c) =>
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(c.R8, c.G8, c.B8, c.A8);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
