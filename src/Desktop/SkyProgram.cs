using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace BusGame.Desktop;

/// <summary>
/// Draws the sky dome in one opaque pass: the gradient from the horizon up, with the clouds (or stars) of the sky's
/// texture mixed in. Drawn last, behind everything, it shades only the pixels the world left empty, and needs neither
/// a full-screen gradient under it nor blending, which software GL pays for per pixel.
/// </summary>
internal sealed class SkyProgram : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragUv;
        out float fragHeight;
        void main()
        {
            fragUv = vertexTexCoord;
            fragHeight = vertexPosition.y;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The gradient reaches the top colour about 30 degrees up, about where a level camera's picture ends.
    private const string Fragment = """
        #version 330
        in vec2 fragUv;
        in float fragHeight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 emissive;
        out vec4 finalColor;
        void main()
        {
            vec3 sky = mix(skyHorizon, skyTop, clamp(fragHeight * 2.0, 0.0, 1.0));
            vec4 c = texture(texture0, fragUv) * colDiffuse;
            finalColor = vec4(mix(sky, c.rgb + emissive, c.a), 1.0);
        }
        """;

    private readonly int _locTop, _locHorizon, _locEmissive;
    private RlMaterial _material;

    public SkyProgram()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _locTop = Raylib.GetShaderLocation(Shader, "skyTop");
        _locHorizon = Raylib.GetShaderLocation(Shader, "skyHorizon");
        _locEmissive = Raylib.GetShaderLocation(Shader, "emissive");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    public bool IsReady => Shader.Id != 0;

    public unsafe void Draw(Raylib_cs.Mesh mesh, Texture2D texture, Raylib_cs.Color tint, Vector3 emissive, Vector3 top, Vector3 horizon, Matrix4x4 world)
    {
        Raylib.SetShaderValue(Shader, _locTop, top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locHorizon, horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locEmissive, emissive, ShaderUniformDataType.Vec3);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
