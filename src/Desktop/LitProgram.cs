using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace BusGame.Desktop;

/// <summary>
/// One compiled variant of the world's shader with its uniform locations and a Raylib material that uses it.
/// Remembers the per-draw uniforms it last sent, so runs of draws with the same look upload nothing.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    private readonly int _locSunDir, _locSunColor, _locAmbient, _locViewPos, _locFogRange, _locFogColor, _locUnlit, _locEmissive, _locTime, _locWaves, _locLightVP, _locShadowTexel, _locShadowStrength;
    private float _lastUnlit = -1;
    private Vector3 _lastEmissive = new(-1);
    private Vector2 _lastFog = new(float.NaN);
    private RlMaterial _material;

    public LitProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        _locSunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _locUnlit = Raylib.GetShaderLocation(Shader, "unlit");
        _locEmissive = Raylib.GetShaderLocation(Shader, "emissive");
        _locTime = Raylib.GetShaderLocation(Shader, "time");
        _locWaves = Raylib.GetShaderLocation(Shader, "waves");
        _locLightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _locShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        _locShadowStrength = Raylib.GetShaderLocation(Shader, "shadowStrength");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    public void SetFrame(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 eye, Vector3 fogColor)
    {
        Raylib.SetShaderValue(Shader, _locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFogColor, fogColor, ShaderUniformDataType.Vec3);
        _lastUnlit = -1;
        _lastEmissive = new Vector3(-1);
        _lastFog = new Vector2(float.NaN);
    }

    /// <summary>The clock and wave strength of a variant that animates (water); others have no such uniforms and ignore them.</summary>
    public void SetWaves(float time, float waves)
    {
        if (_locTime >= 0)
        {
            Raylib.SetShaderValue(Shader, _locTime, time, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _locWaves, waves, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The sun's shadow map for a variant that receives shadows (bound as its second texture).</summary>
    public unsafe void SetShadow(Matrix4x4 lightViewProjection, Texture2D depth, float strength)
    {
        if (_locLightVP < 0)
        {
            return;
        }

        Raylib.SetShaderValueMatrix(Shader, _locLightVP, Matrix4x4.Transpose(lightViewProjection));
        Raylib.SetShaderValue(Shader, _locShadowTexel, 1f / Math.Max(1, depth.Width), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _locShadowStrength, strength, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;
    }

    public unsafe void Draw(Raylib_cs.Mesh mesh, Raylib_cs.Color color, Texture2D texture, bool unlit, Vector3 emissive, Vector2 fog, Matrix4x4 world)
    {
        float u = unlit ? 1 : 0;
        if (u != _lastUnlit)
        {
            Raylib.SetShaderValue(Shader, _locUnlit, u, ShaderUniformDataType.Float);
            _lastUnlit = u;
        }

        if (emissive != _lastEmissive)
        {
            Raylib.SetShaderValue(Shader, _locEmissive, emissive, ShaderUniformDataType.Vec3);
            _lastEmissive = emissive;
        }

        if (fog != _lastFog)
        {
            Raylib.SetShaderValue(Shader, _locFogRange, fog, ShaderUniformDataType.Vec2);
            _lastFog = fog;
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
